using System.Collections;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player;

/// <summary>
/// The player's health: the armour put on at the start, every hit and the recovery window after it
/// in which light hits are ignored, the red overlay while hurt, the medic kit, the close-range
/// death, and the report of the total to the HUD and of the death to the mission.
/// </summary>
public class player_damage_controller : Script
{
    /// <summary>Hits of this size or more count even inside a recovery window.</summary>
    public const float HeavyHit = 12f;

    public float overall_damage;
    public bool can_damage;
    public bool is_player_dead;
    public float r, g, b;
    public SceneObject? gui_obj;
    public int level_no => GameManager.Level;
    public float healed_time;
    public UiImage? damage_shower_texture;
    public SceneObject? scraths;
    public SceneObject? ingame_panel;
    public Template? ragdol_player;

    private Routine? _healing;

    protected override void Start()
    {
        int armour = Prefs.GetInt(StoredKeys.armour_selected);
        if (armour == -1) overall_damage = 0f;
        else
        {
            overall_damage = -(100 + 20 * armour);
            string stock = StoredKeys.shield(armour);
            Prefs.SetInt(stock, Math.Max(0, Prefs.GetInt(stock) - 1));
            Prefs.SetInt(StoredKeys.armour_selected, -1);
        }
        can_damage = true;
        if (damage_shower_texture != null)
        {
            damage_shower_texture.Obj.SetActive(false);
            var c = damage_shower_texture.Colour;
            (r, g, b) = (c.R, c.G, c.B);
        }
        gui_obj = SceneObject.FindWithTag(Tags.InGameGui);
        healed_time = Math.Clamp(1.2f - 0.05f * level_no, 0.3f, 1.2f);
        report();
    }

    /// <summary>The mission is in play: no pause, no result panel.</summary>
    private bool InPlay => InGameGUI.Mode == MissionMode.Playing && !InGameGUI.is_game_stop && gui_obj?.GetScript<InGameGUI>() is not { is_game_ended: true };

    private void report() => gui_obj?.Send("health_changes", (int)overall_damage);

    private void reset_overlay()
    {
        if (damage_shower_texture == null) return;
        damage_shower_texture.Obj.SetActive(false);
        damage_shower_texture.Colour = new Colour(r, g, b, 1f);
    }

    public void make_damage(float amount)
    {
        if (amount >= HeavyHit)
        {
            StopRoutine(_healing);
            _healing = null;
            can_damage = true;
            reset_overlay();
        }
        if (!can_damage || is_player_dead) return;
        can_damage = false;
        overall_damage += amount;
        var voice = SceneObject.FindWithTag(Tags.InteractiveSound);
        if (overall_damage >= 100f)
        {
            is_player_dead = true;
            voice?.SendOptional("player_die_play");
            SceneObject.FindWithTag(Tags.InGameGui)?.Send("player_dead");
            Camera.Main?.Obj.SendOptional("play_player_killed_sound");
        }
        else voice?.SendOptional("player_hit_sound");
        // The flash says the health dropped (not the armour above it), in play only (never over a result panel).
        if (amount > 0f && overall_damage > 0f && InPlay) damage_shower_texture?.Obj.SetActive(true);
        report();
        _healing = StartRoutine(healed());
    }

    private IEnumerator healed()
    {
        yield return new WaitSeconds(healed_time);
        can_damage = true;
        reset_overlay();
    }

    protected override void Update()
    {
        var overlay = damage_shower_texture;
        if (overlay == null) return;
        if (!InPlay && overlay.Obj.ActiveSelf) overlay.Obj.SetActive(false);
        if (Clock.TimeScale < 0.1f && overlay.Colour.A > 0f) overlay.Colour = new Colour(r, g, b, 0f);
        if (!can_damage && !is_player_dead)
        {
            var c = overlay.Colour;
            overlay.Colour = c.WithAlpha(c.A + (0f - c.A) * PerFrame.Share(0.05f));
        }
    }

    /// <summary>Full health again; any armour left is gone.</summary>
    public void use_medic_kit()
    {
        overall_damage = 0f;
        report();
    }

    /// <summary>The close-range attacker has reached the player.</summary>
    public void kill_the_player()
    {
        scraths?.SetActive(true);
        ingame_panel?.SetActive(false);
        StartRoutine(active_ragdol_player());
    }

    private IEnumerator active_ragdol_player()
    {
        yield return new WaitSeconds(0.25f);
        var post = SceneObject.FindWithTag(Tags.Env)?.GetScript<array_start_pos>()?.player_start_pos;
        if (ragdol_player != null && post != null) Instantiate(ragdol_player, post.Position, Obj.Rotation);
        yield return new WaitSeconds(1.2f);
        make_damage(1000f);
    }
}
