/*
 * Hands a template library the builder of a three-level object: a root with the flight script and
 * the looks script, a model below it, and a smoke emitter below the model.
 */
using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission.Items;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>The air strike's jet: its flight script, and its model carried ahead of and above the line it flies, so it crosses the view.</summary>
public static class ItemTemplates
{
    public const string Jet = "air_strike_jet";

    /// <summary>
    /// Passes the method, not a finished jet, so BuildJet runs only when it is called through the
    /// library.
    /// </summary>
    public static void Register(TemplateLibrary library) => library.Register(Jet, BuildJet);

    public static SceneObject BuildJet()
    {
        var root = new SceneObject(Jet);
        var run = root.AddScript(new air_strike_movement());
        var model = new SceneObject("model");
        model.SetParent(root, false);
        model.LocalPosition = jet_looks.ModelOffset;
        model.LocalRotation = Euler.ToQuaternion(-3f, 0f, -12f);
        model.AddScript(new ModelView { Model = VehicleLooks.Jet() });
        var exhaust = new SceneObject("exhaust");
        // Hangs from the model, not the root, so the smoke's source shares the model's offset and
        // tilt.
        exhaust.SetParent(model, false);
        exhaust.LocalPosition = new Vector3(0, 0, -7.8f);
        var burner = exhaust.AddScript(new ParticleEmitter());
        // The preset goes on before the values below, so that they override it.
        burner.Apply(ParticlePreset.Smoke);
        burner.Direction = -Vector3.UnitZ;
        burner.Rate = 40f;
        burner.StartSize = 0.8f;
        burner.EndSize = 3f;
        burner.LifetimeMin = 0.8f;
        burner.LifetimeMax = 1.4f;
        burner.StartColour = new Colour(0.6f, 0.6f, 0.6f, 0.35f);
        root.AddScript(new jet_looks { run = run, model = model, flyby = PlayerSounds.Get("jet_flyby") });
        return root;
    }
}
