/*
 * Converts a demo between its objects and its file bytes, checking counts, ranges and marks as it
 * reads. For writing, the header goes into a DemoBytesOut first, then one FrameEncoder.Write per
 * frame, then the trailer. For reading, ReadFile loads the bytes, and Read tests the magic,
 * inflates the rest and takes header, frames and trailer in turn. FrameEncoder and FrameDecoder
 * each remember the frame before and start from the same blank state, so a demo needs its own
 * instance and its frames in order. Fields carry no tags, so a writer and its reader must change
 * together.
 */
using System.IO.Compression;
using System.Numerics;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Demo;

/// <summary>
/// The demo file: a magic line, then one deflate stream holding the header, the frames and the
/// trailer. A frame is a varint of which fields changed since the frame before (0 for a frame like
/// the last), then those fields; an end mark closes the frames, and the trailer holds the frame
/// count, the summary line and the digest of the end state.
/// </summary>
public static class DemoCodec
{
    /// <summary>
    /// ReadHeader accepts this number alone. A change to the layout calls for a new one, or files
    /// of the old layout would be misread.
    /// </summary>
    public const int FormatVersion = 1;
    public static ReadOnlySpan<byte> Magic => "BHDEMO\n"u8;
    public const string Extension = ".demo";

    // Bounds of what a file may hold, far above any real run.
    public const int MaxFrames = 2_000_000;
    /// <summary>
    /// Caps both the stored file and the data it unpacks to. 32 MiB also fits the int that ReadFile
    /// passes on.
    /// </summary>
    public const long MaxBytes = 32L << 20;
    public const int MaxText = 1024, MaxKeys = 128, MaxTouches = 32, MaxSettings = 4096, MaxPairs = 1024, MaxString = 4096;

    /// <summary>
    /// These values are stored in the file, and a frame's fields follow its mask in ascending bit
    /// order. EndBit stands alone, in the place of a frame's mask.
    /// </summary>
    internal const int DtBit = 1, FlagsBit = 2, MouseBit = 4, ButtonsBit = 8, PressedBit = 16, WheelBit = 32,
        KeysDownBit = 64, KeysPressedBit = 128, TextBit = 256, TouchesBit = 512, MotionBit = 1024, EndBit = 2048;
    /// <summary>
    /// Bits 0 to 11: 2048 * 2 - 1 = 4095.
    /// </summary>
    private const int KnownBits = EndBit * 2 - 1;

    /// <summary>
    /// The order of these calls is the layout: ReadHeader takes the same fields in the same order,
    /// and one field too many or too few shifts the meaning of what follows it.
    /// </summary>
    internal static void WriteHeader(DemoBytesOut o, DemoHeader h)
    {
        o.Varint((ulong)h.Format);
        o.String(h.GameVersion);
        o.String(h.ContentHash);
        o.String(h.Recorded);
        o.String(h.Scene);
        o.Signed(h.Level);
        o.Signed(h.Seed);
        o.Bool(h.Autoplay);
        o.Bool(h.AutoplayPlaysOn);
        o.Bool(h.Dev);
        o.Bool(h.EnteredInFrame);
        WritePairs(o, h.Play);
        o.Varint((ulong)h.Settings.Count);
        foreach (var s in h.Settings)
        {
            o.String(s.Key);
            o.Byte((byte)s.Kind);
            // The kind byte tells the reader which form of value follows. Only that one is stored;
            // the other two come back as 0 or empty text.
            switch (s.Kind)
            {
                case SettingKind.Int: o.Signed(s.Int); break;
                case SettingKind.Float: o.Fixed32(BitConverter.SingleToUInt32Bits(s.Float)); break;
                default: o.String(s.Text); break;
            }
        }
        WritePairs(o, h.Game);
        // The flag keeps a null state apart from a state of 0.
        o.Bool(h.RandomState.HasValue);
        if (h.RandomState is ulong r) o.Fixed64(r);
        var c = h.Clock;
        // Clock fractions go out as raw bits, so the replay starts from exactly the recorded
        // values without rounding.
        o.Fixed32(BitConverter.SingleToUInt32Bits(c.DeltaTime));
        o.Fixed32(BitConverter.SingleToUInt32Bits(c.UnscaledDeltaTime));
        o.Double(c.GameTime);
        o.Double(c.RealTime);
        o.Signed(c.FrameCount);
        o.Double(c.Accumulator);
        o.Signed(c.FixedStepCount);
        o.Signed(c.FixedStepsThisFrame);
        o.Signed(c.FixedStepIndex);
        o.Double(c.TickAccumulator);
        o.Signed(c.TickCount);
        o.Fixed32(BitConverter.SingleToUInt32Bits(c.TimeScale));
        var i = h.Input;
        o.Varint((ulong)i.Keys.Length);
        foreach (var k in i.Keys) o.Varint((ulong)k);
        o.Byte((byte)i.Buttons);
        o.Varint((ulong)i.Touches.Length);
        foreach (var t in i.Touches)
        {
            o.Signed(t.FingerId);
            WriteVector(o, t.Position);
            WriteVector(o, t.DeltaPosition);
            o.Byte((byte)t.Phase);
            o.Signed(t.TapCount);
            WriteVector(o, t.StartPosition);
        }
        WriteVector(o, i.MousePosition);
        o.Bool(i.CaptureCursor);
        // Raw bits can also carry negative infinity, which is the header's default for this time.
        o.Double(i.LastTapTime);
        WriteVector(o, i.LastTapPosition);
        o.Signed(i.LastTapCount);
    }

