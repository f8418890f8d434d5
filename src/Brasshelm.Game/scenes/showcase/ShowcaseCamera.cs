/*
 * Derives the view from the frame count alone and, when it changes, sets the camera's place and
 * lens and switches on the one weapon that view names.
 */
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;


namespace Brasshelm.Game.Scenes.Showcase;

/// <summary>Moves the showcase camera through its views by frame count, so a given frame always shows the same view.</summary>
public sealed class ShowcaseCamera : Script
{
    public List<ShowcaseView> Views { get; set; } = new();
    public List<SceneObject> Weapons { get; set; } = new();
    /// <summary>
    /// Starts at -1, which no view has, so the first LateUpdate always applies a view.
    /// </summary>
    public int Current { get; private set; } = -1;

    protected override void LateUpdate()
    {
        if (Views.Count == 0) return;
        // Integer division, then wrap: at 120 frames a view, frame 250 shows view 2, and 14 views
        // start again at frame 1680.
        int v = Engine.Time.FrameCount / ShowcaseScene.FramesPerView % Views.Count;
        if (v == Current) return;
        Current = v;
        var view = Views[v];
        Obj.Position = view.From;
        Obj.Rotation = Euler.LookRotation(view.To - view.From);
        var cam = Obj.GetScript<Camera>();
        if (cam != null)
        {
            cam.FieldOfView = view.FieldOfView;
            // A weapon hangs close to the eye, and a near plane at 0.3 could cut into it.
            cam.Near = view.Weapon >= 0 ? 0.03f : 0.3f;
        }
        for (int i = 0; i < Weapons.Count; i++) Weapons[i].SetActive(i == view.Weapon);
    }
}
