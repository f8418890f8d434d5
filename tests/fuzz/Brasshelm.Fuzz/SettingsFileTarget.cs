using System.Security.Cryptography;
using System.Text;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Fuzz;

/// <summary>
/// The settings file reader. Decoding never throws: a bad file gives null and a reason. Most mutated
/// inputs fail the checksum, so the input is also wrapped as the "values" object of a file with a
/// correct checksum, which takes it through the entry reader as well. Whatever decodes must encode
/// and decode again to the same values.
/// </summary>
public sealed class SettingsFileTarget : IFuzzTarget
{
    public string Assembly => "Brasshelm.Platform.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        Check(SettingsFile.Decode(input, out _));

        string sum = Convert.ToHexStringLower(SHA256.HashData(input));
        byte[] wrapped = [.. "{\"format\":1,\"values\":"u8, .. input, .. Encoding.UTF8.GetBytes($",\"sha256\":\"{sum}\"}}")];
        Check(SettingsFile.Decode(wrapped, out _));
    }

    private static void Check(SettingsFile.Decoded? decoded)
    {
        if (decoded is null) return;
        var values = new SortedDictionary<string, SettingValue>(decoded.Values, StringComparer.Ordinal);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        SettingsFile.Encode(values, buffer);
        var again = SettingsFile.Decode(buffer.WrittenSpan, out string? failure)
            ?? throw new InvalidOperationException($"a decoded store did not decode again after encoding: {failure}");
        if (again.Values.Count != values.Count || again.Skipped.Count != 0)
            throw new InvalidOperationException("a decoded store changed through encoding");
        foreach (var (key, value) in values)
            if (!again.Values.TryGetValue(key, out var v) || !v.SameAs(value))
                throw new InvalidOperationException($"key {key} changed through encoding");
    }
}
