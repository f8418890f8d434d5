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
        var o = new DemoBytesOut(1 << 16);
        var c = engine.FrameStartClock;
        o.Double(c.GameTime); o.Double(c.RealTime); o.Signed(c.FrameCount); o.Double(c.Accumulator); o.Double(c.TickAccumulator);
        o.Signed(c.FixedStepCount); o.Signed(c.TickCount); o.Fixed32(BitConverter.SingleToUInt32Bits(c.TimeScale));
        o.Fixed64(engine.Random is SeededRandom r ? r.State : 0);
        foreach (var s in DemoSettings.Capture(engine.Settings))
        {
            o.String(s.Key); o.Byte((byte)s.Kind); o.Signed(s.Int); o.Fixed32(BitConverter.SingleToUInt32Bits(s.Float)); o.String(s.Text);
        }
        var pairs = new List<KeyValuePair<string, string>>();
        subject.Capture(engine, pairs);
        foreach (var (k, v) in pairs) { o.String(k); o.String(v); }
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            if (!x.IsLive || RootOf(x).SurvivesSceneLoad) continue;
            o.String(x.Name);
            o.Bool(x.ActiveInHierarchy);
            var p = x.Position;
            var q = x.Rotation;
            o.Fixed32(BitConverter.SingleToUInt32Bits(p.X)); o.Fixed32(BitConverter.SingleToUInt32Bits(p.Y)); o.Fixed32(BitConverter.SingleToUInt32Bits(p.Z));
            o.Fixed32(BitConverter.SingleToUInt32Bits(q.X)); o.Fixed32(BitConverter.SingleToUInt32Bits(q.Y));
            o.Fixed32(BitConverter.SingleToUInt32Bits(q.Z)); o.Fixed32(BitConverter.SingleToUInt32Bits(q.W));
        }
        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(o.Span, hash);
        return Convert.ToHexStringLower(hash);
    }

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
