namespace Brasshelm.Platform.Audio;

/// <summary>
/// The ears of the scene (normally on the main camera): 3D sources are attenuated and panned by
/// where they are relative to it. One per scene. The master volume and the global pause live in
/// the engine's <see cref="AudioSystem"/>; the statics here reach the current engine's.
/// </summary>
public sealed class AudioListener : Script
{
    /// <summary>Master volume of the current engine, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(Engine.Current).Volume;
        set => AudioSystem.Of(Engine.Current).Volume = value;
    }

    /// <summary>Holds every voice of the current engine.</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(Engine.Current).Paused;
        set => AudioSystem.Of(Engine.Current).Paused = value;
    }

    protected override void OnEnable() => AudioSystem.Of(Engine).AddListener(this);
    protected override void OnDisable() => Engine.GetSystem<AudioSystem>()?.RemoveListener(this);
}
