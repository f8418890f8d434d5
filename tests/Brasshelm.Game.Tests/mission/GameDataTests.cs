/*
 * Covers the game_data singleton: how Instance finds or makes its object, how long that object
 * lives, and how the weapon number goes straight to the stored preferences. The result of Instance
 * depends on how many game_data scripts the scene holds: none makes a lasting one, one is adopted,
 * and several are destroyed and replaced.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Mission;

public class GameDataTests
{
    [Fact]
    public void Weapon_number_is_written_as_one_when_missing_then_read_and_written_through()
    {
        using var e = GameFixture.NewEngine();
        // Must be checked before the first read, because reading a missing number also stores it
        // as 1.
        Assert.False(Prefs.HasKey("weapon_sel_1"));
        Assert.Equal(1, game_data.Instance.ist_weapon_no);
        Assert.Equal(1, Prefs.GetInt("weapon_sel_1"));
        game_data.Instance.ist_weapon_no = 3;
        Assert.Equal(3, Prefs.GetInt("weapon_sel_1"));
        // Changes the store behind the property's back; a cached value would still read 3.
        Prefs.SetInt("weapon_sel_1", 2);
        Assert.Equal(2, game_data.Instance.ist_weapon_no);
    }

    [Fact]
    public void A_made_instance_is_named_after_the_type_and_survives_scene_loads()
    {
        using var e = GameFixture.NewEngine();
        e.Scenes.Register("a", _ => { });
        e.Scenes.Register("b", _ => { });
        e.Scenes.LoadSceneNow("a");
        var gd = game_data.Instance;
        Assert.Equal("game_data", gd.Obj.Name);
        Assert.Equal(1, gd.ist_clip_size);
        gd.zoom = 3;
        e.Scenes.LoadSceneNow("b");
        Assert.Same(gd, game_data.Instance);
        // The 3 set before the load shows that the state is kept, not just the name.
        Assert.Equal(3, game_data.Instance.zoom);
    }

    [Fact]
    public void One_instance_in_the_scene_is_adopted_and_renamed_and_dies_with_the_scene()
    {
        using var e = GameFixture.NewEngine();
        game_data? placed = null;
        e.Scenes.Register("a", ctx => placed = ctx.Add("carrier").AddScript(new game_data { zoom = 2 }));
        e.Scenes.Register("b", _ => { });
        e.Scenes.LoadSceneNow("a");
        Assert.Same(placed, game_data.Instance);
        Assert.Equal("game_data", placed!.Obj.Name);
        // Adoption does not make the object lasting, so this load destroys it and the next access
        // makes a new one with the default zoom.
        e.Scenes.LoadSceneNow("b");
        var fresh = game_data.Instance;
        Assert.NotSame(placed, fresh);
        Assert.Equal(1, fresh.zoom);
    }

    [Fact]
    public void Several_instances_are_all_destroyed_with_the_error_line_and_a_new_one_is_made()
    {
        using var e = GameFixture.NewEngine();
        using var cap = new LogCapture();
        var a = e.Add(new SceneObject("a")); a.AddScript(new game_data());
        var b = e.Add(new SceneObject("b")); b.AddScript(new game_data());
        // This access does the clean-up: it finds two, logs the error, destroys both carriers and
        // then makes the replacement.
        var gd = game_data.Instance;
        Assert.Contains("You have more than one game_data in the scene. You only need 1, it's a singleton!", cap.Errors);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal("game_data", gd.Obj.Name);
        Assert.True(gd.Obj.SurvivesSceneLoad);
    }
}
