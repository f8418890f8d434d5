namespace Brasshelm.Platform.UI;

/// <summary>
/// A widget's event: code handlers and named-message bindings (the way a scene binds a button to a
/// script's method by name). A failing handler is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    internal string Owner = "";

    public Action Add(Action handler) { _handlers.Add(handler); return handler; }
    public void Remove(Action handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    /// <summary>Sends the named message (no argument) to <paramref name="target"/>; a missing receiver is logged.</summary>
    public Action AddMessage(SceneObject target, string message) => Add(() => target.Send(message));

    /// <summary>Sends the named message with a fixed argument (an int, a string, the button's own object...).</summary>
    public Action AddMessage<T>(SceneObject target, string message, T argument) => Add(() => target.Send(message, argument));

    private readonly HandlerCopy<Action> _copy = new();

    public void Invoke()
    {
        int n = _handlers.Count;
        if (n == 0) return;
        var handlers = _copy.Take(_handlers, out bool lent);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { handlers[i](); }
                catch (Exception e) { UiEvents.Fault(Owner, e); }
            }
        }
        finally { _copy.Give(handlers, n, lent); }
    }
}

/// <summary>An event with a value (a slider's value, a toggle's state, a scroll position).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    internal string Owner = "";

    public Action<T> Add(Action<T> handler) { _handlers.Add(handler); return handler; }
    public Action<T> Add(Action handler) => Add(_ => handler());

    private readonly HandlerCopy<Action<T>> _copy = new();

    public void Invoke(T value)
    {
        int n = _handlers.Count;
        if (n == 0) return;
        var handlers = _copy.Take(_handlers, out bool lent);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { handlers[i](value); }
                catch (Exception e) { UiEvents.Fault(Owner, e); }
            }
        }
        finally { _copy.Give(handlers, n, lent); }
    }
}

/// <summary>
/// The handlers as they were when an invocation began (a handler may add or remove others), in an
/// array kept for the next one; an invocation from inside another gets an array of its own.
/// </summary>
internal sealed class HandlerCopy<TH> where TH : Delegate
{
    private TH[] _array = [];
    private bool _busy;

    public TH[] Take(List<TH> handlers, out bool lent)
    {
        lent = !_busy;
        if (!lent) return handlers.ToArray();
        if (_array.Length < handlers.Count) _array = new TH[handlers.Count];
        handlers.CopyTo(_array);
        _busy = true;
        return _array;
    }

    public void Give(TH[] array, int count, bool lent)
    {
        if (!lent) return;
        Array.Clear(array, 0, count);
        _busy = false;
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
