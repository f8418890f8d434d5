namespace Brasshelm.Platform;

/// <summary>Builds a scene's objects. The objects it adds are woken together when it returns.</summary>
public delegate void SceneBuilder(SceneContext scene);

/// <summary>What a scene builder adds its root objects to.</summary>
public sealed class SceneContext
{
    internal readonly List<SceneObject> Roots = new();

    internal SceneContext(string name, Engine engine) { Name = name; Engine = engine; }

    public string Name { get; }
    public Engine Engine { get; }

    /// <summary>Adds a root (with its children) to the scene being built; returns it.</summary>
    public SceneObject Add(SceneObject root)
    {
        Roots.Add(root);
        return root;
    }

    public SceneObject Add(string name, string? tag = null)
    {
        var o = new SceneObject(name);
        if (tag != null) o.Tag = tag;
        return Add(o);
    }
}

/// <summary>A background scene load. Progress climbs to 0.9 over some frames and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name) { SceneName = name; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal int Frames;
}

/// <summary>Scene builders by name and build index, and the loads between them.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public const int LoadFrames = 12;

    private readonly Engine _engine;
    private readonly List<(string Name, SceneBuilder Build)> _scenes = new();
    private string? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(Engine engine) { _engine = engine; }

    public string ActiveSceneName { get; private set; } = "";
    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
    /// <summary>Number of scene replacements so far.</summary>
    public int LoadCount { get; private set; }

    public void Register(string name, SceneBuilder build)
    {
        int i = IndexOf(name);
        if (i >= 0) _scenes[i] = (name, build);
        else _scenes.Add((name, build));
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
    public bool Has(string name) => IndexOf(name) >= 0;

    /// <summary>Replaces the scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Has(name)) { Log.Error($"scene \"{name}\" is not in the build"); return; }
        _pendingLoad = name;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Has(name))
        {
            Log.Error($"scene \"{name}\" is not in the build");
            op.IsDone = true; op.Progress = 1f;
            return op;
        }
        _background = op;
        return op;
    }

    /// <summary>Replaces the scene now (host start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"scene \"{name}\" is not in the build");
        Replace(name, _scenes[i].Build);
    }

    /// <summary>Step 1 of a frame: a pending load, or a background load allowed to finish.</summary>
    internal void BeginFrame()
    {
        if (_pendingLoad != null)
        {
            string n = _pendingLoad;
            _pendingLoad = null;
            Replace(n, _scenes[IndexOf(n)].Build);
        }
        var op = _background;
        if (op == null) return;
        if (op.Progress < 0.9f)
        {
            op.Frames++;
            op.Progress = Math.Min(0.9f, (float)(0.9 * op.Frames / LoadFrames)); // in double, so that the steps land on 0.45, 0.9...
            return;
        }
        if (!op.AllowSceneActivation) return;
        _background = null;
        Replace(op.SceneName, _scenes[IndexOf(op.SceneName)].Build);
        op.Progress = 1f;
        op.IsDone = true;
    }

    /// <summary>A scene is about to be replaced: raised before its objects go, with the name of the one to come.</summary>
    public event Action<string>? Leaving;
    /// <summary>The old scene is gone and the named one is about to be built.</summary>
    public event Action<string>? Entering;

    private void Replace(string name, SceneBuilder build)
    {
        Leaving?.Invoke(name);
        _engine.ClearSceneForLoad();
        Entering?.Invoke(name);
        ActiveSceneName = name;
        LoadCount++;
        var ctx = new SceneContext(name, _engine);
        build(ctx);
        _engine.AddMany(ctx.Roots);
    }
}
