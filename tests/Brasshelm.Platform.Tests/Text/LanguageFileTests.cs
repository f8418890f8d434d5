/*
 * Checks LanguageFile.Read, which turns XML bytes or a stream into a LanguageTable or, when the
 * input is refused, into null and a logged warning. The tests on byte input go through the two
 * Read helpers, which return the table together with the language warnings logged during the call,
 * so a test can check both halves of that contract. The refused inputs range from hostile XML and
 * missing attributes to broken encoding and a file over the size cap.
 */
using System.Text;
using Brasshelm.Platform.Text;

namespace Brasshelm.Platform.Tests.Text;

public class LanguageFileTests
{
    private static (LanguageTable? Table, List<string> Warnings) Read(string xml) => Read(Encoding.UTF8.GetBytes(xml));

    private static (LanguageTable? Table, List<string> Warnings) Read(byte[] bytes)
    {
        // lines of this test's thread only: other tests log language lines of their own meanwhile
        using var capture = new LogCapture();
        // The capture has to be open before this call, since the warnings are taken from what is
        // logged while it runs.
        var table = LanguageFile.Read(bytes, "test.xml");
        // Info lines are left out, so a warning count of zero still allows the reader to report
        // ordinary progress.
        var lines = capture.Lines.Where(l => l.Level != LogLevel.Info && l.Line.StartsWith("language:", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        return (table, lines);
    }

    [Fact]
    public void Every_child_of_the_root_is_an_entry_whatever_its_name()
    {
        var (t, warnings) = Read("""
            <?xml version="1.0" encoding="utf-8"?>
            <Language ID="3" LANG="Français">
              <Text key="DONE">TERMINÉ</Text>
              <Anything key="MainMenu/Play">JOUER &amp; GAGNER</Anything>
              <!-- a comment is not an entry -->
            </Language>
            """);
        Assert.Empty(warnings);
        Assert.NotNull(t);
        Assert.Equal((3, "Français"), (t!.Id, t.Name));
        // Both elements count although one is called Text and the other Anything. The XML comment
        // adds no entry, and "&amp;" arrives decoded as "&".
        Assert.Equal(new Dictionary<string, string> { ["DONE"] = "TERMINÉ", ["MainMenu/Play"] = "JOUER & GAGNER" }, t.Entries);
    }

    /// <summary>
    /// Pairs an input with a part of the warning it must give, so a file refused for the wrong
    /// reason fails the test too. An ID of "-1" or "0x5" gets the same answer as a missing one.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        // entity expansion through an internal DTD
        { """<?xml version="1.0"?><!DOCTYPE Language [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]><Language ID="0" LANG="x"><T key="k">&b;</T></Language>""", "is not a language file" },
        // an outside entity
        { """<?xml version="1.0"?><!DOCTYPE Language [<!ENTITY x SYSTEM "file:///etc/passwd">]><Language ID="0" LANG="x"><T key="k">&x;</T></Language>""", "is not a language file" },
        { "", "is not a language file" },
        { "just text", "is not a language file" },
        { """<?xml version="1.0"?><Lang ID="0" LANG="x"><T key="k">v</T></Lang>""", "no \"Language\" root" },
        { """<Language LANG="x"><T key="k">v</T></Language>""", "no decimal \"ID\"" },
        { """<Language ID="-1" LANG="x"/>""", "no decimal \"ID\"" },
        { """<Language ID="0x5" LANG="x"/>""", "no decimal \"ID\"" },
        { """<Language ID="0"><T key="k">v</T></Language>""", "no \"LANG\"" },
        { """<Language ID="0" LANG="x"><T>v</T></Language>""", "without a \"key\"" },
        { """<Language ID="0" LANG="x"><T key="k">one</T><T key="k">two</T></Language>""", "the key \"k\" twice" },
        { """<Language ID="0" LANG="x"><T key="k">v</T>""", "is not a language file" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_bad_file_gives_one_warning_and_no_table(string xml, string why)
    {
        var (t, warnings) = Read(xml);
        Assert.Null(t);
        var line = Assert.Single(warnings);
        Assert.Contains("test.xml", line);
        Assert.Contains(why, line);
        // A warning stays on one log line even when its cause is a parser error.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_declaration_of_bytes_that_are_not_text_before_its_encoding_is_refused()
    {
        // Found by fuzzing: a long run of stray UTF-8 continuation bytes in the version, then an
        // encoding, makes the runtime's XML reader throw ArgumentOutOfRangeException while it
        // switches encoding, which escaped the reader.
        byte[] bytes = [.. "<?xml version=\"1.0"u8, .. Enumerable.Repeat((byte)0xAC, 100), .. "\" encoding=\"utf-8\"?><Language ID=\"1\" LANG=\"x\"/>"u8];
        // Passed as bytes, because stray continuation bytes cannot survive a trip through a
        // string.
        var (t, warnings) = Read(bytes);
        Assert.Null(t);
        var line = Assert.Single(warnings);
        Assert.Contains("is not a language file", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_file_of_fifty_megabytes_is_refused_without_being_parsed()
    {
        var big = new byte[50 << 20];
        Encoding.ASCII.GetBytes("<Language ID=\"0\" LANG=\"x\"><T key=\"k\">").CopyTo(big, 0);
        // The opening tags take 37 bytes, so filling from 40 leaves them whole. The document is
        // never closed, yet the warning expected is the one about size, which shows that size is
        // judged before the XML is.
        big.AsSpan(40).Fill((byte)'a');
        var (t, warnings) = Read(big);
        Assert.Null(t);
        Assert.Contains("more than the", Assert.Single(warnings));

        // the same through a stream: reading stops at the cap
        using var s = new MemoryStream(big);
        Assert.Null(LanguageFile.Read(s, "stream.xml"));
        // The 65536 bytes of slack let the reader overshoot the cap by a last block; reading all
        // 50 MB would fail.
        Assert.True(s.Position <= LanguageFile.MaxBytes + 65536, $"read {s.Position} bytes");
    }
}
