using System.Globalization;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// What a stored key may hold for the game to use it: its type and an inclusive range. A value
/// outside (or of another type, or a NaN) reads as <see cref="Default"/>.
/// </summary>
public readonly record struct SettingRule
{
    private SettingRule(SettingKind kind, double min, double max, SettingValue fallback)
    {
        Kind = kind;
        Min = min;
        Max = max;
        Default = fallback;
    }

    public SettingKind Kind { get; }
    public double Min { get; }
    public double Max { get; }
    internal SettingValue Default { get; }

    public static SettingRule Int(int min, int max, int fallback) => new(SettingKind.Int, min, max, SettingValue.Of(fallback));

    public static SettingRule Float(float min, float max, float fallback) => new(SettingKind.Float, min, max, SettingValue.Of(fallback));

    internal bool Allows(SettingValue v) => v.Kind == Kind && Kind switch
    {
        SettingKind.Int => v.Int >= Min && v.Int <= Max,
        SettingKind.Float => v.Float >= Min && v.Float <= Max,
        _ => true,
    };

    internal string Describe()
    {
        string kind = Kind == SettingKind.Int ? "an int" : "a float";
        string max = Kind == SettingKind.Int && Max >= int.MaxValue ? "the int limit" : Num(Max);
        return $"{kind} from {Num(Min)} to {max}";
    }

    internal string DefaultText() => Kind == SettingKind.Int
        ? Default.Int.ToString(CultureInfo.InvariantCulture)
        : Default.Float.ToString("R", CultureInfo.InvariantCulture);

    private static string Num(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
