using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The enabled volume followers of one engine and the one store subscription that tells them when a
/// stored volume or sound switch changes ("music_value", "sound_value", "Music", "Sound"). One list,
/// not an event handler per source: the one-shots come and go every few frames.
/// </summary>
public sealed class VolumeFollowers
{
    private readonly List<AudioPause1> _followers = new(64);
    private readonly StoreWatch _watch;

    public VolumeFollowers() => _watch = new StoreWatch(OnChanged);

    public static VolumeFollowers Of(Engine engine) => engine.Service<VolumeFollowers>();

    internal void Add(AudioPause1 follower, SettingsStore store)
    {
        _watch.Follow(store);
        _followers.Add(follower);
    }

    internal void Remove(AudioPause1 follower) => _followers.Remove(follower);

    private void OnChanged(string key)
    {
        bool music = key is StoredKeys.music_value or StoredKeys.Music;
        bool sound = key is StoredKeys.sound_value or StoredKeys.Sound;
        if (!music && !sound) return;
        for (int i = _followers.Count - 1; i >= 0; i--)
            if (_followers[i].isMusic ? music : sound) _followers[i].follow();
    }
}
