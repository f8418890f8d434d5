using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game;

/// <summary>
/// The tags the game sets on objects and looks them up by. Code uses these constants instead of
/// the strings, so a misspelt tag does not compile; the game's tests check that every tag looked up
/// is one that some scene, template or script sets.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string MainCamera = Camera.MainTag;
    public const string ZoomPanel = "zoom_panel";

    // Mission objects, one of each.
    public const string InGameGui = "ingamegui";
    public const string EnemySpawner = "enemy_spawner";
    public const string Env = "env";
    public const string WeaponController = "weapon_controller";
    public const string StoreItemController = "store_item_controller";
    public const string EnemyEffectController = "enemy_effect_controller";
    public const string Store = "store";
    public const string AdsObj = "ads_obj";
    /// <summary>The house-ad banner strip's holder.</summary>
    public const string CustomBannerTimer = "custom_banner_timer";
    public const string InteractiveSound = "interactive_sound";
    public const string IngameMusic = "ingame_music";
    public const string TutManager = "tut_manager";

    // Enemies and what they hit.
    public const string EnemySoldier = "enemy_soldier";
    public const string DeadSoldier = "dead_soldier";
    public const string Enemy = "Enemy";
    public const string Head = "head";
    public const string ExplosionBarrel = "explosion_barrel";
    public const string Bullet = "Bullet";
    public const string Particle = "Particle";

    // The environment's marker groups and obstacles.
    public const string DestWand = "dest_wand";
    public const string DestPos = "dest_pos";
    public const string HumveeSpawnPos = "humvee_spawn_pos";
    public const string HumveeEndPos = "humvee_end_pos";
    public const string HeliSpawnPos = "heli_spawn_pos";
    public const string HeliDestPos = "heli_dest_pos";
    public const string BirdMovingContainer = "bird_moving_container";
    public const string Blocker = "blocker";
    public const string BuildingBlocker = "building_blocker";
    public const string Wall = "wall";
}
