using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Environments;

public enum start_effects { random = 0, random_after = 1, public_seq = 2, seq = 3 }

public enum fog_checker { use_fog = 0, no_fog = 1 }

/// <summary>
/// Dresses the mission when it starts: picks one of the environment's skies (at random or by the
/// level, as the mode says), sets the ambient light (and in mode `random_after` the sun's colour)
/// and the fog. A level whose environment asks for light fog (`should_not_fog`) gets the lowest
/// density in modes `random` and `random_after`.
/// Each sky carries its own fog colour and sun light beside its ambient colour: the ambient light
/// of this renderer is a dark term, so fogging or lighting the sun with it would darken the view.
/// </summary>
public class env_start_meta : Script
{
    public List<SkyMaterial?> skyboxes = new();
    public List<Colour> ambient_color = new();
    /// <summary>Fog colour per sky (same index).</summary>
    public List<Colour> fog_color = new();
    /// <summary>The sun's light per sky (same index), for mode `random_after`.</summary>
    public List<Colour> light_color = new();
    public List<int> public_seq_array = new();
    public int random_after_no;
    public start_effects start_effects_type = start_effects.random;
    public float fog_intial_value = 0.002f;
    public float fog_final_value = 0.003f;
    public fog_checker fog_value = fog_checker.use_fog;
    /// <summary>The scene's sun (this renderer's one directional light).</summary>
    public SceneLighting? dir_light;

    protected override void Start()
    {
        if (skyboxes.Count == 0) return;
        int a = Rand.Range(0, skyboxes.Count);
        int level = GameManager.Level;
        switch (start_effects_type)
        {
            case start_effects.random_after:
                if (level <= random_after_no && level >= 0 && level < public_seq_array.Count) a = public_seq_array[level];
                break;
            case start_effects.public_seq:
                if (level >= 0 && level < public_seq_array.Count && public_seq_array[level] != -1) a = public_seq_array[level];
                break;
            case start_effects.seq:
                return;
        }
        if (a < 0 || a >= skyboxes.Count) return;

        var lighting = RenderSettings.For(Engine);
        if (skyboxes[a] is { } sky) lighting.Sky = sky with { SunDirection = lighting.Sky.SunDirection };
        if (a < ambient_color.Count) lighting.Ambient = ambient_color[a];
        if (start_effects_type == start_effects.random_after && dir_light != null && a < light_color.Count) dir_light.LightColour = light_color[a];

        if (fog_value == fog_checker.no_fog) return;
        lighting.Fog = true;
        if (a < fog_color.Count) lighting.FogColour = fog_color[a];
        lighting.FogDensity = Rand.Range(fog_intial_value, fog_final_value);
        if (start_effects_type is start_effects.random or start_effects.random_after
            && SceneObject.FindWithTag(Tags.Env)?.GetScript<array_start_pos>() is { should_not_fog: true })
            lighting.FogDensity = fog_intial_value;
    }

    /// <summary>A fresh fog density within the range (bound to a control; no script calls it).</summary>
    public void fog_settings()
    {
        if (fog_value == fog_checker.use_fog) RenderSettings.For(Engine).FogDensity = Rand.Range(fog_intial_value, fog_final_value);
    }

    /// <summary>The start-up of one environment as its content gives it.</summary>
    public static env_start_meta From(Content.EnvironmentStartEntry e, SceneLighting sun) => new()
    {
        skyboxes = e.Skies.Select(s => (SkyMaterial?)new SkyMaterial
        {
            Name = s.Name,
            Zenith = Content.EnvironmentStart.ParseColour(s.Zenith),
            Horizon = Content.EnvironmentStart.ParseColour(s.Horizon),
            Ground = Content.EnvironmentStart.ParseColour(s.Ground),
            SunColour = Content.EnvironmentStart.ParseColour(s.Sun),
            SunSize = s.SunSize,
        }).ToList(),
        ambient_color = e.Skies.Select(s => Content.EnvironmentStart.ParseColour(s.Ambient)).ToList(),
        fog_color = e.Skies.Select(s => Content.EnvironmentStart.ParseColour(s.FogColour)).ToList(),
        light_color = e.Skies.Select(s => Content.EnvironmentStart.ParseColour(s.Light)).ToList(),
        public_seq_array = e.PublicSeqArray.ToList(),
        random_after_no = e.RandomAfterNo,
        start_effects_type = Enum.Parse<start_effects>(e.Mode),
        fog_intial_value = e.FogInitialValue,
        fog_final_value = e.FogFinalValue,
        fog_value = Enum.Parse<fog_checker>(e.Fog),
        dir_light = sun,
    };
}
