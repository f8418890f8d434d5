using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Stored;

/// <summary>The actions a key can be bound to.</summary>
public enum GameAction { Fire, Scope, Rocket, SwitchWeapon, Pause, Screenshot, AirStrike, MedicKit, Hint, SteadyAim }

/// <summary>
/// The keyboard keys of the game's actions, stored under "key_" + action by the key's name. A stored
/// name that is not a key, or a key held by another action, reads as the default. A key already bound
/// to another action, or one the menus keep for themselves (Escape, Enter, F11), is refused.
/// </summary>
public static class KeyBindings
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    /// <summary>The host's own key for fullscreen; it never reaches the game.</summary>
    public const Key Fullscreen = Key.F11;

    /// <summary>Keys no action may take: Escape pauses and goes back, Enter presses a panel's main button, F11 toggles fullscreen.</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.Enter, Fullscreen };

    public static Key Default(GameAction a) => a switch
    {
        GameAction.Fire => Key.Space,
        GameAction.Scope => Key.Z,
        GameAction.Rocket => Key.F,
        GameAction.SwitchWeapon => Key.G,
        GameAction.Pause => Key.P,
        GameAction.AirStrike => Key.Q,
        GameAction.MedicKit => Key.E,
        GameAction.Hint => Key.H,
        GameAction.SteadyAim => Key.LeftShift,
        _ => Key.F12,
    };

    /// <summary>The stored key's action name: "fire", "scope", "rocket", "switch_weapon", "pause", "screenshot",
    /// "air_strike", "medic_kit", "hint", "steady_aim".</summary>
    public static string Name(GameAction a) => a switch
    {
        GameAction.Fire => "fire",
        GameAction.Scope => "scope",
        GameAction.Rocket => "rocket",
        GameAction.SwitchWeapon => "switch_weapon",
        GameAction.Pause => "pause",
        GameAction.AirStrike => "air_strike",
        GameAction.MedicKit => "medic_kit",
        GameAction.Hint => "hint",
        GameAction.SteadyAim => "steady_aim",
        _ => "screenshot",
    };

    /// <summary>The term of the action's label on the settings panel.</summary>
    public static string Term(GameAction a) => "Keys/" + a;

    /// <summary>The key bound to the action (kept per engine until a binding is stored again).</summary>
    public static Key Get(GameAction a)
    {
        var engine = Engine.Current;
        return BoundKeys.Of(engine).Get(engine.Settings, a);
    }

    /// <summary>The key bound to the action, read from the store.</summary>
    internal static Key FromStore(GameAction a)
    {
        var key = Stored(a);
        if (key == null) return Default(a);
        // a hand-edited file may give two actions one key: the earlier action keeps it
        foreach (var other in Actions)
        {
            if (other == a) break;
            if (Stored(other) == key) return Default(a);
        }
        return key.Value;
    }

    // Read-only caches: composing a key or a key's name would allocate.
    private static readonly string[] StoredKeyOf = Array.ConvertAll(Actions, a => StoredKeys.key_binding(Name(a)));
    private static readonly Dictionary<Key, string> KeyNames = Enum.GetValues<Key>().Distinct().ToDictionary(k => k, k => k.ToString());

    private static Key? Stored(GameAction a)
    {
        string name = Prefs.GetString((uint)a < (uint)StoredKeyOf.Length ? StoredKeyOf[(int)a] : StoredKeys.key_binding(Name(a)), "");
        return name.Length > 0 && Enum.TryParse<Key>(name, ignoreCase: false, out var k) && k != Key.None && Enum.IsDefined(k) && Array.IndexOf(Reserved, k) < 0 ? k : null;
    }

    /// <summary>Binds a key; null when done, otherwise the action that holds it (or null action with reserved = true).</summary>
    public static (bool Done, GameAction? TakenBy, bool Reserved) TrySet(GameAction a, Key key)
    {
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0) return (false, null, true);
        foreach (var other in Actions)
            if (other != a && Get(other) == key) return (false, other, false);
        Prefs.SetString(StoredKeys.key_binding(Name(a)), key.ToString());
        return (true, null, false);
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions) Prefs.SetString(StoredKeys.key_binding(Name(a)), Default(a).ToString());
    }

    /// <summary>A key's name as shown on its button.</summary>
    public static string Display(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift", Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt", Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        Key.Minus => "-", Key.Equals => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        _ => KeyNames.TryGetValue(k, out var name) ? name : k.ToString(),
    };
}