    private static void WritePairs(DemoBytesOut o, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        o.Varint((ulong)pairs.Count);
        foreach (var (k, v) in pairs) { o.String(k); o.String(v); }
    }

    private static void WriteVector(DemoBytesOut o, Vector2 v) { o.Float(v.X); o.Float(v.Y); }

    /// <summary>
    /// EndBit sits where the next frame's mask would be, which is how Read learns that the frames
    /// are over. The count repeats what the reader tallies for itself and so exposes lost or extra
    /// frames.
    /// </summary>
    internal static void WriteTrailer(DemoBytesOut o, int frames, string summary, string digest)
    {
        o.Varint(EndBit);
        o.Varint((ulong)frames);
        o.String(summary);
        o.String(digest);
    }

    /// <summary>Reads a demo file; a file that is not a whole demo of this format is a <see cref="DemoFormatException"/>.</summary>
    /// <param name="unfinished">take a demo cut off after a whole frame (the game stopped without ending it): the frames it holds, no summary or digest</param>
    public static DemoRecording ReadFile(string path, bool unfinished = false)
    {
        byte[] data;
        try
        {
            // The file the player names, wherever a link to it leads; a FIFO or a device named as a
            // demo is refused rather than waited on, and the read stops past the cap.
            string full = Path.GetFullPath(path);
            var named = new FileInfo(full);
            // Follows a chain of links to its final target. A path that is not a link, or whose
            // target comes back null, is used as it stands.
            string target = named.LinkTarget != null ? named.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full;
            // The DemoFormatException for a null result passes by both handlers below, since
            // neither matches its type, and keeps its own message.
            data = Hosting.DataFile.ReadAll(Path.GetDirectoryName(target)!, Path.GetFileName(target), (int)MaxBytes)
                ?? throw new DemoFormatException("there is no such file");
        }
        catch (Hosting.DataFile.TooLargeException)
        {
            throw new DemoFormatException($"the file is more than {MaxBytes >> 20} MB, more than a demo may be");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Turns file-system and bad-path errors into the type a caller already handles for a
            // bad demo.
            throw new DemoFormatException($"cannot read it ({e.Message})");
        }
        return Read(data, unfinished);
    }

