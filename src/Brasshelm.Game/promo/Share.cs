using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Promo;

/// <summary>
/// The share call. Phones hand title, subject and text to the system's share sheet; the desktop puts
/// the three on the clipboard and says so in a short notice.
/// </summary>
public class Share : Script
{
    public const string share_title = "Brasshelm";
    public const string share_subject = "Real awesome game";
    public const string share_text_start = "Try this game as a challenge ";
    /// <summary>How long the "copied" notice stays, in real seconds.</summary>
    public const float notice_seconds = 2.5f;

    public string title = "";
    public string content = "";
    /// <summary>The notice shown after the text has been copied (desktop).</summary>
    public SceneObject? copied_notice;

    private Routine? _notice;

    /// <summary>The text shared: the invitation ending in the game's store link.</summary>
    public static string share_text => share_text_start + links.rate_us_link;

    protected override void Start()
    {
        copied_notice?.SetActive(false);
        // No share plug-in exists off the phone; the log says so as it does there.
        if (Device.Platform == DevicePlatform.Android) Log.Info("sharePluginClass is null");
    }

    public void share_game()
    {
        Log.Info("share call start");
        if (Device.Platform == DevicePlatform.Desktop)
        {
            Device.SetClipboardText(share_title + "\n" + share_subject + "\n" + share_text);
            show_copied();
        }
        Log.Info("share call end");
    }

    /// <summary>Shows the "copied" notice for a while: after sharing, and after a link that could not be opened went on the clipboard.</summary>
    public void show_copied()
    {
        if (copied_notice == null) return;
        StopRoutine(_notice);
        _notice = StartRoutine(show_notice());
    }

    private IEnumerator show_notice()
    {
        copied_notice!.SetActive(true);
        yield return new WaitRealSeconds(notice_seconds);
        copied_notice.SetActive(false);
    }
}
