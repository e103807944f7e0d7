/*
 * Reads, checks and writes level templates. Load reads a size-capped file as strict UTF-8 and
 * passes the text to Parse, which turns the JSON into typed values with the Read helpers and then
 * runs FindFault on the finished object. The helpers throw on wrong structure or types, while
 * FindFault checks the rules that span several values, so it also works on levels built in code.
 * Failures met on the way surface as LevelFormatException carrying the file name. ToJson goes the
 * other way with culture-independent numbers, using the same property names that Parse looks up.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TubeSort.Levels;

/// <summary>One tube entry of a level file: its name, base position in world units and its balls, bottom first.</summary>
public sealed record LevelTube(string Name, float X, float Y, int[] Balls);

/// <summary>What the generator knows about a level; the board never reads it.</summary>
public sealed record LevelMeta(int Seed, int SolutionMoves, bool Optimal, double Difficulty);

/// <summary>A level file that breaks the template contract. Message is "&lt;file&gt;: &lt;fault&gt;".</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>
    /// The file name and fault are kept apart as well as joined in Message, so a caller can show or
    /// group faults without splitting text. The inner exception is given when a JSON or IO error
    /// caused the fault.
    /// </summary>
    public LevelFormatException(string fileName, string fault, Exception? inner = null)
        : base($"{fileName}: {fault}", inner)
    {
        FileName = fileName;
        Fault = fault;
    }

    public string FileName { get; }
    public string Fault { get; }
}

/// <summary>A level template: the tubes, their capacity and the clear condition.</summary>
public sealed class LevelFile
{
    public const int MaxTubeHeight = 8;
    /// <summary>Colours a level may use; the shipped chapters use 1 to 12.</summary>
    public const int MaxColour = 14;

    public int TubeHeight { get; init; }
    public int TotalTubes { get; init; }
    public int FilledTubes { get; init; }
    public IReadOnlyList<LevelTube> Tubes { get; init; } = Array.Empty<LevelTube>();
    public LevelMeta? Meta { get; init; }

    /// <summary>Parses a level and checks the template contract; the first fault found is thrown.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            // Comments in the JSON are skipped, so hand-annotated files parse. Other syntax stays
            // strict, since the remaining options keep their defaults.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(fileName, "invalid JSON: " + e.Message, e);
        }

        // The document's pooled memory is released on leaving this block. That works because
        // numbers, strings and ball arrays are extracted into the new objects, and no JsonElement
        // is kept.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException(fileName, "top level is not an object");

            // The three numbers are read before the tubes, so when several things are wrong the
            // header fault is the one reported.
            int height = ReadInt(root, "tubeHeight", fileName);
            int total = ReadInt(root, "totalTubes", fileName);
            int filled = ReadInt(root, "filledTubes", fileName);
            if (!root.TryGetProperty("tubes", out var tubesEl))
                throw new LevelFormatException(fileName, "missing \"tubes\"");
            if (tubesEl.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException(fileName, "\"tubes\" is not an array");

            var tubes = new List<LevelTube>();
            // The index is zero-based and only serves messages about a tube whose name is not
            // known yet.
            int index = 0;
            foreach (var t in tubesEl.EnumerateArray())
            {
                tubes.Add(ReadTube(t, index, fileName));
                index++;
            }

            LevelMeta? meta = null;
            // An absent "meta" and an explicit null both leave Meta null; another value that is
            // not an object is a fault.
            if (root.TryGetProperty("meta", out var metaEl) && metaEl.ValueKind != JsonValueKind.Null)
                meta = ReadMeta(metaEl, fileName);

            var level = new LevelFile
            {
                TubeHeight = height,
                TotalTubes = total,
                FilledTubes = filled,
                Tubes = tubes,
                Meta = meta,
            };
            // The cross-checks need the complete object, because the counts must agree with the
            // tubes and balls that were read.
            string? fault = level.FindFault();
            if (fault != null)
                throw new LevelFormatException(fileName, fault);
            return level;
        }
    }

    /// <summary>The largest level file that is read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads and parses a level file; IO errors are reported as format faults too.</summary>
    public static LevelFile Load(string path)
    {
        string name = Path.GetFileName(path);
        return Parse(ReadText(path, name), name);
    }

    // only regular files, and never more than the cap: a FIFO or a device is refused without being opened
    private static string ReadText(string path, string name)
    {
        try
        {
            // This and the other refusals below throw LevelFormatException, which the catch filter
            // does not list, so they leave with their own text instead of being wrapped a second
            // time.
            if (Directory.Exists(path)) throw new LevelFormatException(name, "cannot read file: it is a folder, not a level file");
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelFormatException(name, "cannot read file: there is no such file");
            // FIFOs and devices commonly report length 0, so this test turns them away before the
            // open, which could block on them.
            if (info.Length == 0) throw new LevelFormatException(name, "cannot read file: it is empty or not a regular file");
            if (info.Length > MaxFileBytes) throw new LevelFormatException(name, $"cannot read file: it is {info.Length} bytes, more than the {MaxFileBytes} a level file may have");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The one spare byte detects growth after the length check: a file of exactly
            // 1,048,576 bytes gets a buffer of 1,048,577, and filling it proves that the cap was
            // passed.
            var buffer = new byte[Math.Min(info.Length, MaxFileBytes) + 1];
            // Read may return fewer bytes than asked for, so the loop continues until the buffer
            // is full or a read returns 0 at end of file.
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) throw new LevelFormatException(name, $"cannot read file: it is more than the {MaxFileBytes} bytes a level file may have");
            // Invalid bytes throw instead of turning into replacement characters. That exception
            // is an ArgumentException, so the filter below reports it as a format fault. GetString
            // keeps a leading byte order mark, which the JSON parser would reject, hence the trim.
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(name, "cannot read file: " + e.Message, e);
        }
    }

    /// <summary>The first contract fault of this level, or null when it has none.</summary>
    public string? FindFault()
    {
        // The height comes first because the ball checks below compare against it.
        if (TubeHeight < 1 || TubeHeight > MaxTubeHeight)
            return $"tubeHeight is {TubeHeight}, expected 1 to {MaxTubeHeight}";
        // Tubes may hold more entries than TotalTubes: 14 entries with totalTubes 12 pass, but 12
        // entries with totalTubes 14 do not.
        if (TotalTubes < 1 || TotalTubes > Tubes.Count)
            return $"totalTubes is {TotalTubes}, expected 1 to {Tubes.Count} (the number of tubes)";
        if (FilledTubes < 1 || FilledTubes > TotalTubes)
            return $"filledTubes is {FilledTubes}, expected 1 to {TotalTubes} (totalTubes)";

        // Names are compared ordinally, so "Tube1" and "tube1" count as different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Indexed directly by colour; slot 0 stays unused because colours start at 1.
        var counts = new int[MaxColour + 1];
        foreach (var tube in Tubes)
        {
            if (string.IsNullOrEmpty(tube.Name))
                return "a tube has an empty name";
            if (!names.Add(tube.Name))
                return $"tube name \"{tube.Name}\" is used twice";
            if (!float.IsFinite(tube.X) || !float.IsFinite(tube.Y))
                return $"tube \"{tube.Name}\" has a position that is not finite";
            // Parse always supplies an array; this covers a LevelTube constructed in code.
            if (tube.Balls is null)
                return $"tube \"{tube.Name}\" has no balls list";
            foreach (int c in tube.Balls)
            {
                // The range test must precede the count, or a colour such as 15 would index past
                // the end of the array.
                if (c < 1 || c > MaxColour)
                    return $"tube \"{tube.Name}\" holds colour {c}, expected 1 to {MaxColour}";
                counts[c]++;
            }
            if (tube.Balls.Length > TubeHeight)
                return $"tube \"{tube.Name}\" holds {tube.Balls.Length} balls but tubeHeight is {TubeHeight}";
        }

        // Each colour in use must fill exactly one tube. With tubeHeight 4 and filledTubes 3, the
        // level needs three distinct colours of four balls each, 12 in all. Colour numbers may
        // have gaps: 1, 5 and 9 are as good as 1, 2 and 3.
        int colours = 0;
        for (int c = 1; c <= MaxColour; c++)
        {
            if (counts[c] == 0)
                continue;
            colours++;
            if (counts[c] != TubeHeight)
                return $"colour {c} has {counts[c]} balls, expected {TubeHeight}";
        }
        if (colours != FilledTubes)
            return $"level has {colours} colours but filledTubes is {FilledTubes}";
        return null;
    }

    /// <summary>The level as indented JSON, one tube per line; equal levels give equal text.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"tubeHeight\": ").Append(Int(TubeHeight)).Append(",\n");
        sb.Append("  \"totalTubes\": ").Append(Int(TotalTubes)).Append(",\n");
        sb.Append("  \"filledTubes\": ").Append(Int(FilledTubes)).Append(",\n");
        sb.Append("  \"tubes\": [");
        for (int i = 0; i < Tubes.Count; i++)
        {
            var t = Tubes[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            // The serializer quotes and escapes the name, so a quote or backslash in it cannot
            // break the line. The numbers go through the invariant helpers, because a culture with
            // decimal commas would corrupt the list.
            sb.Append("    { \"name\": ").Append(JsonSerializer.Serialize(t.Name))
              .Append(", \"x\": ").Append(Float(t.X))
              .Append(", \"y\": ").Append(Float(t.Y))
              .Append(", \"balls\": [").Append(string.Join(", ", t.Balls.Select(Int))).Append("] }");
        }
        sb.Append(Tubes.Count == 0 ? "]" : "\n  ]");
        if (Meta is { } m)
        {
            sb.Append(",\n  \"meta\": { \"seed\": ").Append(Int(m.Seed))
              .Append(", \"solutionMoves\": ").Append(Int(m.SolutionMoves))
              .Append(", \"optimal\": ").Append(m.Optimal ? "true" : "false")
              .Append(", \"difficulty\": ").Append(Double(m.Difficulty)).Append(" }");
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "R" writes digits that parse back to the same float, so saving and loading keeps positions
    /// unchanged.
    /// </summary>
    private static string Float(float v) => WithPoint(v.ToString("R", CultureInfo.InvariantCulture));

    private static string Double(double v) => WithPoint(v.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Gives whole values a decimal point so they still read as fractions: 3 becomes "3.0", while
    /// "2.5" and "1E+20" already show their kind and stay as they are.
    /// </summary>
    private static string WithPoint(string s) =>
        s.IndexOfAny(['.', 'E', 'e', 'N', 'I']) >= 0 ? s : s + ".0";

    private static int ReadInt(JsonElement obj, string key, string file)
    {
        if (!obj.TryGetProperty(key, out var el))
            throw new LevelFormatException(file, $"missing \"{key}\"");
        // TryGetInt32 throws on elements that are not numbers, so the kind is tested first. It
        // returns false for values such as 2.5 or 3000000000, which are therefore faults and are
        // not rounded or wrapped.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int v))
            throw new LevelFormatException(file, $"\"{key}\" is not an integer");
        return v;
    }

    /// <summary>
    /// Checks structure and types only. Empty or repeated names, the colour range and overfull
    /// tubes are left to FindFault, which sees all tubes together.
    /// </summary>
    private static LevelTube ReadTube(JsonElement t, int index, string file)
    {
        string where = $"tube {index}";
        if (t.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException(file, $"{where} is not an object");
        if (!t.TryGetProperty("name", out var nameEl))
            throw new LevelFormatException(file, $"{where}: missing \"name\"");
        if (nameEl.ValueKind != JsonValueKind.String)
            throw new LevelFormatException(file, $"{where}: \"name\" is not a string");
        string name = nameEl.GetString()!;
        // From here messages identify the tube by name; an empty name keeps the index, which is
        // then the only way to find it.
        if (name.Length > 0)
            where = $"tube \"{name}\"";
        float x = ReadFloat(t, "x", where, file);
        float y = ReadFloat(t, "y", where, file);
        if (!t.TryGetProperty("balls", out var ballsEl))
            throw new LevelFormatException(file, $"{where}: missing \"balls\"");
        if (ballsEl.ValueKind != JsonValueKind.Array)
            throw new LevelFormatException(file, $"{where}: \"balls\" is not an array");
        var balls = new int[ballsEl.GetArrayLength()];
        int k = 0;
        foreach (var b in ballsEl.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Number || !b.TryGetInt32(out int c))
                throw new LevelFormatException(file, $"{where}: ball {k} is not an integer colour");
            balls[k++] = c;
        }
        return new LevelTube(name, x, y, balls);
    }

    private static float ReadFloat(JsonElement obj, string key, string where, string file)
    {
        if (!obj.TryGetProperty(key, out var el))
            throw new LevelFormatException(file, $"{where}: missing \"{key}\"");
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double d))
            throw new LevelFormatException(file, $"{where}: \"{key}\" is not a number");
        // Finiteness is tested after narrowing, because a valid double can overflow a float: 1e39
        // becomes infinity here.
        float f = (float)d;
        if (!float.IsFinite(f))
            throw new LevelFormatException(file, $"{where}: position is not finite");
        return f;
    }

    /// <summary>
    /// Lenient where the rest is strict: a missing or wrongly typed field becomes 0 or false,
    /// because this data only describes the level. Only a "meta" that is not an object is refused.
    /// </summary>
    private static LevelMeta ReadMeta(JsonElement m, string file)
    {
        if (m.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException(file, "\"meta\" is not an object");
        int seed = m.TryGetProperty("seed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int sv) ? sv : 0;
        int moves = m.TryGetProperty("solutionMoves", out var mv) && mv.ValueKind == JsonValueKind.Number && mv.TryGetInt32(out int mvv) ? mvv : 0;
        bool optimal = m.TryGetProperty("optimal", out var o) && o.ValueKind == JsonValueKind.True;
        double difficulty = m.TryGetProperty("difficulty", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetDouble() : 0;
        return new LevelMeta(seed, moves, optimal, difficulty);
    }
}
