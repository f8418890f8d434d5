using System.Runtime.CompilerServices;

namespace Brasshelm.Game.Tests;

/// <summary>The tests read the log through captures; none of it belongs on the runner's console.</summary>
internal static class QuietLog
{
    [ModuleInitializer]
    internal static void Start() => Brasshelm.Platform.Log.ToConsole = false;
}
