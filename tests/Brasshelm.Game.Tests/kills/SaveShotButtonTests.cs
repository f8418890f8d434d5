/*
 * Plays a mission to its win and looks at the button that saves the golden bullet's flight from
 * the success panel. Won sets the capture setting, ends the mission and optionally hands a flight
 * to KillShots as if its worker had just finished. The tests then check when the button is shown
 * and what a click does to the gallery and to the button itself.
 */
using Brasshelm.Game.Kills;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Kills;

public sealed class SaveShotButtonTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("save-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>A win whose golden bullet arrives (from its worker) while the success panel is up.</summary>
    private MissionPlay Won(bool capture, bool held)
    {
        var m = new MissionPlay(before: () => PlayerSettings.KillCapture = capture);
        var shots = KillShots.Of(m.E);
        shots.Gallery = new KillGallery(_data);
        m.Gui.game_is_ended(true);
        m.E.Seconds(1.5f);
        // The flight carries the current mission's number, tying it to the mission just won. With
        // keep false it is held in memory and not written to the gallery.
        if (held)
            shots.Arrived(new KillShot { Animation = [1], Still = [2], Level = 1, Rifle = "WOODSMAN", Taken = new DateTime(2027, 1, 5, 6, 0, 0, DateTimeKind.Utc), Mission = shots.Mission }, keep: capture);
        m.E.Frames(2);
        return m;
    }

    /// <summary>
    /// The search covers inactive objects too, since the hidden cases need the button in order to
    /// check that it is not shown.
    /// </summary>
    private static UiButton Button(MissionPlay m) => m.E.Objects.All.First(o => o.Name == "save_shot_btn" && o.IsLive).GetScript<UiButton>()!;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_button_is_offered_only_with_capture_off_and_a_flight_held(bool capture, bool held)
    {
        // Each case breaks one condition: capture is on although a flight arrived, or capture is
        // off but there is none.
        using var m = Won(capture, held);
        Assert.False(Button(m).Obj.ActiveInHierarchy);
    }

    [Fact]
    public void Save_the_shot_keeps_the_held_flight_once_and_says_so()
    {
        using var m = Won(capture: false, held: true);
        var b = Button(m);
        Assert.True(b.Obj.ActiveInHierarchy);
        Assert.Equal("SAVE THE SHOT", b.Obj.FindChild("save_shot_btn_label")!.GetScript<UiText>()!.Text);
        // The empty gallery shows that arrival alone saved nothing, so the flight found after the
        // click comes from the button.
        Assert.Empty(KillShots.Of(m.E).Gallery!.List());
        m.Click(b);
        Assert.Single(KillShots.Of(m.E).Gallery!.List());
        Assert.Equal("SHOT SAVED", b.Obj.FindChild("save_shot_btn_label")!.GetScript<UiText>()!.Text);
        Assert.False(b.Interactable);
    }
}
