using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission.Items;

/// <summary>
/// On the object tagged "store_item_controller": keeps the mission's counts of air strikes and medic
/// kits (mirrors of the stored counts), spends them when the HUD's buttons ask, and keeps the HUD's
/// counters current.
/// </summary>
public class store_item_controller : Script
{
    /// <summary>Where the jet is placed, from the player's post; turned to look at the post, it flies along the world x axis.</summary>
    public static readonly Vector3 JetOffset = new(10f, 20f, 0f);

    public SceneObject? player;
    public InGameGUI? gui_script;
    public int air_strike_count;
    public int medic_pack_count;
    public int shield_count;
    public Template? jet;

    protected override void OnCreate() => set_player_prefs();

    /// <summary>Writes the counts that are missing: one air strike, one medic kit, no armour.</summary>
    public void set_player_prefs()
    {
        Prefs.SetIntIfAbsent(StoredKeys.air_strike_count, 1);
        Prefs.SetIntIfAbsent(StoredKeys.medic_pack_count, 1);
        Prefs.SetIntIfAbsent(StoredKeys.shield_count, 0);
    }

    protected override void Start()
    {
        read_counts();
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        set_gui_values();
        player = SceneObject.FindWithTag(Tags.Player);
    }

    private void read_counts()
    {
        air_strike_count = Prefs.GetInt(StoredKeys.air_strike_count);
        medic_pack_count = Prefs.GetInt(StoredKeys.medic_pack_count);
        shield_count = Prefs.GetInt(StoredKeys.shield_count);
    }

    /// <summary>Reads the stored counts again (after a purchase in the mission) and shows them.</summary>
    public void calculate_variable_values()
    {
        read_counts();
        if (gui_script != null) set_gui_values();
    }

    public void set_gui_values() => gui_script?.set_items_gui_values(air_strike_count, medic_pack_count, shield_count);

    /// <summary>The air-strike button: a jet comes past the post and every enemy on the field dies.</summary>
    public void bombard_enemies()
    {
        if (air_strike_count <= 0) return;
        var t = SceneObject.FindWithTag(Tags.Player)?.Position ?? Vector3.Zero;
        if (jet != null)
        {
            var j = Instantiate(jet, t + JetOffset, Quaternion.Identity);
            j.LookAt(t);
        }
        consume_air_strike();
    }

    public void consume_air_strike()
    {
        if (air_strike_count > 0)
        {
            air_strike_count--;
            Prefs.SetInt(StoredKeys.air_strike_count, air_strike_count);
            if (gui_script != null) gui_script.items_used++;
        }
        set_gui_values();
    }

    /// <summary>The medic-kit button (the HUD asks only below 80 health): full health again, any armour gone.</summary>
    public void use_medic_kit()
    {
        if (player == null || medic_pack_count <= 0) return;
        player.Send("use_medic_kit");
        medic_pack_count--;
        Prefs.SetInt(StoredKeys.medic_pack_count, medic_pack_count);
        if (gui_script != null) gui_script.items_used++;
        set_gui_values();
    }
}
