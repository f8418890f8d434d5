using System.Globalization;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Content;

/// <summary>One sky an environment can start with, and the colours that go with it.</summary>
public sealed class StartSky
{
    public string Name { get; init; } = "";
    public string Zenith { get; init; } = "";
    public string Horizon { get; init; } = "";
    public string Ground { get; init; } = "";
    public string Sun { get; init; } = "";
    public float SunSize { get; init; } = 2.5f;
    /// <summary>The ambient light under this sky.</summary>
    public string Ambient { get; init; } = "";
    /// <summary>The fog's colour: the haze of the horizon (the ambient light is far too dark to fog with).</summary>
    public string FogColour { get; init; } = "";
    /// <summary>The sun's light, given to the scene's sun in mode "random_after".</summary>
    public string Light { get; init; } = "";
}

/// <summary>How one environment dresses the mission at start: its skies, their colours, the fog range and the mode.</summary>
public sealed class EnvironmentStartEntry
{
    public string Name { get; init; } = "";
    /// <summary>"random", "random_after", "public_seq" or "seq".</summary>
    public string Mode { get; init; } = "random";
    public int RandomAfterNo { get; init; }
    public List<int> PublicSeqArray { get; init; } = new();
    /// <summary>"use_fog" or "no_fog".</summary>
    public string Fog { get; init; } = "use_fog";
    public float FogInitialValue { get; init; } = 0.002f;
    public float FogFinalValue { get; init; } = 0.003f;
    public List<StartSky> Skies { get; init; } = new();
}

/// <summary>environment_start.json: one entry per environment of environments.json, in the same order.</summary>
public sealed class EnvironmentStart
{
    public const float MaxFogDensity = 0.05f;
    public static readonly IReadOnlyList<string> Modes = new[] { "random", "random_after", "public_seq", "seq" };
    public static readonly IReadOnlyList<string> FogValues = new[] { "use_fog", "no_fog" };

    public List<EnvironmentStartEntry> Environments { get; init; } = new();

    // Immutable once read: the embedded file is the same for every run.
    private static readonly Lazy<EnvironmentStart> Loaded = new(() => Parse(MissionContent.Resource("environment_start.json"), MissionContent.Load()));

    public static EnvironmentStart Load() => Loaded.Value;

    /// <summary>Reads and checks the file against the environments it dresses.</summary>
    public static EnvironmentStart Parse(string json, MissionContent content)
    {
        const string f = "environment_start.json";
        var file = MissionContent.Read<EnvironmentStart>(f, json);
        if (file.Environments.Count != content.Environments.Count)
            throw new ContentException($"{f}: {file.Environments.Count} environments, environments.json has {content.Environments.Count}");
        for (int e = 0; e < file.Environments.Count; e++)
        {
            var env = file.Environments[e];
            string w = $"{f}: environment {e}";
            if (env.Name != content.Environments[e].Data.Name) throw new ContentException($"{w}: name {env.Name} is not {content.Environments[e].Data.Name}");
            w += $" ({env.Name})";
            if (!Modes.Contains(env.Mode)) throw new ContentException($"{w}: mode {env.Mode} is not one of {string.Join(", ", Modes)}");
            if (!FogValues.Contains(env.Fog)) throw new ContentException($"{w}: fog {env.Fog} is not one of {string.Join(", ", FogValues)}");
            if (!float.IsFinite(env.FogInitialValue) || !float.IsFinite(env.FogFinalValue) || env.FogInitialValue < 0f
                || env.FogFinalValue < env.FogInitialValue || env.FogFinalValue > MaxFogDensity)
                throw new ContentException($"{w}: fog values must run from 0 up to at most {MaxFogDensity}, the initial not above the final");
            if (env.Skies.Count == 0) throw new ContentException($"{w}: no skies");
            for (int s = 0; s < env.Skies.Count; s++)
            {
                var sky = env.Skies[s];
                string ws = $"{w}: sky {s}";
                foreach (var (field, value) in new[] { ("zenith", sky.Zenith), ("horizon", sky.Horizon), ("ground", sky.Ground), ("sun", sky.Sun),
                             ("ambient", sky.Ambient), ("fog_colour", sky.FogColour), ("light", sky.Light) })
                    Colour(ws, field, value);
                if (!float.IsFinite(sky.SunSize) || sky.SunSize <= 0f || sky.SunSize > 20f) throw new ContentException($"{ws}: sun_size {sky.SunSize} is not above 0 and at most 20");
            }
            for (int i = 0; i < env.PublicSeqArray.Count; i++)
            {
                int a = env.PublicSeqArray[i];
                // "random_after" takes its entries as they are up to random_after_no, so they must all be skies; -1 means a random sky in "public_seq".
                bool followed = env.Mode == "random_after" && i <= env.RandomAfterNo;
                if (a >= env.Skies.Count || a < (followed ? 0 : -1))
                    throw new ContentException($"{w}: public_seq_array[{i}] = {a} is not a sky{(followed ? "" : " or -1")}");
            }
        }
        return file;
    }

    /// <summary>A colour written as six hexadecimal digits.</summary>
    public static Colour ParseColour(string hex) => Brasshelm.Platform.Rendering.Colour.Hex(uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    private static void Colour(string where, string field, string value)
    {
        if (value.Length != 6 || !uint.TryParse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw new ContentException($"{where}: {field} \"{value}\" is not six hexadecimal digits");
    }
}
