using System.Globalization;
using System.Text.Json;
using System.Text;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>What a check said about a kept board.</summary>
public enum BoardVerdict { Solvable, NoSolution, Undecided }

/// <summary>One board kept in My boards: its name, the board, what the check said and, when solvable, its shortest length.</summary>
public sealed record SavedBoard(string Name, TubeBoard Board, BoardVerdict Verdict, int Best, DateTime Saved)
{
    /// <summary>"37 moves", "no solution", "undecided".</summary>
    public string BestText => Verdict switch
    {
        BoardVerdict.Solvable => Best == 1 ? "1 move" : $"{Best} moves",
        BoardVerdict.NoSolution => "no solution",
        _ => "undecided",
    };

    /// <summary>"12 colours, 14 tubes of 5".</summary>
    public string ShapeText => $"{Board.Colours.Count} {(Board.Colours.Count == 1 ? "colour" : "colours")}, {Board.TubeCount} {(Board.TubeCount == 1 ? "tube" : "tubes")} of {Board.Height}";
}

/// <summary>
/// The boards made in the editor and kept, in <c>boards.json</c> in the data folder. Written whole or
/// not at all after every change (temporary file, then rename). Of a damaged file the good entries are
/// kept and the file as it was is set aside; a file that is not JSON is set aside whole; a file that may
/// not be read is left as it is and nothing is written over it.
/// </summary>
public sealed class MyBoards
{
    public const string FileName = "boards.json";
    public const int Version = 1;
    public const int MaxBoards = 500;
    public const int MaxNameLength = 40;

    private readonly List<SavedBoard> _boards = new();
    private readonly string? _path;
    private readonly DebugLog _log;
    private readonly bool _writes;
    private bool _mayWrite = true;

    /// <param name="path">The file (none: kept in memory only).</param>
    /// <param name="writes">False for a preview: the file is read but never written.</param>
    public MyBoards(string? path, DebugLog log, bool writes = true)
    {
        _path = path;
        _log = log;
        _writes = writes;
        Load();
    }

    /// <summary>The world's list: <c>boards.json</c> in its data folder; a preview (prefs in memory only) writes nothing.</summary>
    public static MyBoards For(World world) =>
        world.GetOrAdd(w => new MyBoards(w.DataDir is { } dir ? Path.Combine(dir, FileName) : null, w.Log, writes: !w.Prefs.InMemoryOnly));

    public IReadOnlyList<SavedBoard> Boards => _boards;
    public string? FilePath => _path;

    /// <summary>Why the boards cannot be kept at the moment (the last write failed, or the file may not be read), or null.</summary>
    public string? Problem { get; private set; }

    public int Saves { get; private set; }

    public int IndexOf(TubeBoard board) => _boards.FindIndex(b => b.Board.Equals(board));

