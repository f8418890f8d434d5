using Brasshelm.Game.Enemies.Birds;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Looks;

/// <summary>
/// The game's painted pictures let go of their pixels once drawn and paint them again when read: a
/// painter that hung on some changing state would paint different bytes the second time.
/// </summary>
public class PaintedPicturesTests
{
    public static TheoryData<string> Pictures => new(["scope", "hurt_vignette", "scratches", "attack_vignette", "house_ad_builtin", .. GameIcons.Names]);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_game_picture_paints_the_same_bytes_after_letting_go_of_them(string name)
    {
        using var e = new Engine();
        e.MakeCurrent();
        GameIcons.Register();
        var pic = name switch
        {
            "scope" => PlayerPictures.Scope,
            "hurt_vignette" => PlayerPictures.Vignette,
            "scratches" => PlayerPictures.Scratches,
            "attack_vignette" => AttackEffect.Build().GetScriptInChildren<UiImage>(includeInactive: true)!.Picture!,
            "house_ad_builtin" => HousePictures.Builtin(),
            _ => Icons.Get(name, 96),
        };
        Assert.True(pic.IsPainted);
        var before = (byte[])pic.Pixels.Clone();
        pic.ReleasePixels();
        Assert.Equal(before, pic.Pixels);
        Assert.Equal(name, pic.Name);
        Assert.True(before.Skip(3).Where((_, i) => i % 4 == 0).Any(a => a > 0), $"{name} is blank");
    }
}
