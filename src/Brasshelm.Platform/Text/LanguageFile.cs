using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Brasshelm.Platform.Text;

/// <summary>One language file: its number ("ID"), its name ("LANG") and its entries, key to text.</summary>
public sealed class LanguageTable
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required IReadOnlyDictionary<string, string> Entries { get; init; }
}

/// <summary>
/// Reads a language file: a root element "Language" with the attributes "ID" (decimal) and "LANG",
/// whose children each hold one entry (attribute "key", text content). The file comes from outside,
/// so it is read through an <see cref="XmlReader"/> with document type definitions prohibited, no
/// resolver and a size cap. A file that breaks any rule (too big, not XML, a DTD, no "Language" root,
/// a missing or bad attribute, an entry without a key, a key twice) gives one warning and no table.
/// </summary>
public static class LanguageFile
{
    /// <summary>Largest file read, in bytes; the game's own files are a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    public static LanguageTable? Read(byte[] bytes, string source)
    {
        if (bytes.Length > MaxBytes) return Fail(source, $"{bytes.Length} bytes, more than the {MaxBytes} allowed");
        using var ms = new MemoryStream(bytes, writable: false);
        return Read(ms, source);
    }

    /// <summary>Reads at most <see cref="MaxBytes"/> from the stream; a longer stream is refused without reading the rest.</summary>
    public static LanguageTable? Read(Stream stream, string source)
    {
        byte[] data;
        try
        {
            data = ReadCapped(stream);
        }
        catch (IOException e) { return Fail(source, "could not be read: " + e.Message); }
        if (data.Length > MaxBytes) return Fail(source, $"more than the {MaxBytes} bytes allowed");
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxBytes,
                MaxCharactersFromEntities = 0,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var ms = new MemoryStream(data, writable: false);
            using var reader = XmlReader.Create(ms, settings);
            var doc = XDocument.Load(reader);
            return FromDocument(doc, source);
        }
        catch (XmlException e) { return Fail(source, "is not a language file: " + e.Message); }
        // The runtime's reader also throws ArgumentOutOfRangeException on some malformed declarations
        // (stray bytes in the version before an encoding); such a file is just as unusable.
        catch (ArgumentException e) { return Fail(source, $"is not a language file: the XML reader failed ({e.GetType().Name})"); }
    }

    private static byte[] ReadCapped(Stream stream)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = stream.Read(buf, 0, buf.Length)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > MaxBytes) break;
        }
        return ms.ToArray();
    }

    private static LanguageTable? FromDocument(XDocument doc, string source)
    {
        var root = doc.Root;
        if (root == null || root.Name.LocalName != "Language") return Fail(source, "has no \"Language\" root element");
        string? idText = (string?)root.Attribute("ID");
        if (idText == null || !int.TryParse(idText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            return Fail(source, "has no decimal \"ID\" on its root");
        string? name = (string?)root.Attribute("LANG");
        if (string.IsNullOrWhiteSpace(name)) return Fail(source, "has no \"LANG\" on its root");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in root.Elements())
        {
            string? key = (string?)e.Attribute("key");
            if (string.IsNullOrEmpty(key)) return Fail(source, $"has an entry <{e.Name.LocalName}> without a \"key\"");
            if (!entries.TryAdd(key, e.Value)) return Fail(source, $"holds the key \"{key}\" twice");
        }
        return new LanguageTable { Id = id, Name = name.Trim(), Entries = entries };
    }

    private static LanguageTable? Fail(string source, string why)
    {
        Log.Warn($"language: {source} {why}; it is not used");
        return null;
    }
}