    /// <summary>Reads a demo from its bytes (the magic line and the compressed stream).</summary>
    public static DemoRecording Read(ReadOnlySpan<byte> file, bool unfinished = false)
    {
        // The length is tested first, because slicing a shorter span would throw a different
        // exception.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new DemoFormatException("it is not a demo file (no demo mark at its start)");
        byte[] body = Inflate(file[Magic.Length..], unfinished);
        var r = new DemoBytesIn(body);
        var header = ReadHeader(ref r);
        var frames = new List<DemoFrame>();
        var decoder = new FrameDecoder();
        while (true)
        {
            if (r.AtEnd)
            {
                // Running out of data is accepted only here, between frames, and only with at
                // least one frame read. A cut inside a frame makes one of the reads throw, even
                // when unfinished is set.
                if (unfinished && frames.Count > 0) return new DemoRecording { Header = header, Frames = frames, Summary = "", Digest = "", Unfinished = true };
                throw new DemoFormatException($"it ends after {frames.Count} frames without its end mark (the recording was cut off)");
            }
            // Clamped before the cast: an oversized mask becomes int.MaxValue and fails the next
            // test instead of losing its high bits.
            int mask = (int)Math.Min(r.Varint(), int.MaxValue);
            if ((mask & ~KnownBits) != 0) throw new DemoFormatException($"a frame has fields this version does not know (mask {mask}; damaged data)");
            if ((mask & EndBit) != 0)
            {
                if (mask != EndBit) throw new DemoFormatException("the end mark carries frame fields (damaged data)");
                break;
            }
            // MaxBytes alone does not bound the list: an unchanged frame takes a single byte, so
            // 32 MiB could hold over 33 million of them.
            if (frames.Count >= MaxFrames) throw new DemoFormatException($"the file holds more than the {MaxFrames} frames a demo may hold");
            frames.Add(decoder.Read(ref r, mask));
        }
        ulong count = r.Varint();
        if (count != (ulong)frames.Count) throw new DemoFormatException($"the file says {count} frames but holds {frames.Count} (damaged data)");
        string summary = r.String(MaxString), digest = r.String(MaxString);
        // A whole demo stops exactly at its digest, so leftover bytes mean that the reads went out
        // of step or that something was appended.
        if (!r.AtEnd) throw new DemoFormatException("there is data after the demo's end (damaged data)");
        return new DemoRecording { Header = header, Frames = frames, Summary = summary, Digest = digest };
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed, bool unfinished)
    {
        using var input = new MemoryStream(compressed.ToArray());
        using var z = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buf = new byte[65536];
        try
        {
            int n;
            while ((n = z.Read(buf)) > 0)
            {
                // Tested before the chunk is stored, so a small file that unpacks to a huge size
                // is stopped at the cap rather than filling memory.
                if (output.Length + n > MaxBytes) throw new DemoFormatException($"the demo unpacks to more than {MaxBytes >> 20} MB");
                output.Write(buf, 0, n);
            }
        }
        catch (InvalidDataException e) when (!unfinished) { throw new DemoFormatException($"its compressed data is damaged ({e.Message})"); }
        catch (InvalidDataException) { }
        // When unfinished is set, damaged data only ends the loop. The bytes unpacked up to there
        // are returned, and Read decides whether they hold a whole frame.
        return output.ToArray();
    }

