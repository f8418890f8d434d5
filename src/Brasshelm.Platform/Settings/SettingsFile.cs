/*
 * Turns the store's map into the bytes of settings.json and back, without touching the disk.
 * Encode flushes the writer on both sides of the values object so that it can hash exactly those
 * bytes, then appends the hash. Decode makes two passes: DecodeCore walks the root object, notes
 * where the values lie and checks version and checksum, and only then does ReadValues parse that
 * slice, handing each entry to TryReadEntry. A fault in the outer object rejects the whole file
 * with a reason, on which SettingsStore turns to the backup; an entry of unknown shape costs only
 * its own key.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// The on-disk form of the store:
/// <code>
/// { "format": 1, "values": { "key": { "int": 5 }, ... }, "sha256": "..." }
/// </code>
/// The checksum covers the exact bytes of the "values" object as they stand in the file, so
/// verifying it never depends on re-encoding (number formatting, escaping) giving the same bytes.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string BackupName = FileName + ".bak";
    public const string TempName = FileName + ".tmp";
    /// <summary>
    /// Not enforced here: SettingsStore checks it before writing and passes it on when reading, so
    /// a file it agreed to write is never too large to load.
    /// </summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Decode accepts this number alone, so raising it makes existing files count as unreadable
    /// unless the old number is handled too.
    /// </summary>
    private const int FormatVersion = 1;
    /// <summary>
    /// The tags are part of the file format: with one renamed, entries already on disk would be
    /// skipped as unknown.
    /// </summary>
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
    };

    /// <summary>
    /// A normal file nests three deep: root, values, entry. Nesting beyond the limit throws
    /// JsonException, which Decode reports as invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    public static void Encode(SortedDictionary<string, SettingValue> values, ArrayBufferWriter<byte> output)
    {
        // The store reuses one buffer for its saves; without the reset, the new document would
        // follow the previous one.
        output.ResetWrittenCount();
        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        writer.WritePropertyName("values");
        // The writer holds bytes back until flushed, so WrittenCount is exact only after this. The
        // hashed range has to begin at the opening brace, where DecodeCore begins it.
        writer.Flush();
        int start = output.WrittenCount;

        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteNumber(IntTag, value.Int);
                    break;
                case SettingKind.Float when float.IsFinite(value.Float):
                    // Shortest round-trip form: parses back to the same bits.
                    writer.WriteNumber(FloatTag, value.Float);
                    break;
                case SettingKind.Float:
                    // JSON has no NaN or infinities.
                    writer.WriteString(FloatTag, NonFiniteName(value.Float));
                    break;
                default:
                    writer.WriteString(StringTag, value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        // Brings the closing brace into the buffer before the end is measured. The comma before
        // "sha256" is written later and so stays outside the hash.
        writer.Flush();
        int end = output.WrittenCount;

        writer.WriteString("sha256", Checksum(output.WrittenSpan[start..end]));
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Decodes a whole file; returns null and a short reason when it cannot be trusted.</summary>
    public static Decoded? Decode(ReadOnlySpan<byte> bytes, out string? failure)
    {
        try
        {
            return DecodeCore(bytes, out failure);
        }
        catch (JsonException e)
        {
            failure = e.LineNumber is long line ? $"not valid JSON at line {line + 1}" : "not valid JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Raised by the reader for text that is not valid UTF-8.
            failure = "not valid JSON";
            return null;
        }
    }

    private static Decoded? DecodeCore(ReadOnlySpan<byte> bytes, out string? failure)
    {
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            failure = "not a settings object";
            return null;
        }

        int? format = null;
        string? checksum = null;
        int valuesStart = -1, valuesEnd = -1;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("format"))
            {
                reader.Read();
                // Null means absent and -1 means present but not an int, so "format": "1" is
                // reported as unsupported rather than missing.
                format = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int f) ? f : -1;
            }
            else if (reader.ValueTextEquals("sha256"))
            {
                reader.Read();
                checksum = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            }
            else if (reader.ValueTextEquals("values"))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    failure = "values is not an object";
                    return null;
                }
                // TokenStartIndex is the offset of the opening brace; after Skip, BytesConsumed is
                // just past the closing one. Together they give the same range that Encode hashed.
                valuesStart = (int)reader.TokenStartIndex;
                reader.Skip();
                valuesEnd = (int)reader.BytesConsumed;
            }
            else
            {
                // Unknown root members are passed over, so they do not stop a file from loading,
                // but the next save writes the file without them.
                reader.Read();
                reader.Skip();
            }
        }
        // Anything after the root object makes the reader throw here.
        while (reader.Read())
        {
        }

        // Tested before the checksum, so that a file of another version is named as such. A
        // missing format is null, which also differs from the version.
        if (format != FormatVersion)
        {
            failure = format is null ? "no format version" : "unsupported format version";
            return null;
        }
        if (valuesStart < 0)
        {
            failure = "no values";
            return null;
        }
        if (checksum is null)
        {
            failure = "no checksum";
            return null;
        }
        var payload = bytes[valuesStart..valuesEnd];
        if (!string.Equals(checksum, Checksum(payload), StringComparison.OrdinalIgnoreCase))
        {
            failure = "checksum mismatch";
            return null;
        }

        failure = null;
        return ReadValues(payload);
    }

    /// <summary>
    /// The first pass has already parsed these bytes under the same options, so malformed JSON
    /// cannot turn up here.
    /// </summary>
    private static Decoded ReadValues(ReadOnlySpan<byte> payload)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        var reader = new Utf8JsonReader(payload, ReaderOptions);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = ReadString(ref reader);
            reader.Read();
            if (TryReadEntry(ref reader, out var value))
            {
                values[key] = value;
            }
            else
            {
                // The last entry for a key decides: {"int": 1} followed by {"bool": true} under
                // the same key leaves it with no value, not with the older 1.
                values.Remove(key);
                skipped.Add(key);
            }
        }
        return new Decoded(values, skipped);
    }

    // An entry is an object with exactly one known tag whose JSON type fits it.
    private static bool TryReadEntry(ref Utf8JsonReader reader, out SettingValue value)
    {
        // Whatever the result, the reader must end on the entry's last token, because ReadValues
        // expects its next Read to land on the following key.
        value = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }

        // The count rejects {"int": 5, "float": 1}, where each tag is valid by itself; an empty
        // object fails because known stays false.
        int properties = 0;
        bool known = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            properties++;
            if (reader.ValueTextEquals(IntTag))
            {
                reader.Read();
                int i = 0;
                // A fraction or a number past the int range, such as 3000000000, fails here, and
                // the entry is skipped rather than rounded or clamped.
                known = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out i);
                if (known)
                {
                    value = SettingValue.Of(i);
                }
            }
            else if (reader.ValueTextEquals(FloatTag))
            {
                reader.Read();
                known = TryReadFloat(ref reader, out float f);
                if (known)
                {
                    value = SettingValue.Of(f);
                }
            }
            else if (reader.ValueTextEquals(StringTag))
            {
                reader.Read();
                known = reader.TokenType == JsonTokenType.String;
                if (known)
                {
                    value = SettingValue.Of(ReadString(ref reader));
                }
            }
            else
            {
                reader.Read();
            }
            // Steps over a nested object or array and does nothing on a plain value. Otherwise the
            // inner members would be taken for tags of this entry.
            reader.Skip();
        }
        return known && properties == 1;
    }

    /// <summary>
    /// A key or a string value; an escape the reader refuses to turn into a string (a lone surrogate,
    /// "\ud800", written by hand) is read as U+FFFD, as the store keeps such text, rather than
    /// failing the whole file.
    /// </summary>
    private static string ReadString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return Unescape(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        }
    }

    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length);
        int run = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\\')
            {
                continue;
            }
            text.Append(Utf8.GetString(raw[run..i]));
            // Neither this step nor the four-digit slice checks bounds: the reader has already
            // verified that each escape is complete.
            char c = (char)raw[++i];
            if (c == 'u')
            {
                char unit = (char)Convert.ToUInt16(Encoding.ASCII.GetString(raw.Slice(i + 1, 4)), 16);
                i += 4;
                text.Append(unit);
            }
            else
            {
                // The other legal escapes, quote, backslash and slash, stand for themselves.
                text.Append(c switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => c });
            }
            run = i + 1;
        }
        text.Append(Utf8.GetString(raw[run..]));
        // Pair what pairs; every unit left alone becomes U+FFFD.
        var whole = new StringBuilder(text.Length);
        foreach (var rune in text.ToString().EnumerateRunes())
        {
            whole.Append(rune.ToString());
        }
        return whole.ToString();
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0f;
        if (reader.TokenType == JsonTokenType.Number)
        {
            // The reader turns out-of-range numbers into infinities; those were never written.
            return reader.TryGetSingle(out value) && float.IsFinite(value);
        }
        if (reader.TokenType != JsonTokenType.String)
        {
            return false;
        }
        // These names must match NonFiniteName exactly, case included; any other string makes the
        // entry unknown.
        if (reader.ValueTextEquals("NaN"))
        {
            value = float.NaN;
        }
        else if (reader.ValueTextEquals("Infinity"))
        {
            value = float.PositiveInfinity;
        }
        else if (reader.ValueTextEquals("-Infinity"))
        {
            value = float.NegativeInfinity;
        }
        else
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// The bits of a NaN are not kept: whichever one was stored comes back as float.NaN.
    /// </summary>
    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static string Checksum(ReadOnlySpan<byte> payload)
    {
        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(payload, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Skipped serves only the store's log line. Those entries never enter the map, so the next
    /// save drops them from the file.
    /// </summary>
    internal sealed record Decoded(Dictionary<string, SettingValue> Values, List<string> Skipped);
}
