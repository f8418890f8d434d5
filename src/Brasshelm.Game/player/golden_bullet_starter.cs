using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>Fires the golden bullet off: the shot's sound, the muzzle flash and barrel smoke left behind, and the flight.</summary>
public class golden_bullet_starter : Script
{
    public SceneObject? barrel_obj;
    public SceneObject? muzzle;

    protected override void OnEnable() => Obj.Send("play_fire_sound");

    protected override void Start()
    {
        barrel_obj?.SetParent(null, true);
        muzzle?.SetParent(null, true);
        if (muzzle != null)
        {
            muzzle.SetActive(true);
            Destroy(muzzle, 1f);
        }
        Obj.Send("start_moving");
        if (barrel_obj != null) Destroy(barrel_obj, 0.5f);
        Obj.Send("play_moving_sound");
    }
}
