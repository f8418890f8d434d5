using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>Puts the language manager's translation of its text's design-time string into the text, whenever it is enabled.</summary>
public class Langauge_Changer_UI_Text : Script
{
    public string temp = "";
    public bool save_orignal_word;

    protected override void OnEnable()
    {
        var text = GetScript<UiText>();
        if (text == null) return;
        if (!save_orignal_word)
        {
            temp = text.Text;
            save_orignal_word = true;
        }
        if (Language_Changer_Manager.Instance is { } m)
        {
            text.Text = m.GetText(temp);
            text.RightToLeft = m.Current_Language_Number == 5;
        }
    }
}