    private static DemoHeader ReadHeader(ref DemoBytesIn r)
    {
        ulong format = r.Varint();
        // Judged before anything else is read, because the meaning of the bytes that follow
        // depends on it.
        if (format != FormatVersion) throw new DemoFormatException($"it is in demo format {format}; this game reads format {FormatVersion}");
        string version = r.String(MaxString), content = r.String(MaxString), recorded = r.String(MaxString), scene = r.String(MaxString);
        long level = r.Signed(), seed = r.Signed();
        // Level and seed stay long until they are tested, so the casts to int further down cannot
        // wrap.
        if (level is < 0 or > 100_000) throw new DemoFormatException($"its level {level} is out of range");
        if (seed is < int.MinValue or > int.MaxValue) throw new DemoFormatException("its seed is out of range");
        bool autoplay = r.Bool(), playsOn = r.Bool(), dev = r.Bool(), inFrame = r.Bool();
        var play = ReadPairs(ref r);
        // Count enforces the limit before the list is allocated, so a damaged number cannot ask
        // for a huge capacity.
        int n = r.Count(MaxSettings, "settings");
        var settings = new List<DemoSetting>(n);
        for (int i = 0; i < n; i++)
        {
            string key = r.String(MaxString);
            byte kind = r.Byte();
            // An unknown kind has to stop the read: the length of its value is not known, so the
            // next setting could not be found.
            settings.Add(kind switch
            {
                (byte)SettingKind.Int => new DemoSetting(key, SettingKind.Int, Int32(r.Signed()), 0, ""),
                (byte)SettingKind.Float => new DemoSetting(key, SettingKind.Float, 0, BitConverter.UInt32BitsToSingle(r.Fixed32()), ""),
                (byte)SettingKind.String => new DemoSetting(key, SettingKind.String, 0, 0, r.String(MaxString)),
                _ => throw new DemoFormatException($"setting \"{key}\" has an unknown type {kind}"),
            });
        }
        var game = ReadPairs(ref r);
        ulong? random = r.Bool() ? r.Fixed64() : null;
        // C# evaluates arguments from left to right, so their order here is the read order and has
        // to match WriteHeader. The same holds for the Touch and InputState calls below.
        var clock = new ClockState(
            BitConverter.UInt32BitsToSingle(r.Fixed32()), BitConverter.UInt32BitsToSingle(r.Fixed32()), r.Double(), r.Double(),
            Int32(r.Signed()), r.Double(), r.Signed(), Int32(r.Signed()), Int32(r.Signed()), r.Double(), r.Signed(),
            BitConverter.UInt32BitsToSingle(r.Fixed32()));
        // The finite tests are needed beside the sign tests, because NaN compares false with
        // everything: TimeScale < 0 alone would let it through.
        if (!double.IsFinite(clock.GameTime) || !double.IsFinite(clock.RealTime) || !double.IsFinite(clock.Accumulator) || !double.IsFinite(clock.TickAccumulator)
            || clock.FrameCount < 0 || clock.FixedStepCount < 0 || clock.TickCount < 0 || !float.IsFinite(clock.TimeScale) || clock.TimeScale < 0)
            throw new DemoFormatException("its clock is out of range (damaged data)");
        int keyCount = r.Count(MaxKeys, "held keys");
        var keys = new Key[keyCount];
        for (int i = 0; i < keyCount; i++) keys[i] = ReadKey(ref r);
        var buttons = ReadButtons(ref r);
        int touchCount = r.Count(MaxTouches, "touches");
        var touches = new Touch[touchCount];
        for (int i = 0; i < touchCount; i++)
        {
            int id = Int32(r.Signed());
            var pos = ReadVector(ref r);
            var delta = ReadVector(ref r);
            byte phase = r.Byte();
            // A cast to an enum checks nothing, so the byte is compared with Canceled, taken as
            // the highest phase.
            if (phase > (byte)TouchPhase.Canceled) throw new DemoFormatException($"a touch has an unknown phase {phase}");
            touches[i] = new Touch(id, pos, delta, (TouchPhase)phase, Int32(r.Signed()), ReadVector(ref r));
        }
        var input = new InputState(keys, buttons, touches, ReadVector(ref r), r.Bool(), r.Double(), ReadVector(ref r), Int32(r.Signed()));
        return new DemoHeader
        {
            Format = (int)format, GameVersion = version, ContentHash = content, Recorded = recorded, Scene = scene, Level = (int)level,
            Seed = (int)seed, Autoplay = autoplay, AutoplayPlaysOn = playsOn, Dev = dev, EnteredInFrame = inFrame, Play = play, Settings = settings, Game = game,
            RandomState = random, Clock = clock, Input = input,
        };
    }

    /// <summary>
    /// Narrows with a range test, since a plain cast would silently drop the high bits of a damaged
    /// number.
    /// </summary>
    private static int Int32(long v) => v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new DemoFormatException($"a number in the file ({v}) is out of range");

    /// <summary>
    /// Keeps the stored order and any repeated names, as the result is a list of pairs and not a
    /// dictionary.
    /// </summary>
    private static List<KeyValuePair<string, string>> ReadPairs(ref DemoBytesIn r)
    {
        int n = r.Count(MaxPairs, "named values");
        var list = new List<KeyValuePair<string, string>>(n);
        for (int i = 0; i < n; i++) list.Add(new(r.String(MaxString), r.String(MaxString)));
        return list;
    }

    internal static Key ReadKey(ref DemoBytesIn r)
    {
        ulong k = r.Varint();
        // Zero is refused, in line with WriteKeys, which starts at 1. The upper bound is tested
        // while the number is still unsigned, before the cast.
        if (k == 0 || k >= (ulong)KeyInfo.Count) throw new DemoFormatException($"a key with the unknown number {k}");
        return (Key)k;
    }

    internal static MouseButtons ReadButtons(ref DemoBytesIn r)
    {
        byte b = r.Byte();
        // Only bits 0 to 2 may be set, matching the mask of 7 that FrameEncoder applies before it
        // writes.
        if (b > 7) throw new DemoFormatException($"mouse buttons {b} are not buttons of a mouse");
        return (MouseButtons)b;
    }

    internal static Vector2 ReadVector(ref DemoBytesIn r) => new(r.Float(), r.Float());

    /// <summary>The window's frame times come in whole units of 2^-14 s (<c>FrameTimeSteps</c> of the desktop host).</summary>
    public const float StepUnit = 1f / 16384f;

