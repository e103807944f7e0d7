using System.Text;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>Reads deep-link parameters written as a query string: key=value pairs joined by '&amp;', URL-encoded.</summary>
public static class DeepLinkQuery
{
    /// <summary>
    /// "a=1&amp;b=x%20y" → {a: "1", b: "x y"}. '+' stands for a space, "%XX" for a byte of UTF-8; a key
    /// without '=' has an empty value; empty pairs are skipped. Throws <see cref="FormatException"/>
    /// (with a message fit to show) on a malformed escape, an empty key or a key given twice.
    /// </summary>
    public static IReadOnlyDictionary<string, string?> Parse(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&'))
        {
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=');
            string key = Decode(eq < 0 ? pair : pair[..eq]);
            string value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (key.Length == 0) throw new FormatException($"\"{pair}\" has no key");
            if (!result.TryAdd(key, value)) throw new FormatException($"the key \"{key}\" is given twice");
        }
        return result;
    }

    private static string Decode(string s)
    {
        if (s.IndexOf('%') < 0 && s.IndexOf('+') < 0) return s;
        var bytes = new List<byte>(s.Length);
        var sb = new StringBuilder(s.Length);
        void Flush()
        {
            if (bytes.Count == 0) return;
            try { sb.Append(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray())); }
            catch (DecoderFallbackException) { throw new FormatException($"\"{s}\" decodes to bytes that are not UTF-8 text"); }
            bytes.Clear();
        }
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '%')
            {
                if (i + 2 >= s.Length || !IsHex(s[i + 1]) || !IsHex(s[i + 2]))
                    throw new FormatException($"\"{s}\" has a malformed escape at \"{s[i..Math.Min(s.Length, i + 3)]}\" (write %XX with two hex digits, %25 for %)");
                bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                i += 2;
                continue;
            }
            Flush();
            sb.Append(c == '+' ? ' ' : c);
        }
        Flush();
        return sb.ToString();
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
