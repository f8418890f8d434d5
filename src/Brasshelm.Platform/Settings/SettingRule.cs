using System.Globalization;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// What a stored key may hold for the game to use it: its type and an inclusive range, or for a
/// string the words it may be. A value outside (or of another type, or a NaN) reads as <see cref="Default"/>.
/// </summary>
public readonly record struct SettingRule
{
    private SettingRule(SettingKind kind, double min, double max, SettingValue fallback, string[]? words = null)
    {
        Kind = kind;
        Min = min;
        Max = max;
        Default = fallback;
        _words = words;
    }

    private readonly string[]? _words;

    public SettingKind Kind { get; }
    public double Min { get; }
    public double Max { get; }
    internal SettingValue Default { get; }

    public static SettingRule Int(int min, int max, int fallback) => new(SettingKind.Int, min, max, SettingValue.Of(fallback));

    public static SettingRule Float(float min, float max, float fallback) => new(SettingKind.Float, min, max, SettingValue.Of(fallback));

    /// <summary>A string that must be one of <paramref name="words"/> (compared exactly); the fallback is one of them.</summary>
    public static SettingRule OneOf(string fallback, params string[] words)
    {
        if (Array.IndexOf(words, fallback) < 0) throw new ArgumentException($"the fallback \"{fallback}\" is not one of the words", nameof(fallback));
        return new(SettingKind.String, 0, 0, SettingValue.Of(fallback), (string[])words.Clone());
    }

    /// <summary>A string of at most <paramref name="maxLength"/> UTF-16 units (a name the game stores from outside, say).</summary>
    public static SettingRule Text(int maxLength, string fallback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (fallback.Length > maxLength) throw new ArgumentException($"the fallback is longer than {maxLength}", nameof(fallback));
        return new(SettingKind.String, 0, maxLength, SettingValue.Of(fallback));
    }

    internal bool Allows(SettingValue v) => v.Kind == Kind && Kind switch
    {
        SettingKind.Int => v.Int >= Min && v.Int <= Max,
        SettingKind.Float => v.Float >= Min && v.Float <= Max,
        _ => _words != null ? Array.IndexOf(_words, v.String) >= 0 : v.String!.Length <= Max,
    };

    internal string Describe()
    {
        if (Kind == SettingKind.String) return _words != null ? "one of " + string.Join(", ", Array.ConvertAll(_words, Quoted)) : $"a text of at most {Num(Max)} characters";
        string kind = Kind == SettingKind.Int ? "an int" : "a float";
        string max = Kind == SettingKind.Int && Max >= int.MaxValue ? "the int limit" : Num(Max);
        return $"{kind} from {Num(Min)} to {max}";
    }

    internal string DefaultText() => Kind switch
    {
        SettingKind.Int => Default.Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => Default.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Quoted(Default.String!),
    };

    private static string Quoted(string s) => "\"" + s + "\"";

    private static string Num(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
