/*
 * Checks that RuntimeEndpoints.Remove deletes the diagnostic socket and debug pipe files of one
 * process id, and counts them, using empty files in a temporary folder.
 */
using Brasshelm.Desktop.Hosting;

namespace Brasshelm.Desktop.Tests.Hosting;

public class RuntimeEndpointsTests
{
    [Fact]
    public void Only_the_three_endpoints_of_the_process_named_go()
    {
        string folder = Directory.CreateTempSubdirectory("brasshelm-endpoints-").FullName;
        try
        {
            string[] ours = ["dotnet-diagnostic-4242-881285-socket", "clr-debug-pipe-4242-881285-in", "clr-debug-pipe-4242-881285-out"];
            // Near misses for 4242: a longer id beginning with it, a shorter one, a matching name
            // with a suffix, and a foreign prefix.
            string[] others = ["dotnet-diagnostic-42420-1-socket", "clr-debug-pipe-424-1-in", "dotnet-diagnostic-4242-1-socket.keep", "brasshelm-4242-1-in"];
            foreach (string name in ours.Concat(others)) File.WriteAllText(Path.Combine(folder, name), "");

            Assert.Equal(3, RuntimeEndpoints.Remove(folder, 4242));

            Assert.Equal(others.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
