using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;

namespace Brasshelm.Game.Frontend;

/// <summary>The interface's language in an engine: the game's languages put in, and the first one chosen.</summary>
public static class InterfaceLanguage
{
    /// <summary>
    /// Puts the languages into an engine: the stored choice ("interface_language") becomes current,
    /// or, with none on record, the desktop's locale where it is one of the game's languages (else
    /// English); missing terms show "Undefined" in a development build, and the loading panel's
    /// "DONE" goes through the language manager (or straight to the table when there is no manager).
    /// </summary>
    public static void Install(Engine engine, bool development, string? locale = null)
    {
        var loc = Localizer.Of(engine);
        loc.StoredKey = StoredKeys.interface_language;
        loc.ShowMissing = development;
        loc.SetLanguages(GameLanguages.Load());
        if (engine.Settings.GetString(StoredKeys.interface_language, "") == "" && GameLanguages.LanguageOf(locale) is { } code && loc.Find(code) != null)
            loc.Select(code);
        MissionHooks.get_text = key => Language_Changer_Manager.Instance is { } m ? m.GetText(key) : Localizer.Of(Engine.Current).Translate(key, key);
    }
}
