/*
 * Loads a scene in a coroutine while Update animates the waiting text on its own frame count. The
 * start methods launch AsynchronousLoad, which holds back activation until the finished state has
 * been displayed. The two sides share only the loaded flag: the coroutine sets it, which ends its
 * loop and stops the dots from cycling.
 */
using System.Collections;
using System.Globalization;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The loading panel between the menu and a mission: loads the scene in the background, shows a
/// percentage and a bar, animates the dots, rotates the tips, holds the finished load at 99% for
/// fifteen frames, shows "DONE" and lets the new scene replace the old one.
/// </summary>
public class loading_text : Script
{
    public UiText? loading_string;
    public List<SceneObject?> objs = new();
    public UiText? percentage_loaded;
    public UiImage? loading_bar;
    public List<SceneObject> tip_text = new();
    public int changer;
    public int looper;
    public bool loaded;
    public bool next_pressed;
    public int counter;

    protected override void OnEnable()
    {
        foreach (var t in tip_text) t.SetActive(false);
        loaded = false;
        foreach (var o in objs) o?.SetActive(false);
    }

    protected override void Update()
    {
        // Seven of every eight frames stop here; on the eighth the dots advance and a random tip
        // is picked, which may be the same one again.
        looper++;
        if (looper <= 7) return;
        changer++;
        looper = 0;
        assign_string();
        if (tip_text.Count == 0) return;
        foreach (var t in tip_text) t.SetActive(false);
        tip_text[Rand.Range(0, tip_text.Count)].SetActive(true);
    }

    public void assign_string()
    {
        if (loading_string == null) return;
        // Successive changer values 1, 2, 3 give one, two and three dots, then the cycle repeats.
        loading_string.Text = loaded ? " ..." : (changer % 3) switch
        {
            0 => " ...",
            1 => " .",
            _ => " ..",
        };
    }

    public void start_loading(string scene_name) => StartRoutine(AsynchronousLoad(scene_name));

    public void start_loading_loaded() => StartRoutine(AsynchronousLoad(Engine.Scenes.ActiveSceneName));

    public void onlick_next_pressed()
    {
        if (loaded) next_pressed = true;
    }

    public IEnumerator AsynchronousLoad(string scene)
    {
        yield return null;
        var op = Engine.Scenes.LoadSceneAsync(scene);
        // Set before the loop so that the new scene cannot replace this one before "DONE" is
        // written.
        op.AllowSceneActivation = false;
        while (!op.IsDone && !loaded)
        {
            float p = op.Progress;
            // Progress 0.9 counts as complete, so 0.45 reads as 50% while the bar itself takes the
            // raw 0.45.
            float shown = Math.Clamp(p / 0.9f, 0f, 1f);
            int percentage = (int)(shown * 100f);
            if (loading_bar != null) loading_bar.FillAmount = p;
            if (p != 0.9f)
            {
                if (percentage_loaded != null) percentage_loaded.Text = percentage.ToString(CultureInfo.InvariantCulture) + "%";
            }
            else if (counter < 15)
            {
                // Runs while counter is 0 to 14, one pass a frame; the next pass goes to the
                // branch below.
                if (loading_bar != null) loading_bar.FillAmount = 0.98f;
                counter++;
                if (percentage_loaded != null) percentage_loaded.Text = "99%";
            }
            else
            {
                loaded = true;
                if (percentage_loaded != null)
                {
                    percentage_loaded.Text = "DONE";
                    // Without a translation hook the plain "DONE" stays.
                    if (MissionHooks.get_text is { } translate) percentage_loaded.Text = translate("DONE");
                    // a right-to-left answer comes shaped and is laid out from the right
                    percentage_loaded.RightToLeft = Platform.Text.ArabicShaper.HasArabic(percentage_loaded.Text);
                }
                if (loading_bar != null) loading_bar.FillAmount = 1f;
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
