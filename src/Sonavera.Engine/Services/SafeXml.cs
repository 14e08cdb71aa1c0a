using System.Xml;

namespace Sonavera.Engine;

/// <summary>The one way a published XML document is read: nothing in it can reach outside the text.</summary>
public static class SafeXml
{
    /// <summary>
    /// Parses <paramref name="text"/>: no DTD (a document that declares one is refused), no outside
    /// entities or files, at most <paramref name="maxCharacters"/> characters, comments left out.
    /// Null, with <paramref name="error"/> saying why, when it is not a well-formed document.
    /// </summary>
    public static XmlDocument? Parse(string text, long maxCharacters, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        var settings = ReaderSettings(maxCharacters);
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = false };
        try
        {
            using var sr = new StringReader(text);
            using var reader = XmlReader.Create(sr, settings);
            doc.Load(reader);
            return doc;
        }
        // A malformed XML declaration (a bad version number) is reported as an ArgumentException.
        catch (Exception ex) when (ex is XmlException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The reader settings of <see cref="Parse"/>, for a reader that walks a document itself (0: no size limit).</summary>
    public static XmlReaderSettings ReaderSettings(long maxCharacters) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
    };
}
