namespace Brasshelm.Desktop.Hosting;

/// <summary>The desktop's locale for messages, as the usual variables give it: LC_ALL over LC_MESSAGES over LANG.</summary>
public static class DesktopLocale
{
    public static string? Current() => From(Environment.GetEnvironmentVariable);

    public static string? From(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return value;
        return null;
    }
}
