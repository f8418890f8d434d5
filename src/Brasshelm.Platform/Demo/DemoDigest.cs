using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Demo;

/// <summary>
/// A digest of where a mission stands: the clock, the random stream, every stored setting, the
/// game's run-wide values, and the name, activity, position and rotation of every object of the
/// scene (those kept across scene loads left out), bit for bit. Two runs with the same digest stand
/// at the same point.
/// </summary>
public static class DemoDigest
{
    public static string Of(Engine engine, IDemoSubject subject)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(string.Join("\n", Lines(engine, subject)));
        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(text, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>What the digest is taken over, a line a value (floats as their bits), for finding where two runs part.</summary>
    public static List<string> Lines(Engine engine, IDemoSubject subject)
    {
        var lines = new List<string>();
        var c = engine.FrameStartClock;
        lines.Add(FormattableString.Invariant($"clock {c.GameTime:R} {c.RealTime:R} {c.FrameCount} {c.Accumulator:R} {c.TickAccumulator:R} {c.FixedStepCount} {c.TickCount} {Bits(c.TimeScale)}"));
        lines.Add(FormattableString.Invariant($"random {(engine.Random is SeededRandom r ? r.State : 0):x16}"));
        foreach (var s in DemoSettings.Capture(engine.Settings))
            lines.Add(FormattableString.Invariant($"setting {s.Key} {s.Kind} {s.Int} {Bits(s.Float)} {s.Text}"));
        var pairs = new List<KeyValuePair<string, string>>();
        subject.Capture(engine, pairs);
        foreach (var (k, v) in pairs) lines.Add($"state {k} {v}");
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            if (!x.IsLive || RootOf(x).SurvivesSceneLoad) continue;
            var p = x.Position;
            var q = x.Rotation;
            lines.Add($"object {x.Name} {x.ActiveInHierarchy} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
        }
        return lines;
    }

    private static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }
}

/// <summary>Every stored setting, by key, as a demo carries them; and setting a store to them.</summary>
public static class DemoSettings
{
    public static List<DemoSetting> Capture(SettingsStore store)
    {
        var list = new List<DemoSetting>();
        foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (!store.TryGetKind(key, out var kind)) continue;
            list.Add(kind switch
            {
                SettingKind.Int => new DemoSetting(key, kind, store.GetInt(key), 0, ""),
                SettingKind.Float => new DemoSetting(key, kind, 0, store.GetFloat(key), ""),
                _ => new DemoSetting(key, kind, 0, 0, store.GetString(key)),
            });
        }
        return list;
    }

    /// <summary>Makes the store hold exactly these settings.</summary>
    public static void Restore(SettingsStore store, IReadOnlyList<DemoSetting> settings)
    {
        store.DeleteAll();
        foreach (var s in settings)
        {
            switch (s.Kind)
            {
                case SettingKind.Int: store.SetInt(s.Key, s.Int); break;
                case SettingKind.Float: store.SetFloat(s.Key, s.Float); break;
                default: store.SetString(s.Key, s.Text); break;
            }
        }
    }
}
