/*
 * Builds smaps text for six mappings, parses it with DriverCode.Mappings and checks which of them
 * DriverCode.LetsGo accepts. Only the second, executable libLLVM code with resident and no dirty
 * pages, may pass.
 */
using Brasshelm.Desktop.Window;

namespace Brasshelm.Desktop.Tests.Window;

public class DriverCodeTests
{
    /// <summary>
    /// Sizes are given in kB as smaps prints them; an empty path leaves the header line ending in
    /// spaces, as for anonymous memory.
    /// </summary>
    private static string Mapping(string range, string perms, string path, int rssKb, int privateDirtyKb = 0, int anonymousKb = 0) => $"""
        {range} {perms} 00000000 fe:00 4242                     {path}
        Size:              10000 kB
        Rss:               {rssKb} kB
        Private_Dirty:     {privateDirtyKb} kB
        Anonymous:         {anonymousKb} kB
        THPeligible:    0
        VmFlags: rd ex mr mw me
        """;

    [Fact]
    public void Only_the_compilers_resident_code_as_its_file_has_it_is_let_go()
    {
        // The LLVM version number differs between entries, so the one refused for 4 kB of
        // Private_Dirty and the one with Rss 0 are still compiler code by name.
        string smaps = string.Join("\n",
            Mapping("7f0000000000-7f0000100000", "r--p", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 400),
            Mapping("7f0000100000-7f0000900000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 54000),
            Mapping("7f0000900000-7f0000a00000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-16.so.1", 800, privateDirtyKb: 4),
            Mapping("7f0000a00000-7f0000b00000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-17.so.1", 0),
            Mapping("7f0000b00000-7f0000c00000", "r-xp", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 7800),
            Mapping("7f0000c00000-7f0000d00000", "rw-p", "", 900, anonymousKb: 900));
        var all = DriverCode.Mappings(smaps.Split('\n')).ToList();
        Assert.Equal(6, all.Count);
        // Parsed sizes are in bytes: 54000 kB becomes 55,296,000.
        Assert.Equal((0x7f0000100000UL, 0x7f0000900000UL, 54000L * 1024), (all[1].Start, all[1].End, all[1].Rss));
        Assert.Equal(("rw-p", "", 900L * 1024), (all[5].Perms, all[5].Path, all[5].Anonymous));
        // the read-only part, a page written here, nothing resident, another library: kept
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, all.Count).Where(i => DriverCode.LetsGo(all[i])));
    }
}
