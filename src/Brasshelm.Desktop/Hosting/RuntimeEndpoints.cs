namespace Brasshelm.Desktop.Hosting;

/// <summary>
/// The .NET runtime opens a diagnostics socket and two debugger pipes of its process in the
/// temporary folder before the game's first line runs (dotnet-diagnostic-PID-...-socket,
/// clr-debug-pipe-PID-...-in and -out), and removes them only at a clean exit: every killed run
/// leaves three files behind. No setting of the application turns them off (only the environment's
/// DOTNET_EnableDiagnostics=0 does), so a shipped game removes its own at start: with their names
/// gone nothing can connect, and nothing is left after a kill. A development build keeps them for
/// its debugger and tracing tools, and so does a shipped one started with DOTNET_EnableDiagnostics set.
/// </summary>
internal static class RuntimeEndpoints
{
    /// <summary>Removes this process's endpoints in a release build unless the environment asks for diagnostics.</summary>
    public static void CloseForShippedGame()
    {
#if !DEBUG
        if (Environment.GetEnvironmentVariable("DOTNET_EnableDiagnostics") != null) return;
        if (OperatingSystem.IsWindows()) return; // named pipes there, not files
        Remove(Path.GetTempPath(), Environment.ProcessId);
#endif
    }

    /// <summary>Removes the endpoints of process <paramref name="pid"/> in <paramref name="folder"/>; how many went.</summary>
    internal static int Remove(string folder, int pid)
    {
        int removed = 0;
        try
        {
            foreach (string pattern in new[] { $"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*-in", $"clr-debug-pipe-{pid}-*-out" })
            {
                foreach (string path in Directory.EnumerateFileSystemEntries(folder, pattern))
                {
                    try
                    {
                        File.Delete(path);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
