namespace Brasshelm.Game.Content;

/// <summary>
/// The golden bullet's camera, from kill_camera.json: the length of its clip "cam_anim2", which sets
/// the flight's game time (length / 14.5). Under the sinking slow motion, 10.15 gives a flight of
/// about 2.4 s of real time, long enough for both extra views to come on and for the eye to follow
/// the bullet to the soldier.
/// </summary>
public sealed class KillCamera
{
    public const float MinLength = 1f, MaxLength = 20f;

    public float CamAnim2Length { get; init; }

    // Immutable once read: the embedded file is the same for every run.
    private static readonly Lazy<KillCamera> Loaded = new(() => Parse(MissionContent.Resource("kill_camera.json")));

    /// <summary>The embedded content, read and checked once.</summary>
    public static KillCamera Load() => Loaded.Value;

    public static KillCamera Parse(string json)
    {
        var k = MissionContent.Read<KillCamera>("kill_camera.json", json);
        if (!float.IsFinite(k.CamAnim2Length) || k.CamAnim2Length < MinLength || k.CamAnim2Length > MaxLength)
            throw new ContentException($"kill_camera.json: cam_anim2_length {k.CamAnim2Length} is not from {MinLength} to {MaxLength} seconds");
        return k;
    }
}
