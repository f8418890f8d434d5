using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>The golden bullet's camera after the kill: it flies back to the player and is removed there, which ends the sequence.</summary>
public class goBack_to_player : Script
{
    public bool start_going_back;
    public float speed = 300f;
    public SceneObject? target_obj;
    public SceneObject? player_trans;

    protected override void Start() => player_trans = SceneObject.FindWithTag(Tags.Player);

    public void start_backing(SceneObject target)
    {
        start_going_back = true;
        target_obj = target;
    }

    protected override void Update()
    {
        if (!start_going_back) return;
        if (target_obj is { IsLive: true }) Obj.LookAt(target_obj);
        // Without a player to fly to there is nothing to wait for.
        var home = player_trans is { IsLive: true } ? player_trans.Position : Position;
        Position = Euler.MoveTowards(Position, home, speed * Clock.DeltaTime);
        if (System.Numerics.Vector3.Distance(Position, home) < 5f || Position == home)
        {
            start_going_back = false;
            golden_effect_controller.is_golden_bullet = false;
            Destroy(Obj);
        }
    }
}
