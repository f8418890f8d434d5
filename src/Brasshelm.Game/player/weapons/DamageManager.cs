using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>Hit points of a destructible prop: each hit plays a sound; at the end an effect is left and the prop removed.</summary>
public class DamageManager : Script
{
    /// <summary>The object named "parent", found when the prop starts; the effect is hung under it.</summary>
    public SceneObject? parent;
    public List<AudioClip?> HitSound = new();
    public Template? Effect;
    public int HP = 100;

    protected override void Start() => parent = SceneObject.Find("parent");

    public void ApplyDamage(int d)
    {
        if (HP < 0) return;
        if (HitSound.Count > 0 && !Audio.GameManager1.isSoundMute) AudioPause1.PlayAt(HitSound[Rand.Range(0, HitSound.Count)], Obj.Position);
        HP -= d;
        if (HP >= 1) return;
        if (Effect != null) Instantiate(Effect, Obj.Position, Obj.Rotation, parent);
        Destroy(Obj);
    }
}
