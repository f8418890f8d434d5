using Brasshelm.Platform.Text;

namespace Brasshelm.Fuzz;

/// <summary>
/// The language file reader. A file it refuses comes out as null (after one warning), never as an
/// exception; every entry of a file it accepts then goes the way the interface shows it: shaped for
/// right-to-left and laid out with <see cref="Bidi"/>.
/// </summary>
public sealed class LanguageXmlTarget : IFuzzTarget
{
    public string Assembly => "Brasshelm.Platform.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        var table = LanguageFile.Read(input.ToArray(), "fuzz.xml");
        if (table == null) return;
        if (table.Id < 0 || string.IsNullOrWhiteSpace(table.Name))
            throw new InvalidOperationException($"a table was accepted with ID {table.Id} and name \"{table.Name}\"");
        foreach (var (key, text) in table.Entries)
        {
            if (key.Length == 0) throw new InvalidOperationException("a table was accepted with an empty key");
            _ = Bidi.ToVisual(ArabicShaper.Shape(text));
        }
    }
}
