using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Game.Stored;

/// <summary>
/// One engine's keys of the game's actions, worked out from the store once and again only after a
/// binding is stored (the store tells it): the controls ask for them every frame.
/// </summary>
public sealed class BoundKeys
{
    private readonly StoreWatch _watch;
    private Key[]? _keys;

    public BoundKeys() => _watch = new StoreWatch(OnChanged);

    public static BoundKeys Of(Engine engine) => engine.Service<BoundKeys>();

    public Key Get(SettingsStore store, GameAction a)
    {
        if (_watch.Follow(store)) _keys = null;
        _keys ??= Array.ConvertAll(KeyBindings.Actions, KeyBindings.FromStore);
        return (uint)a < (uint)_keys.Length ? _keys[(int)a] : KeyBindings.FromStore(a);
    }

    private void OnChanged(string key)
    {
        if (key.StartsWith(StoredKeys.key_prefix, StringComparison.Ordinal)) _keys = null;
    }
}
