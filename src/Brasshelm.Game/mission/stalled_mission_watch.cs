using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Ends a mission that could otherwise never end. Once the last wave has been sent and the vehicles
/// are down, the soldiers still on the field must act: move a metre, fire, or be hit. When none of
/// them has for <see cref="StallSeconds"/> of game time (one stuck where it cannot be reached, or out
/// of its weapon's range with nowhere to go), they withdraw: they are taken off the field, uncounted,
/// and the win check finds none left.
/// </summary>
public class stalled_mission_watch : Script
{
    public const float StallSeconds = 30f;
    public const float MoveMetres = 1f;

    public GameManager? manager;

    private readonly Dictionary<SceneObject, Seen> _seen = new();
    private readonly List<SceneObject> _field = new();
    private double _lastAct = double.NaN;

    private readonly record struct Seen(Vector3 At, float Fired, int Shots, int Health);

    protected override void Start() => manager ??= GetScript<GameManager>();

    protected override void Tick()
    {
        if (manager == null || manager.is_game_end || InGameGUI.Mode != MissionMode.Playing || !GameManager.waves_completed
            || GameManager.humvee_destroyed < manager.max_humvee || GameManager.heli_destroyed < manager.max_heli)
        {
            _lastAct = double.NaN;
            return;
        }
        double now = Engine.Time.GameTimeD;
        _field.Clear();
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier)) _field.Add(s);
        if (_field.Count == 0) return;
        if (double.IsNaN(_lastAct)) _lastAct = now;
        foreach (var s in _field)
        {
            var seen = Look(s);
            if (!_seen.TryGetValue(s, out var was) || Vector3.Distance(was.At, seen.At) >= MoveMetres
                || was.Fired != seen.Fired || was.Shots != seen.Shots || was.Health != seen.Health)
            {
                _seen[s] = seen;
                if (was != default) _lastAct = now;
            }
        }
        if (now - _lastAct < StallSeconds) return;
        Log.Info($"mission: the {_field.Count} soldiers left have not moved, fired or been hit for {StallSeconds:0} s; they withdraw and the mission ends");
        foreach (var s in _field)
        {
            s.Tag = Tags.DeadSoldier;
            Destroy(s);
        }
        _seen.Clear();
    }

    private static Seen Look(SceneObject s) => new(
        s.Position,
        s.GetScriptInChildren<enemy_weapon_controller>()?.next_fire_time ?? 0f,
        (s.GetScript<enemy_attacking_1>()?.bullet_count ?? 0) + (s.GetScript<enemy_controller>()?.bullet_count ?? 0),
        s.GetScript<enemy_damage>()?.health_value ?? 0);
}