    /// <summary>A whole number of units (at most 0.1 s) as the change from the last frame's, zigzag, shifted left once; anything else as a 1 and its bits.</summary>
    internal static void WriteStep(DemoBytesOut o, float dt, float last)
    {
        // Both steps must be whole units for the difference to be exact. Going from 273 to 274
        // units, d is 1, zigzag makes it 2 and the shift 4: one byte. After a step stored as raw
        // bits, the next one is usually raw too, as it has no whole base.
        if (Units(dt) is int now && Units(last) is int before)
        {
            long d = now - before;
            o.Varint(((ulong)((d << 1) ^ (d >> 63))) << 1);
            return;
        }
        // A shifted difference is always even, so an odd 1 can mark the raw form.
        o.Varint(1);
        o.Fixed32(BitConverter.SingleToUInt32Bits(dt));
    }

    internal static float ReadStep(ref DemoBytesIn r, float last)
    {
        ulong z = r.Varint();
        if (z == 1) return BitConverter.UInt32BitsToSingle(r.Fixed32());
        // A difference needs a base in whole units. WriteStep stores one only when it has such a
        // base, so its absence here means damaged data.
        if ((z & 1) != 0 || Units(last) is not int before) throw new DemoFormatException("a frame's time step has an unknown form (damaged data)");
        z >>= 1;
        long units = before + ((long)(z >> 1) ^ -(long)(z & 1));
        // The same limit as in Units; 1639 units are about 0.10004 s.
        if (units is < 0 or > 1639) throw new DemoFormatException($"a frame's time step of {units} units is out of range");
        return units * StepUnit;
    }

    private static int? Units(float dt)
    {
        float u = dt * 16384f;
        // Scaling by 2^14 changes only the exponent, so the Floor test holds just for exact
        // multiples: 1/64 s gives 256, while 1/60 s gives about 273.07 and so null. Negative steps
        // and NaN fail the comparisons and give null as well.
        return u >= 0 && u <= 1639 && u == MathF.Floor(u) && (int)u * StepUnit == dt ? (int)u : null;
    }
}

/// <summary>Reads frames one after another, each against the one before.</summary>
internal sealed class FrameDecoder
{
    /// <summary>
    /// Must agree with the starting fields of FrameEncoder (step 0, focused, the rest empty),
    /// because the first frame is stored as a difference from this one.
    /// </summary>
    private DemoFrame _last = new() { Dt = 0f, Focused = true };

    public DemoFrame Read(ref DemoBytesIn r, int mask)
    {
        var p = _last;
        // An unchanged frame returns the same object again, so one DemoFrame may stand in the list
        // many times. If the frame before held a press, wheel, typed text or motion, a new one is
        // built below, since those last a single frame and must fall back to nothing.
        if (mask == 0 && p.Pressed == MouseButtons.None && p.Wheel == 0 && p.KeysPressed.Length == 0 && p.Text.Length == 0 && p.Motion == Vector2.Zero)
            return p;
        float dt = p.Dt;
        if ((mask & DemoCodec.DtBit) != 0)
        {
            dt = DemoCodec.ReadStep(ref r, p.Dt);
            // Tested after either form, because raw bits can hold any float, including NaN and
            // infinity.
            if (!float.IsFinite(dt) || dt < 0 || dt > GameClock.MaxFrameTime) throw new DemoFormatException($"a frame's time step {dt} is out of range");
        }
        bool hasMouse = p.HasMouse, focused = p.Focused, captured = p.CursorCaptured;
        if ((mask & DemoCodec.FlagsBit) != 0)
        {
            byte f = r.Byte();
            if (f > 7) throw new DemoFormatException($"a frame's flags {f} are unknown");
            // The bit order is that of the flags in FrameEncoder.Write: 1 for the mouse, 2 for
            // focus, 4 for the captured cursor.
            hasMouse = (f & 1) != 0; focused = (f & 2) != 0; captured = (f & 4) != 0;
        }
        var mouse = (mask & DemoCodec.MouseBit) != 0 ? DemoCodec.ReadVector(ref r) : p.Mouse;
        var buttons = (mask & DemoCodec.ButtonsBit) != 0 ? DemoCodec.ReadButtons(ref r) : p.Buttons;
        // From here the fields are of two sorts: without their bit, held ones (keys down, touches)
        // keep the last value, while one-frame ones (presses, wheel, text, motion) become empty.
        var pressed = (mask & DemoCodec.PressedBit) != 0 ? DemoCodec.ReadButtons(ref r) : MouseButtons.None;
        float wheel = (mask & DemoCodec.WheelBit) != 0 ? r.Float() : 0f;
        // Without the bit this frame shares its array with the frame before, as it does for
        // touches, so changing the contents of one would change both.
        var down = (mask & DemoCodec.KeysDownBit) != 0 ? ReadKeys(ref r) : p.KeysDown;
        var tapped = (mask & DemoCodec.KeysPressedBit) != 0 ? ReadKeys(ref r) : [];
        string text = (mask & DemoCodec.TextBit) != 0 ? r.String(DemoCodec.MaxText) : "";
        var touches = p.Touches;
        if ((mask & DemoCodec.TouchesBit) != 0)
        {
            touches = new RawTouch[r.Count(DemoCodec.MaxTouches, "touches in a frame")];
            for (int i = 0; i < touches.Length; i++)
            {
                long id = r.Signed();
                if (id is < int.MinValue or > int.MaxValue) throw new DemoFormatException("a touch's finger number is out of range");
                touches[i] = new RawTouch((int)id, DemoCodec.ReadVector(ref r));
            }
        }
        var motion = (mask & DemoCodec.MotionBit) != 0 ? DemoCodec.ReadVector(ref r) : Vector2.Zero;
        // The new frame becomes the base for the next call, so frames cannot be skipped or read
        // out of order.
        return _last = new DemoFrame
        {
            Dt = dt, HasMouse = hasMouse, Focused = focused, CursorCaptured = captured, Mouse = mouse, Buttons = buttons, Pressed = pressed,
            Wheel = wheel, KeysDown = down, KeysPressed = tapped, Text = text, Touches = touches, Motion = motion,
        };
    }

