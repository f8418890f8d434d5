namespace Brasshelm.Platform.UI;

/// <summary>
/// A widget's event: code handlers and named-message bindings (the way a scene binds a button to a
/// script's method by name). A failing handler is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    internal string Owner = "";

    public int Count => _handlers.Count;

    public Action Add(Action handler) { _handlers.Add(handler); return handler; }
    public void Remove(Action handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    /// <summary>Sends the named message (no argument) to <paramref name="target"/>; a missing receiver is logged.</summary>
    public Action AddMessage(SceneObject target, string message) => Add(() => target.Send(message));

    /// <summary>Sends the named message with a fixed argument (an int, a string, the button's own object...).</summary>
    public Action AddMessage<T>(SceneObject target, string message, T argument) => Add(() => target.Send(message, argument));

    public void Invoke()
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { UiEvents.Fault(Owner, e); }
        }
    }
}

/// <summary>An event with a value (a slider's value, a toggle's state, a scroll position).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    internal string Owner = "";

    public int Count => _handlers.Count;

    public Action<T> Add(Action<T> handler) { _handlers.Add(handler); return handler; }
    public Action<T> Add(Action handler) => Add(_ => handler());
    public void Remove(Action<T> handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    /// <summary>Sends the named message without argument on every change.</summary>
    public Action<T> AddMessage(SceneObject target, string message) => Add(_ => target.Send(message));

    /// <summary>Sends the named message with the new value as its argument.</summary>
    public Action<T> AddMessageWithValue(SceneObject target, string message) => Add(v => target.Send(message, v));

    public void Invoke(T value)
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { UiEvents.Fault(Owner, e); }
        }
    }
}

internal static class UiEvents
{
    public static void Fault(string owner, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"ui: a handler of \"{owner}\" failed: {inner.GetType().Name}: {inner.Message}");
    }
}
