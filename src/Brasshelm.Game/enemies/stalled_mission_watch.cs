using System.Numerics;
using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies;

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

    private readonly Dictionary<SceneObject, Soldier> _seen = new();
    private readonly List<SceneObject> _field = new();
    private double _lastAct = double.NaN;

    private readonly record struct Seen(Vector3 At, float Fired, int Shots, int Health);

    /// <summary>A soldier's scripts, found once, and what it was last seen doing.</summary>
    private sealed class Soldier(SceneObject o)
    {
        private readonly enemy_weapon_controller? _weapon = o.GetScriptInChildren<enemy_weapon_controller>();
        private readonly enemy_attacking_1? _attacker = o.GetScript<enemy_attacking_1>();
        private readonly enemy_controller? _trooper = o.GetScript<enemy_controller>();
        private readonly enemy_damage? _damage = o.GetScript<enemy_damage>();
        public Seen Last;

        public Seen Now() => new(o.Position, _weapon?.next_fire_time ?? 0f,
            (_attacker?.bullet_count ?? 0) + (_trooper?.bullet_count ?? 0), _damage?.health_value ?? 0);
    }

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
            if (!_seen.TryGetValue(s, out var soldier))
            {
                _seen[s] = soldier = new Soldier(s);
                soldier.Last = soldier.Now();
                continue;
            }
            var seen = soldier.Now();
            var was = soldier.Last;
            if (Vector3.Distance(was.At, seen.At) >= MoveMetres || was.Fired != seen.Fired || was.Shots != seen.Shots || was.Health != seen.Health)
            {
                soldier.Last = seen;
                _lastAct = now;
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
}
