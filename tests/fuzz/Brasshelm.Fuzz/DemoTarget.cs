using System.IO.Compression;
using Brasshelm.Platform.Demo;

namespace Brasshelm.Fuzz;

/// <summary>
/// The demo reader. Mutated bytes mostly break the deflate stream, so each input is read both as a
/// whole file and as the body of one (the demo mark and the input deflated), which takes it through
/// the header, frame and trailer reader. A refusal is a <see cref="DemoFormatException"/>; an accepted
/// demo must hold what its trailer says.
/// </summary>
public sealed class DemoTarget : IFuzzTarget
{
    public string Assembly => "Brasshelm.Platform.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        Check(input);
        var file = new MemoryStream();
        file.Write(DemoCodec.Magic);
        using (var z = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true)) z.Write(input);
        Check(file.ToArray());
    }

    private static void Check(ReadOnlySpan<byte> file)
    {
        DemoRecording demo;
        try { demo = DemoCodec.Read(file); }
        catch (DemoFormatException) { return; }
        if (demo.Frames.Count > DemoCodec.MaxFrames) throw new InvalidOperationException($"{demo.Frames.Count} frames accepted");
        foreach (var f in demo.Frames)
            if (!float.IsFinite(f.Dt) || f.Dt < 0 || f.Dt > 0.1f) throw new InvalidOperationException($"a time step of {f.Dt} accepted");
    }
}
