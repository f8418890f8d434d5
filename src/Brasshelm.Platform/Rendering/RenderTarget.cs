namespace Brasshelm.Platform.Rendering;

/// <summary>
/// An off-screen picture that a camera draws into instead of the screen (a model turning on a menu
/// card); a <see cref="UI.UiRenderImage"/> shows it inside the UI. The renderer keeps one GPU target
/// per <see cref="Id"/> while a camera draws into it.
/// </summary>
public sealed class RenderTarget
{
    public const int MinSide = 16, MaxSide = 2048;
    private static int _nextId;

    /// <param name="width">pixels, kept within <see cref="MinSide"/> … <see cref="MaxSide"/></param>
    /// <param name="height">pixels, kept within <see cref="MinSide"/> … <see cref="MaxSide"/></param>
    public RenderTarget(int width, int height, string name = "")
    {
        Width = Math.Clamp(width, MinSide, MaxSide);
        Height = Math.Clamp(height, MinSide, MaxSide);
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
}
