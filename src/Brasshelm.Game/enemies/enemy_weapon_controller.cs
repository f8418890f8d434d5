using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// An enemy's weapon: aims at where the player stood when it started, opens fire once the player is
/// in range (or when told to), and then spawns bullets, and rockets if it has a launcher, at its
/// muzzle at a fixed rate. It runs by itself, whatever its carrier does, and holds still while the
/// HUD is not in play.
/// </summary>
public class enemy_weapon_controller : Script
{
    public SceneObject? player;
    public Vector3 player_pos;
    public int counter;
    public bool can_fire;
    public float next_fire_time;
    public float simple_fire_rate;
    public float rocket_fire_rate;
    public bool fire_rocket_on;
    public int number_of_fire;
    public InGameGUI? gui_script;
    public int bullet_counter;
    public float fire_rate = 0.04f;
    public float min_distance;
    public Template? bullet_prefab;
    public SceneObject? bullet_pos;
    public bool has_rocket;
    public Template? rocket_prefab;

    /// <summary>Bullets of one bullet phase of a rocket weapon.</summary>
    public const int BulletsPerPhase = 50;

    protected override void Start()
    {
        player = SceneObject.FindWithTag(Tags.Player);
        if (player != null) player_pos = player.Position;
        if (has_rocket)
        {
            simple_fire_rate = fire_rate;
            rocket_fire_rate = 3f;
            SelectPhase(Rand.Range(0, 2) == 1);
        }
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
    }

    /// <summary>On ticks: the range test's count of five is of sixtieths of a second at every frame rate.</summary>
    protected override void Tick()
    {
        if (InGameGUI.Mode != MissionMode.Playing) return;
        Obj.LookAt(player_pos);
        if (can_fire)
        {
            shoot();
            return;
        }
        if (++counter < 5) return;
        counter = 0;
        if (player != null && player.IsLive && Vector3.Distance(player.Position, Obj.Root.Position) < min_distance) can_fire = true;
    }

    /// <summary>From a helicopter or humvee in position: fire from now on.</summary>
    public void start_firing() => can_fire = true;

    public void shoot()
    {
        float t = Clock.Time;
        if (!(t > next_fire_time + fire_rate)) return;
        if (!has_rocket)
        {
            next_fire_time = t;
            fire(bullet_prefab);
        }
        else if (fire_rocket_on)
        {
            next_fire_time = t;
            var rocket = fire(rocket_prefab);
            if (rocket?.GetScript<enemy_bullet_mover>() is { } mover) rocket.LookAt(mover.target);
            number_of_fire++;
            can_fire_change(1);
        }
        else
        {
            next_fire_time = t;
            fire(bullet_prefab);
            number_of_fire++;
            can_fire_change(BulletsPerPhase);
            bullet_counter++;
            if (bullet_counter == 1) Camera.Main?.Obj.SendOptional("play_under_heavy_fire");
        }
    }

    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        SelectPhase(Rand.Range(0, 2) == 1);
    }

    private void SelectPhase(bool rockets)
    {
        fire_rocket_on = rockets;
        fire_rate = rockets ? rocket_fire_rate : simple_fire_rate;
    }

    /// <summary>The middle of the scatter's draws.</summary>
    public static readonly Vector3 ScatterMiddle = new(1, 1, 0);

    /// <summary>A shot at the muzzle, unrotated, sent at the player's start position plus a whole-unit scatter of 0 to 2 right and up
    /// (at Regular; the difficulty widens or gathers it about its middle).</summary>
    private SceneObject? fire(Template? prefab)
    {
        if (prefab == null || bullet_pos == null) return null;
        var shot = Instantiate(prefab, bullet_pos.Position, Quaternion.Identity);
        int a = Rand.Range(0, 3);
        int b = Rand.Range(0, 3);
        if (shot.GetScript<enemy_bullet_mover>() is { } mover) mover.target = player_pos + EnemyFire.Scatter(new Vector3(a, b, 0), ScatterMiddle);
        return shot;
    }
}
