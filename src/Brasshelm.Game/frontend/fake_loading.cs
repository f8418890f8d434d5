/*
 * Enabling the object empties the bar and reads the duration from the store; Update then adds
 * frame time until that is exceeded and lets the pending operation of preloadingscene_script
 * activate its scene.
 */
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>The start-up bar: fills over the stored "fake_loading_time_factor" seconds, then lets the held main menu in.</summary>
public class fake_loading : Script
{
    /// <summary>
    /// Counts elapsed seconds, not the duration: OnEnable zeroes it, and originalTime holds the
    /// limit.
    /// </summary>
    public float timeToLoad = 5.0f;
    public UiImage? buttonToLoad;
    public bool canRun = true;
    public float originalTime;
    public preloadingscene? preloadingscene_script;

    protected override void OnEnable()
    {
        AssignImage(Obj);
        timeToLoad = 0f;
        originalTime = Prefs.GetFloat(StoredKeys.fake_loading_time_factor);
    }

    /// <summary>Prepares the bar; the argument is not used.</summary>
    public void AssignImage(SceneObject loadImageFrom)
    {
        if (buttonToLoad != null)
        {
            if (buttonToLoad.FillMethod == FillMethod.None) buttonToLoad.FillMethod = FillMethod.Horizontal;
            buttonToLoad.FillAmount = 0f;
        }
        canRun = true;
    }

    protected override void Update()
    {
        if (!canRun) return;
        timeToLoad += Clock.DeltaTime;
        if (buttonToLoad != null) buttonToLoad.FillAmount = originalTime > 0 ? timeToLoad / originalTime : 1f;
        if (timeToLoad > originalTime)
        {
            canRun = false;
            // canRun is already false here, so the release is tried once per enable and
            // asyncOperation has to be set by then.
            if (preloadingscene_script?.asyncOperation is { } op) op.AllowSceneActivation = true;
        }
    }
}
