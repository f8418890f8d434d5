using System.Diagnostics;
using Brasshelm.Platform.Input;

namespace Brasshelm.Desktop.Platform;

/// <summary>
/// Hands an accepted link to the desktop's opener: "xdg-open" started directly (no shell) with the
/// link as its one argument, so nothing in the link is ever read as a command.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}

/// <summary>The system clipboard through the window library.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
