/*
 * Feeds demo recording and playback with a mission's starting state and with the facts that tell
 * whether a replay matches. Capture writes the mission state's simple fields and the sound
 * stream's position as name and text pairs, and Restore reads the same pairs back, so the two must
 * agree on names and text formats. One reflected field list, built once, serves both. The settings
 * and content hash are only reported here; Restore applies neither.
 */
using System.Globalization;
using System.Reflection;
using Brasshelm.Platform;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Settings;
using Brasshelm.Game.Stored;

namespace Brasshelm.Game;

/// <summary>
/// What the demo recorder and player need of the game: the mission's scene starts a demo, the
/// mission state's plain values carry into it, the settings that change play are named in its
/// header, and the content that decides play is hashed.
/// </summary>
internal sealed class GameDemos : IDemoSubject
{
    public static readonly GameDemos Instance = new();

    // Values of the state that stand for objects of the engine that made them (a replay makes its own).
    private static readonly HashSet<string> NotCarried = [nameof(MissionState.language_manager_created), nameof(MissionState.custom_ins_started)];

    /// <summary>
    /// Takes writable public instance fields of four simple types, so a new field of such a type on
    /// the state joins demos by itself unless it is named in NotCarried, and one of another type is
    /// left out. Reflection promises no field order, hence the ordinal sort, which keeps captures
    /// in a stable order.
    /// </summary>
    private static readonly FieldInfo[] Carried = typeof(MissionState).GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => !f.IsInitOnly && !NotCarried.Contains(f.Name) && (f.FieldType == typeof(int) || f.FieldType == typeof(bool) || f.FieldType == typeof(float) || f.FieldType == typeof(string)))
        .OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reads and hashes the content on first use only; later calls reuse the result.
    /// </summary>
    private static readonly Lazy<string> Hash = new(HashContent);

    public string ContentHash => Hash.Value;

    public bool Records(string scene) => scene == SceneNames.Mission;

    public int Level(Engine engine) => engine.Service<MissionState>().Level;

    public void Capture(Engine engine, List<KeyValuePair<string, string>> into)
    {
        var state = engine.Service<MissionState>();
        foreach (var f in Carried) into.Add(new(f.Name, Text(f.GetValue(state))));
        into.Add(new(SoundDrawsKey, engine.Service<Audio.SoundDraws>().State.ToString("x16", CultureInfo.InvariantCulture)));
    }

    // The sounds' own stream picks among the variants of a cue, whose lengths time the captions and queued cues.
    private const string SoundDrawsKey = "sound_draws";

    /// <summary>
    /// Matches by name, so the order of the pairs does not matter. A name with no carried field is
    /// ignored, and a value that does not parse leaves its field as it was.
    /// </summary>
    public void Restore(Engine engine, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        var state = engine.Service<MissionState>();
        foreach (var (name, value) in values)
        {
            if (name == SoundDrawsKey && ulong.TryParse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong draws))
                engine.Service<Audio.SoundDraws>().State = draws;
            var f = Array.Find(Carried, x => x.Name == name);
            if (f == null) continue;
            // Each branch mirrors Text: a float is read as the hex of its bits, not as a decimal,
            // so "3fc00000" gives exactly 1.5.
            object? v = f.FieldType == typeof(int) ? int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : null
                : f.FieldType == typeof(bool) ? bool.TryParse(value, out bool b) ? b : null
                : f.FieldType == typeof(float) ? uint.TryParse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits) ? BitConverter.UInt32BitsToSingle(bits) : null
                : value;
            if (v != null) f.SetValue(state, v);
        }
    }

    /// <summary>
    /// Floats go out as their raw bits because a rounded decimal could start a replay slightly off.
    /// A null string becomes empty text, the same as an empty one.
    /// </summary>
    private static string Text(object? v) => v switch
    {
        null => "",
        float x => BitConverter.SingleToUInt32Bits(x).ToString("x8", CultureInfo.InvariantCulture),
        int x => x.ToString(CultureInfo.InvariantCulture),
        bool x => x ? "True" : "False",
        _ => v.ToString() ?? "",
    };

    public void PlaySettings(Engine engine, List<KeyValuePair<string, string>> into)
    {
        var s = engine.Settings;
        void Add(string key)
        {
            // A key the settings do not know is left out rather than written with a default.
            if (!s.TryGetKind(key, out var kind)) return;
            into.Add(new(key, kind switch
            {
                SettingKind.Int => s.GetInt(key).ToString(CultureInfo.InvariantCulture),
                SettingKind.Float => s.GetFloat(key).ToString("0.###", CultureInfo.InvariantCulture),
                _ => s.GetString(key),
            }));
        }
        foreach (var k in new[] { StoredKeys.control_scheme, StoredKeys.sen_value, StoredKeys.invert_vertical_aim, StoredKeys.scope_sensitivity_mode,
                     StoredKeys.mouse_cpi, StoredKeys.difficulty, StoredKeys.weapon_sel_1 })
            Add(k);
        // The weapon keys depend on the selected rifle, so only that rifle's clip size, damage and
        // zoom are listed.
        int rifle = s.GetInt(StoredKeys.weapon_sel_1, 1);
        Add(StoredKeys.weapon_clipsize(rifle));
        Add(StoredKeys.weapon_damage(rifle));
        Add(StoredKeys.weapon_zoom(rifle));
        foreach (var k in new[] { StoredKeys.medic_pack_count, StoredKeys.air_strike_count, StoredKeys.shield_count, StoredKeys.armour_equipped,
                     StoredKeys.rocket_count, StoredKeys.grenade_count })
            Add(k);
    }

    public string Summary(Engine engine)
    {
        engine.MakeCurrent();
        return Scenes.GameSetup.Summary(engine);
    }

    /// <summary>SHA-256 of every data file of the game's content (the JSON tables), in name order.</summary>
    private static string HashContent()
    {
        var asm = typeof(GameDemos).Assembly;
        var all = new MemoryStream();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith("Brasshelm.Game.content.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var s = asm.GetManifestResourceStream(name)!;
            // The name goes in ahead of the bytes, so renaming a table or moving data between
            // tables changes the hash too.
            all.Write(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            s.CopyTo(all);
        }
        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(all.ToArray(), hash);
        return Convert.ToHexStringLower(hash);
    }
}