    private static Key[] ReadKeys(ref DemoBytesIn r)
    {
        var keys = new Key[r.Count(DemoCodec.MaxKeys, "keys in a frame")];
        for (int i = 0; i < keys.Length; i++) keys[i] = DemoCodec.ReadKey(ref r);
        return keys;
    }
}

/// <summary>Writes frames one after another, each as what changed since the one before; allocates nothing once warmed.</summary>
internal sealed class FrameEncoder
{
    private float _dt = 0f;
    /// <summary>
    /// The same bit layout as the flags built in Write; 2 matches the decoder's focused starting
    /// frame.
    /// </summary>
    private int _flags = 2; // focused
    private Vector2 _mouse;
    private MouseButtons _buttons;
    /// <summary>
    /// Both are indexed by key number. _down holds the held keys as last written; _now is scratch,
    /// cleared before each use and kept so that a frame needs no new array.
    /// </summary>
    private readonly bool[] _down = new bool[KeyInfo.Count], _now = new bool[KeyInfo.Count];
    private readonly RawTouch[] _touches = new RawTouch[DemoCodec.MaxTouches];
    /// <summary>
    /// How many entries of _touches are current; those beyond it are left from earlier frames and
    /// are not compared.
    /// </summary>
    private int _touchCount;

    /// <summary>
    /// Works in two passes, because the mask has to stand before the fields: the first finds what
    /// changed, the second writes those fields in ascending bit order and updates the remembered
    /// values. One-frame values are compared with nothing rather than with the last frame, so the
    /// same key pressed in two frames is written twice.
    /// </summary>
    public void Write(DemoBytesOut o, float dt, InputFrame f)
    {
        int mask = 0;
        // Compares bits, not values: NaN then equals itself and is not written again each frame,
        // and 0 differs from -0.
        if (BitConverter.SingleToUInt32Bits(dt) != BitConverter.SingleToUInt32Bits(_dt)) mask |= DemoCodec.DtBit;
        int flags = (f.HasMouse ? 1 : 0) | (f.Focused ? 2 : 0) | (f.CursorCaptured ? 4 : 0);
        if (flags != _flags) mask |= DemoCodec.FlagsBit;
        if (!Same(f.MousePosition, _mouse)) mask |= DemoCodec.MouseBit;
        // Other button bits are dropped, because ReadButtons refuses a byte above 7.
        var buttons = f.Buttons & (MouseButtons)7;
        if (buttons != _buttons) mask |= DemoCodec.ButtonsBit;
        var pressed = f.ButtonsPressed & (MouseButtons)7;
        if (pressed != MouseButtons.None) mask |= DemoCodec.PressedBit;
        if (BitConverter.SingleToUInt32Bits(f.Wheel) != 0) mask |= DemoCodec.WheelBit;
        Array.Clear(_now);
        // Marking a table makes the comparison independent of the order in which the keys are
        // listed. Keys that KeyInfo does not accept are left out.
        foreach (var k in f.KeysDown) if (KeyInfo.Valid(k)) _now[(int)k] = true;
        if (!_now.AsSpan().SequenceEqual(_down)) mask |= DemoCodec.KeysDownBit;
        if (f.KeysPressed.Count > 0) mask |= DemoCodec.KeysPressedBit;
        if (f.Text is { Length: > 0 }) mask |= DemoCodec.TextBit;
        // Touches past the limit are dropped, as the decoder refuses a frame with more.
        int touches = Math.Min(f.Touches.Count, DemoCodec.MaxTouches);
        bool sameTouches = touches == _touchCount;
        // Compared position by position, so the same touches in another order count as a change.
        // The loop stops at the first difference.
        for (int i = 0; sameTouches && i < touches; i++)
            sameTouches = f.Touches[i].FingerId == _touches[i].FingerId && Same(f.Touches[i].Position, _touches[i].Position);
        if (!sameTouches) mask |= DemoCodec.TouchesBit;
        if (!Same(f.MouseMotion, Vector2.Zero)) mask |= DemoCodec.MotionBit;

        o.Varint((ulong)mask);
        if ((mask & DemoCodec.DtBit) != 0) { DemoCodec.WriteStep(o, dt, _dt); _dt = dt; }
        if ((mask & DemoCodec.FlagsBit) != 0) o.Byte((byte)(_flags = flags));
        if ((mask & DemoCodec.MouseBit) != 0) Vector(o, _mouse = f.MousePosition);
        if ((mask & DemoCodec.ButtonsBit) != 0) o.Byte((byte)(_buttons = buttons));
        if ((mask & DemoCodec.PressedBit) != 0) o.Byte((byte)pressed);
        if ((mask & DemoCodec.WheelBit) != 0) o.Float(f.Wheel);
        if ((mask & DemoCodec.KeysDownBit) != 0)
        {
            // Has to happen before _now is cleared and filled again for the pressed keys below.
            Array.Copy(_now, _down, _now.Length);
            WriteKeys(o, _now);
        }
        if ((mask & DemoCodec.KeysPressedBit) != 0)
        {
            Array.Clear(_now);
            foreach (var k in f.KeysPressed) if (KeyInfo.Valid(k)) _now[(int)k] = true;
            WriteKeys(o, _now);
        }
        // Cuts the text to 256 characters. A UTF-16 unit takes at most 3 bytes in UTF-8, so that
        // is at most 768 bytes, within the 1024 the decoder allows.
        if ((mask & DemoCodec.TextBit) != 0)
            o.String(f.Text.Length > DemoCodec.MaxText / 4 ? f.Text[..(DemoCodec.MaxText / 4)] : f.Text);
        if ((mask & DemoCodec.TouchesBit) != 0)
        {
            o.Varint((ulong)touches);
            for (int i = 0; i < touches; i++)
            {
                // Stores the touch for the next comparison while writing it, so both sides hold
                // the same base.
                var t = _touches[i] = f.Touches[i];
                o.Signed(t.FingerId);
                Vector(o, t.Position);
            }
            _touchCount = touches;
        }
        if ((mask & DemoCodec.MotionBit) != 0) Vector(o, f.MouseMotion);
    }

    /// <summary>
    /// Bitwise for the same reason as the time step: ordinary float equality would miss a change
    /// from 0 to -0 and would report NaN as changed in each frame.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private static void Vector(DemoBytesOut o, Vector2 v) { o.Float(v.X); o.Float(v.Y); }

    /// <summary>
    /// Goes over the table twice because the count comes before the keys. They come out in
    /// ascending number, whatever order they were pressed in, and index 0 is left out since ReadKey
    /// refuses it.
    /// </summary>
    private static void WriteKeys(DemoBytesOut o, bool[] keys)
    {
        int n = 0;
        for (int i = 1; i < keys.Length; i++) if (keys[i]) n++;
        o.Varint((ulong)n);
        for (int i = 1; i < keys.Length; i++) if (keys[i]) o.Varint((ulong)i);
    }
}
