using BenchmarkDotNet.Attributes;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Looks;

namespace Brasshelm.Benchmarks;

/// <summary>
/// What painting a picture again costs once it let go of its pixels: the renderer keeps such pictures'
/// textures for good, since an upload after an eviction would pay this on a frame in play.
/// </summary>
[MemoryDiagnoser]
public class PictureBench
{
    private Picture _scope = null!, _scratches = null!, _vignette = null!, _panel = null!, _icon = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brasshelm.Platform.Log.ToConsole = false;
        Brasshelm.Game.Looks.GameIcons.Register();
        _scope = PlayerPictures.Scope;
        _scratches = PlayerPictures.Scratches;
        _vignette = PlayerPictures.Vignette;
        _panel = Icons.Panel(72, 470, 30f, Colour.Hex(0x3A4652), Colour.Hex(0x1D242B), Colour.Hex(0x0C0F12));
        _icon = Icons.Get("air_strike", 128);
    }

    private static byte[] Repaint(Picture p)
    {
        p.ReleasePixels();
        return p.Pixels;
    }

    [Benchmark] public byte[] Scope800() => Repaint(_scope);
    [Benchmark] public byte[] Scratches640x400() => Repaint(_scratches);
    [Benchmark] public byte[] Vignette320x200() => Repaint(_vignette);
    [Benchmark] public byte[] Panel72x470() => Repaint(_panel);
    [Benchmark] public byte[] Icon128() => Repaint(_icon);
}
