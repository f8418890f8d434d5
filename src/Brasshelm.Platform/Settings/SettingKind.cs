namespace Brasshelm.Platform.Settings;

/// <summary>The type of a stored setting.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>One typed value of the store; only the field matching <see cref="Kind"/> is meaningful.</summary>
internal readonly struct SettingValue
{
    private SettingValue(SettingKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public SettingKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);
    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);
    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    // Floats compare by bits so that NaN counts as unchanged and 0 -> -0 counts as a change.
    public bool SameAs(SettingValue other) => Kind == other.Kind && Kind switch
    {
        SettingKind.Int => Int == other.Int,
        SettingKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}
