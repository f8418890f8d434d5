namespace Brasshelm.Platform.UI;

/// <summary>
/// The icon painters of one engine, by name (<c>engine.Service&lt;IconRegistry&gt;()</c>, reached
/// through <see cref="Icons"/>): what one engine registers is not seen by another.
/// </summary>
public sealed class IconRegistry
{
    private readonly Dictionary<string, Action<Painter>> _painters = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public static IconRegistry Of(Engine engine) => engine.Service<IconRegistry>();

    /// <summary>Registers the painter of an icon; a name registered again takes the new painter.</summary>
    public void Register(string name, Action<Painter> paint)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(paint);
        lock (_gate) _painters[name] = paint;
    }

    public Action<Painter>? Painter(string name) { lock (_gate) return _painters.GetValueOrDefault(name); }

    public IReadOnlyCollection<string> Names { get { lock (_gate) return _painters.Keys.ToList(); } }
}
