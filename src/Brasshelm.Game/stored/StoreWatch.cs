using Brasshelm.Platform.Settings;

namespace Brasshelm.Game.Stored;

/// <summary>
/// One handler of a store's <see cref="SettingsStore.Changed"/>, kept on the store an engine holds now:
/// an engine handed another store (a test, a restart on the same settings) moves it there.
/// </summary>
public sealed class StoreWatch(Action<string> onChanged)
{
    private SettingsStore? _store;

    /// <summary>Watches <paramref name="store"/>; true when it is not the one watched before.</summary>
    public bool Follow(SettingsStore store)
    {
        if (_store == store) return false;
        if (_store != null) _store.Changed -= onChanged;
        _store = store;
        store.Changed += onChanged;
        return true;
    }
}
