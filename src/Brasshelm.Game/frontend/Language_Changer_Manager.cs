using Brasshelm.Game.Content;
using Brasshelm.Platform;
using Brasshelm.Platform.Text;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The game's own text table: one language file loaded at a time, looked up by key. The first manager
/// survives scene loads and stays in charge; a later one destroys its own object at once. The language
/// number is the interface language chosen on the language panel (the player's one choice drives this
/// table too); the stored "language_selected" only marks that the panel has been offered.
/// </summary>
public class Language_Changer_Manager : Script
{
    public static Language_Changer_Manager? Instance => MissionState.Current.language_manager as Language_Changer_Manager;
    private static bool objCreated { get => MissionState.Current.language_manager_created; set => MissionState.Current.language_manager_created = value; }

    /// <summary>One file per language, index = language number.</summary>
    public List<TextFile?> languageFiles = new();
    public int Current_Language_Number;
    public Dictionary<int, string> lang_dictionary = new();
    public Dictionary<string, string> key_text_dictionary = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (!objCreated)
        {
            Obj.KeepAcrossScenes();
            MissionState.Current.language_manager = this;
            objCreated = true;
        }
        else
        {
            Engine.DestroyNow(Obj);
            return;
        }
        if (languageFiles.Count == 0) languageFiles = GameLanguages.LanguageFiles();
        language_has_been_changed();
    }

    private int ChosenLanguage() => Localizer.Of(Engine).CurrentNumber;

    /// <summary>Loads the current language's file into the maps (no file at that number leaves them empty).</summary>
    public void language_has_been_changed()
    {
        Current_Language_Number = ChosenLanguage();
        lang_dictionary.Clear();
        key_text_dictionary.Clear();
        if (Current_Language_Number < 0 || Current_Language_Number >= languageFiles.Count) return;
        var file = languageFiles[Current_Language_Number];
        if (file == null) return;
        var table = LanguageFile.Read(file.Bytes, file.Name);
        if (table == null) return;
        lang_dictionary[table.Id] = table.Name;
        foreach (var (k, v) in table.Entries) key_text_dictionary[k] = v;
    }

    /// <summary>The translation of a key; the key itself in a release build, "Undefined" in a development build, when there is none.</summary>
    public string GetText(string key)
    {
        Current_Language_Number = ChosenLanguage();
        if (lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.TryGetValue(key, out var text))
            return Current_Language_Number == 5 ? ArabicShaper.Shape(text) : text;
        return Platform.Input.Device.IsDevelopmentBuild ? Localizer.Undefined : key;
    }
}
