namespace Brasshelm.Platform;

/// <summary>
/// A named builder of a fresh object tree with its scripts and their starting values set. The tree it
/// returns is not live yet; <see cref="Engine.Instantiate"/> places and wakes it.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A fresh, not yet live copy.</summary>
    public SceneObject Build()
    {
        var o = _build();
        if (o.IsLive) throw new InvalidOperationException($"template \"{Name}\" returned a live object");
        return o;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates registered by name, so content can name them. A name is registered once: a second
/// builder under the same name would silently replace the first.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public Template Register(string name, Func<SceneObject> build) => Register(new Template(name, build));

    /// <exception cref="InvalidOperationException">A template of that name is registered already.</exception>
    public Template Register(Template t)
    {
        if (!_byName.TryAdd(t.Name, t)) throw new InvalidOperationException($"a template named \"{t.Name}\" is registered already");
        return t;
    }

    public Template? Get(string name) => _byName.GetValueOrDefault(name);

    public Template Require(string name) =>
        _byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named \"{name}\"");

    public IEnumerable<string> Names => _byName.Keys;
}
