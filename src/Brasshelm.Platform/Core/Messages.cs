using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brasshelm.Platform;

/// <summary>
/// Named messages: a call by method name on every script of one object. Handlers are found once per
/// script type and name and kept as compiled delegates, so a send costs a dictionary look-up and calls.
/// </summary>
public static class Messages
{
    internal sealed class Handler
    {
        public required Type? ParamType;
        public required Action<Script, object?> Call;
        /// <summary>For a value-type parameter: an <c>Action&lt;Script, P&gt;</c>, so a send of a P is not boxed.</summary>
        public Delegate? Typed;
    }

    private static readonly ConcurrentDictionary<(Type, string), Handler[]> Cache = new();

    /// <summary>Sends; returns whether any script had a handler.</summary>
    internal static bool Send(SceneObject target, string message, object? arg, bool hasArg, bool requireReceiver) =>
        Walk(target, message, new Boxed(arg, hasArg), requireReceiver);

    /// <summary>
    /// Sends a value without boxing it where a handler takes exactly its type (or a float for an int);
    /// otherwise as <see cref="Send(SceneObject, string, object?, bool, bool)"/>, choosing the same handler.
    /// </summary>
    internal static bool Send<T>(SceneObject target, string message, T arg, bool requireReceiver)
    {
        if (!typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) != null)
            return Send(target, message, arg, true, requireReceiver);
        return Walk(target, message, new Typed<T>(arg), requireReceiver);
    }

    /// <summary>How an argument picks its handler and reaches it; a struct, so the walk is made for each kind and nothing is allocated.</summary>
    private interface IDelivery
    {
        Handler? Pick(Handler[] handlers);
        /// <summary>The argument's type, for the error line.</summary>
        string Describe();
        void Deliver(Engine engine, Script script, Handler handler);
    }

    private readonly struct Boxed(object? arg, bool hasArg) : IDelivery
    {
        public Handler? Pick(Handler[] handlers) => Messages.Pick(handlers, arg, hasArg);
        public string Describe() => arg == null ? "null" : arg.GetType().Name;
        public void Deliver(Engine engine, Script script, Handler h) => engine.RunGuarded(script, h.Call, Convert(arg, h.ParamType));
    }

    private readonly struct Typed<T>(T arg) : IDelivery
    {
        public Handler? Pick(Handler[] handlers) => Pick<T>(handlers);
        public string Describe() => typeof(T).Name;
        public void Deliver(Engine engine, Script script, Handler h)
        {
            T value = arg;
            if (h.ParamType == typeof(T) && h.Typed is Action<Script, T> exact) engine.RunGuarded(script, exact, value);
            else if (typeof(T) == typeof(int) && h.ParamType == typeof(float) && h.Typed is Action<Script, float> widened)
                engine.RunGuarded(script, widened, (float)Unsafe.As<T, int>(ref value));
            else engine.RunGuarded(script, h.Call, Convert(value, h.ParamType));
        }
    }

    /// <summary>Hands the argument to each live script of the target that has a handler of the message.</summary>
    private static bool Walk<TDelivery>(SceneObject target, string message, TDelivery delivery, bool requireReceiver)
        where TDelivery : struct, IDelivery
    {
        bool handled = false;
        if (target.IsLive && target._activeInHierarchy)
        {
            var scripts = target._scripts;
            // Handlers may add or remove scripts: walk by index over the count at the start.
            int n = scripts.Count;
            for (int i = 0; i < n && i < scripts.Count; i++)
            {
                var s = scripts[i];
                if (s._destroyed) continue;
                var handlers = HandlersOf(s.GetType(), message, target._engine);
                if (handlers.Length == 0) continue;
                var h = delivery.Pick(handlers);
                if (h == null)
                {
                    Log.Error($"message \"{message}\" to \"{target.Name}\": no handler on {s.GetType().Name} takes {delivery.Describe()}");
                    continue;
                }
                handled = true;
                delivery.Deliver(target._engine!, s, h);
            }
        }
        if (!handled && requireReceiver) LogMissing(target, message);
        return handled;
    }

    // The choice Pick makes for a boxed T, made from T itself.
    private static Handler? Pick<T>(Handler[] handlers)
    {
        Handler? noParam = null;
        foreach (var h in handlers)
        {
            if (h.ParamType == null) { noParam ??= h; continue; }
            if (h.ParamType.IsAssignableFrom(typeof(T))) return h;
            if (typeof(T) == typeof(int) && h.ParamType == typeof(float)) return h;
        }
        return noParam;
    }

    internal static void LogMissing(SceneObject target, string message) =>
        Log.Error($"message \"{message}\" has no receiver on \"{target.Name}\"");

    private static Handler? Pick(Handler[] handlers, object? arg, bool hasArg)
    {
        Handler? noParam = null;
        foreach (var h in handlers)
        {
            if (h.ParamType == null) { noParam ??= h; continue; }
            if (!hasArg) continue;
            if (arg == null ? !h.ParamType.IsValueType : h.ParamType.IsInstanceOfType(arg)) return h;
            if (arg is int && h.ParamType == typeof(float)) return h;
        }
        if (noParam != null) return noParam;
        if (!hasArg)
            foreach (var h in handlers) return h; // one-parameter handler called without argument gets the default
        return null;
    }

    private static object? Convert(object? arg, Type? to)
    {
        if (to == null) return null;
        if (arg == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (arg is int i && to == typeof(float)) return (float)i;
        return arg;
    }

    /// <summary>Every method usable as a handler of this name: zero or one parameter, any visibility.</summary>
    internal static Handler[] HandlersOf(Type type, string message) =>
        Cache.GetOrAdd((type, message), static key => Build(key.Item1, key.Item2));

    /// <summary>The handlers; a look-up made here for the first time is counted on <paramref name="engine"/> (it allocates).</summary>
    internal static Handler[] HandlersOf(Type type, string message, Engine? engine)
    {
        if (Cache.TryGetValue((type, message), out var found)) return found;
        if (engine != null) engine.HandlerLookups++;
        return HandlersOf(type, message);
    }

    private static Handler[] Build(Type type, string name)
    {
        var list = new List<Handler>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                if (list.Exists(h => h.ParamType == (ps.Length == 0 ? null : ps[0].ParameterType))) continue;
                list.Add(new Handler { ParamType = ps.Length == 0 ? null : ps[0].ParameterType, Call = Compile(m), Typed = CompileTyped(m) });
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// A delegate that calls the handler: an open-instance delegate bound through a small generic
    /// adapter, which costs microseconds, where compiling an expression tree costs milliseconds on a
    /// frame that first sends the message. Expression trees remain for the shapes the adapters miss.
    /// </summary>
    private static Action<Script, object?> Compile(MethodInfo m)
    {
        var ps = m.GetParameters();
        var owner = m.DeclaringType!;
        bool returns = m.ReturnType != typeof(void);
        if (!owner.IsValueType && (ps.Length == 0 || !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer)
            && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer && !m.ContainsGenericParameters)
        {
            var types = new List<Type> { owner };
            if (ps.Length == 1) types.Add(ps[0].ParameterType);
            if (returns) types.Add(m.ReturnType);
            string adapter = (ps.Length, returns) switch
            {
                (0, false) => nameof(Call0),
                (0, true) => nameof(Call0R),
                (_, false) => nameof(Call1),
                _ => nameof(Call1R),
            };
            try
            {
                var make = typeof(Messages).GetMethod(adapter, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types.ToArray());
                var open = Delegate.CreateDelegate(make.GetParameters()[0].ParameterType, m);
                return (Action<Script, object?>)make.Invoke(null, [open])!;
            }
            catch (ArgumentException) { }
        }
        var self = Expression.Parameter(typeof(Script), "self");
        var arg = Expression.Parameter(typeof(object), "arg");
        var target = Expression.Convert(self, owner);
        Expression call = ps.Length == 0
            ? Expression.Call(target, m)
            : Expression.Call(target, m, Expression.Convert(arg, ps[0].ParameterType));
        return Expression.Lambda<Action<Script, object?>>(call, self, arg).Compile();
    }

    /// <summary>An <c>Action&lt;Script, P&gt;</c> for a handler with one value-type parameter P; null for other shapes.</summary>
    private static Delegate? CompileTyped(MethodInfo m)
    {
        var ps = m.GetParameters();
        var owner = m.DeclaringType!;
        if (ps.Length != 1 || owner.IsValueType || m.ContainsGenericParameters) return null;
        var p = ps[0].ParameterType;
        if (!p.IsValueType || p.IsByRef || p.IsPointer || p.IsByRefLike || m.ReturnType.IsByRef || m.ReturnType.IsPointer || m.ReturnType.IsByRefLike) return null;
        bool returns = m.ReturnType != typeof(void);
        try
        {
            var make = typeof(Messages).GetMethod(returns ? nameof(Typed1R) : nameof(Typed1), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(returns ? [owner, p, m.ReturnType] : [owner, p]);
            var open = Delegate.CreateDelegate(make.GetParameters()[0].ParameterType, m);
            return (Delegate)make.Invoke(null, [open])!;
        }
        catch (ArgumentException) { return null; }
    }

    private static Action<Script, TA> Typed1<TS, TA>(Action<TS, TA> d) => (s, a) => d((TS)(object)s, a);
    private static Action<Script, TA> Typed1R<TS, TA, TR>(Func<TS, TA, TR> d) => (s, a) => d((TS)(object)s, a);

    private static Action<Script, object?> Call0<TS>(Action<TS> d) => (s, _) => d((TS)(object)s);
    private static Action<Script, object?> Call0R<TS, TR>(Func<TS, TR> d) => (s, _) => d((TS)(object)s);
    private static Action<Script, object?> Call1<TS, TA>(Action<TS, TA> d) => (s, a) => d((TS)(object)s, (TA)a!);
    private static Action<Script, object?> Call1R<TS, TA, TR>(Func<TS, TA, TR> d) => (s, a) => d((TS)(object)s, (TA)a!);

    /// <summary>Whether a script type has a handler of that name (for the message lint).</summary>
    public static IReadOnlyList<Type?> HandlerParameterTypes(Type scriptType, string message) =>
        HandlersOf(scriptType, message).Select(h => h.ParamType).ToList();
}