    /// <summary>"Board 4": one more than the highest such name.</summary>
    public string NextName()
    {
        int most = 0;
        foreach (var b in _boards)
            if (b.Name.StartsWith("Board ", StringComparison.Ordinal) && int.TryParse(b.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                most = Math.Max(most, n);
        return "Board " + (most + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps the board (a board kept before gets the new verdict and keeps its name and place) and writes
    /// the file. Returns the entry; false in <paramref name="written"/> when the file could not be written.
    /// </summary>
    public SavedBoard Keep(TubeBoard board, BoardVerdict verdict, int best, string? name, out bool written)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.FindFault() is { } fault) throw new ArgumentException("only a good board is kept: " + fault, nameof(board));
        int at = IndexOf(board);
        if (at < 0 && _boards.Count >= MaxBoards) throw new InvalidOperationException($"My boards holds {MaxBoards} boards, as many as it keeps");
        var entry = new SavedBoard(at >= 0 ? _boards[at].Name : CleanName(name) ?? NextName(), board, verdict,
            verdict == BoardVerdict.Solvable ? Math.Max(0, best) : 0, DateTime.UtcNow);
        if (at >= 0) _boards[at] = entry;
        else _boards.Add(entry);
        written = Save();
        return entry;
    }

    /// <summary>Gives the board a new name (cleaned as <see cref="CleanName"/>); false when nothing is left of it or nothing changes.</summary>
    public bool Rename(int index, string name, out bool written)
    {
        written = true;
        if (index < 0 || index >= _boards.Count || CleanName(name) is not { } clean || clean == _boards[index].Name) return false;
        _boards[index] = _boards[index] with { Name = clean };
        written = Save();
        return true;
    }

    public bool Remove(int index, out bool written)
    {
        written = true;
        if (index < 0 || index >= _boards.Count) return false;
        _boards.RemoveAt(index);
        written = Save();
        return true;
    }

    /// <summary>A name as kept: one line, without control characters, at most <see cref="MaxNameLength"/> characters; null when nothing is left.</summary>
    public static string? CleanName(string? name)
    {
        if (name == null) return null;
        var sb = new StringBuilder();
        foreach (char c in name) sb.Append(char.IsControl(c) ? ' ' : c);
        var s = sb.ToString().Trim();
        while (s.Contains("  ", StringComparison.Ordinal)) s = s.Replace("  ", " ", StringComparison.Ordinal);
        if (s.Length > MaxNameLength) s = s[..MaxNameLength].TrimEnd();
        return s.Length == 0 ? null : s;
    }

    // ---- the file --------------------------------------------------------------------------------

    /// <summary>Writes the list now; false (and <see cref="Problem"/> says why) when it cannot.</summary>
    public bool Save()
    {
        if (_path == null || !_writes) return true;
        if (!_mayWrite) return false;
        try
        {
            AtomicFile.Write(_path, Serialize());
            Saves++;
            if (Problem != null) _log.Write($"my boards: saved again to {_path}");
            Problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Problem == null) _log.Write($"my boards cannot be saved: {e.Message}");
            Problem = e.Message;
            return false;
        }
    }

    public byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("boards");
            foreach (var b in _boards)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteString("code", BoardCode.Encode(b.Board));
                w.WriteString("verdict", VerdictName(b.Verdict));
                if (b.Verdict == BoardVerdict.Solvable) w.WriteNumber("best", b.Best);
                w.WriteString("saved", b.Saved.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static string VerdictName(BoardVerdict v) => v switch
    {
        BoardVerdict.Solvable => "solvable",
        BoardVerdict.NoSolution => "no-solution",
        _ => "undecided",
    };

    private void Load()
    {
        if (_path == null) return;
        if (_writes) AtomicFile.ClearLeftovers(_path);
        if (!File.Exists(_path) && !Directory.Exists(_path)) return;
        byte[] bytes;
        try { bytes = SmallFile.Read(_path); }
        catch (SmallFileException e) when (e.Fault is SmallFileFault.CannotRead)
        {
            // not damaged, just not ours to read: left exactly as it is, and never written over
            _mayWrite = false;
            Problem = $"{_path} cannot be read ({e.InnerException?.Message ?? e.Message}); it is left as it is";
            _log.Write($"my boards cannot be saved: {Problem}");
            return;
        }
        catch (SmallFileException e) when (e.Fault is SmallFileFault.NotAFile && Directory.Exists(_path))
        {
            Problem = $"{_path} is a folder, not a file";
            _log.Write($"my boards cannot be saved: {Problem}");
            return;
        }
        catch (SmallFileException e)
        {
            SetAsideWhole(e.Message);
            return;
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { SetAsideWhole("it is not JSON: " + e.Message.Split('\n')[0]); return; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("boards", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                SetAsideWhole("it holds no list of boards");
                return;
            }
            var dropped = new List<string>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                if (ReadEntry(item, out var entry) is { } why) dropped.Add($"entry {index}: {why}");
                else if (_boards.Count >= MaxBoards) dropped.Add($"entry {index}: more than {MaxBoards} boards");
                else if (IndexOf(entry!.Board) >= 0) dropped.Add($"entry {index}: the same board as an earlier entry");
                else _boards.Add(entry);
            }
            if (dropped.Count == 0) return;
            string aside = "";
            if (_writes)
            {
                try { aside = "; the file as it was is kept as " + KeepAside(_path, "bad-entries", bytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = $"; the file as it was could not be kept aside ({e.Message})"; }
            }
            var shown = string.Join("; ", dropped.Take(5)) + (dropped.Count > 5 ? $"; and {dropped.Count - 5} more" : "");
            _log.Write($"my boards: dropped {dropped.Count} damaged {(dropped.Count == 1 ? "entry" : "entries")} ({shown}), kept {_boards.Count}{aside}");
            if (_writes && aside.StartsWith("; the file as it was is kept", StringComparison.Ordinal)) Save();
        }
    }

    /// <summary>Why the entry cannot be used, or null with the entry.</summary>
    private static string? ReadEntry(JsonElement item, out SavedBoard? entry)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object) return "not an object";
        if (!item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || CleanName(n.GetString()) is not { } name) return "no name";
        if (!item.TryGetProperty("code", out var c) || c.ValueKind != JsonValueKind.String) return "no board code";
        var read = BoardCode.Decode(c.GetString()!);
        if (read.Board is not { } board) return "the board code is damaged: " + read.Error;
        if (board.Colours.Count > BoardDraft.MaxColours || board.FindLayoutFault() is not null) return "the board is bigger than this game plays";
        if (!item.TryGetProperty("verdict", out var v) || v.ValueKind != JsonValueKind.String) return "no verdict";
        BoardVerdict verdict;
        switch (v.GetString())
        {
            case "solvable": verdict = BoardVerdict.Solvable; break;
            case "no-solution": verdict = BoardVerdict.NoSolution; break;
            case "undecided": verdict = BoardVerdict.Undecided; break;
            default: return $"the verdict \"{Short(v.GetString())}\" is not one the game writes";
        }
        int best = 0;
        if (verdict == BoardVerdict.Solvable
            && (!item.TryGetProperty("best", out var b) || b.ValueKind != JsonValueKind.Number || !b.TryGetInt32(out best) || best < 0 || best > 9999))
            return "a solvable board without its best length";
        var saved = DateTime.UnixEpoch;
        if (item.TryGetProperty("saved", out var s) && s.ValueKind == JsonValueKind.String
            && DateTime.TryParse(s.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
            saved = when;
        entry = new SavedBoard(name, board, verdict, best, saved);
        return null;
    }

    private static string Short(string? s) => s == null ? "" : s.Length > 20 ? s[..20] + "…" : s;

    private void SetAsideWhole(string why)
    {
        if (!_writes)
        {
            _log.Write($"my boards: {_path} could not be read ({why}); a preview leaves it as it is");
            return;
        }
        try
        {
            var aside = AsideFile.Move(_path!, "corrupt");
            _log.Write($"my boards: {_path} could not be read ({why}); moved it to {aside} and started an empty list");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mayWrite = false;
            Problem = $"{_path} could not be read ({why}) or moved aside ({e.Message})";
            _log.Write($"my boards cannot be saved: {Problem}");
        }
    }

    // the file as it was read, kept aside under a name that says why and when (written whole, like every file here)
    private static string KeepAside(string path, string kind, byte[] bytes)
    {
        var aside = AsideFile.NameFor(path, kind);
        AtomicFile.Write(aside, bytes);
        return aside;
    }
}
