using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// On the object tagged "weapon_controller": holds the weapon list, fires the current weapon from
/// the on-screen fire button and the F key, switches between the rifle (0) and the launcher (1)
/// with G, and tells the HUD whether the centre of the screen is on an enemy.
/// Every mission opens with the rifle in hand, so a new player's first shot fires; the launcher is
/// one switch away, and the rifle comes back by itself once the launcher has no rocket left.
/// </summary>
public class WeaponController : Script
{
    /// <summary>The rifles' index: current at start.</summary>
    public const int Rifle = 0;
    /// <summary>The rocket launcher's index; the only one the fire button's touch fires through this script (the rifle has its own).</summary>
    public const int Launcher = 1;
    /// <summary>Game seconds the empty launcher stays in hand (its last launch plays out) before the rifle comes back.</summary>
    public const float EmptyLauncherSeconds = 0.6f;
    /// <summary>How far the crosshair's ray reaches.</summary>
    public const float CrosshairRange = 1500f;

    public List<SceneObject?> weapon_models = new();
    public List<SceneObject?> WeaponLists = new();
    public int CurrentWeapon = 1;
    public UiImage? fire_btn;
    public UiImage? change_weapon;
    public List<Picture?> change_btn_texs = new();
    public InGameGUI? gui_script;
    /// <summary>Set at start, cleared by <see cref="finish_delay"/>; nothing else reads it.</summary>
    public bool delay_in_start;
    public float screen_width_mid, screen_height_mid;
    public Vector3 raycasting_screen_vector;
    /// <summary>A weapon's raise motion is playing: touches do not fire.</summary>
    public bool play_anim;

    private float _emptyFor;

    protected override void OnCreate()
    {
        fire_btn = SceneObject.Find("fire_btn")?.GetScript<UiImage>();
        CurrentWeapon = Rifle;
        for (int i = 0; i < weapon_models.Count; i++) weapon_models[i]?.SetActive(i == Rifle);
        play_anim = false;
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        if (gui_script != null) gui_script.should_show_crosshair = false;
        delay_in_start = true;
        screen_width_mid = Screen.Width / 2;
        screen_height_mid = Screen.Height / 2;
        raycasting_screen_vector = new Vector3(screen_width_mid, screen_height_mid, 0);
    }

    public void finish_delay() => delay_in_start = false;

    protected override void Update()
    {
        if (gui_script == null || InGameGUI.Mode != MissionMode.Playing || !InGameGUI.can_fire) return;

        if (CurrentWeapon == Launcher) gui_script.red_cross_hair = OnEnemy();

        if (Input.TouchCount > 0 && !play_anim && fire_btn != null && fire_btn.IsActiveAndEnabled)
            foreach (var touch in Input.Touches)
                if (fire_btn.Rect.Contains(touch.Position)) LaunchWeapon();

        if (Input.GetKey(KeyBindings.Get(GameAction.Rocket))) LaunchWeapon();
        if (Input.GetKeyDown(KeyBindings.Get(GameAction.SwitchWeapon))) switch_weapon();
        ReturnToRifleWhenEmpty();
    }

    /// <summary>The launcher with no rocket left gives way to the rifle by itself.</summary>
    private void ReturnToRifleWhenEmpty()
    {
        var launcher = CurrentWeapon == Launcher && Launcher < WeaponLists.Count ? WeaponLists[Launcher]?.GetScript<WeaponLauncher>() : null;
        if (launcher == null || launcher.rockets_remaining > 0) { _emptyFor = 0f; return; }
        _emptyFor += Clock.DeltaTime;
        if (_emptyFor < EmptyLauncherSeconds) return;
        _emptyFor = 0f;
        switch_weapon();
    }

    /// <summary>Whether the ray through the centre of the screen meets a vehicle or a soldier.</summary>
    private bool OnEnemy()
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(new Vector2(raycasting_screen_vector.X, raycasting_screen_vector.Y));
        if (!Physics.Raycast(ray.Origin, ray.Direction * 1000f, out var hit, CrosshairRange, LayerMask.Ignore(Layers.Shot, Layers.Rocket))) return false;
        return hit.Obj.CompareTag(Tags.Enemy) || hit.Obj.CompareTag(Tags.EnemySoldier);
    }

    /// <summary>Fires the current weapon.</summary>
    public void LaunchWeapon() => LaunchWeapon(CurrentWeapon);

    /// <summary>Makes the weapon at <paramref name="index"/> current and fires it; an index beyond the list or an empty entry does nothing.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        if (index < 0 || index >= WeaponLists.Count) return;
        WeaponLists[index]?.GetScript<WeaponLauncher>()?.Shoot();
    }

    /// <summary>The G key (and the weapon button): the next of the two weapons, its model and icon, and the crosshair for the launcher.</summary>
    public void switch_weapon()
    {
        Model(CurrentWeapon)?.SetActive(false);
        CurrentWeapon = CurrentWeapon >= Launcher ? 0 : CurrentWeapon + 1;
        Model(CurrentWeapon)?.SetActive(true);
        if (CurrentWeapon < change_btn_texs.Count && change_btn_texs[CurrentWeapon] is { } icon && change_weapon != null) change_weapon.Picture = icon;
        if (gui_script != null) gui_script.should_show_crosshair = CurrentWeapon == Launcher;
    }

    private SceneObject? Model(int i) => i >= 0 && i < weapon_models.Count ? weapon_models[i] : null;
}
