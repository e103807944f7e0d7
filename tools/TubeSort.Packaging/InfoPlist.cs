/*
 * Reads the first dictionary of a property list by taking its child elements in pairs, a key and
 * then its value. The elements true and false become bool, while strings and numbers stay text as
 * written, so a caller compares an integer as a string. Another type, such as an array, is kept
 * only as its tag name, "<array>". Malformed XML, a missing dictionary or a different element in a
 * key's place ends in FormatException.
 */
using System.Xml;
using System.Xml.Linq;

namespace TubeSort.Packaging;

/// <summary>A macOS Info.plist in its XML form: the top-level dictionary's keys with their values (strings, true/false, numbers).</summary>
internal static class InfoPlist
{
    public static Dictionary<string, object> Read(byte[] xml)
    {
        XDocument doc;
        try
        {
            // the DOCTYPE names Apple's DTD; nothing is fetched or expanded
            using var reader = XmlReader.Create(new MemoryStream(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            doc = XDocument.Load(reader);
        }
        catch (XmlException e) { throw new FormatException($"not a property list: {e.Message}"); }
        var dict = doc.Root is { Name.LocalName: "plist" } root ? root.Elements("dict").FirstOrDefault() : null;
        if (dict == null) throw new FormatException("not a property list with a dictionary");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var items = dict.Elements().ToList();
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            if (items[i].Name.LocalName != "key") throw new FormatException($"expected a key, found <{items[i].Name.LocalName}>");
            var v = items[i + 1];
            // The indexer lets a repeated key replace the earlier value instead of throwing.
            values[items[i].Value] = v.Name.LocalName switch
            {
                "string" => v.Value,
                "true" => true,
                "false" => false,
                "integer" or "real" => v.Value,
                var other => $"<{other}>",
            };
        }
        return values;
    }
}
