/*
 * Finds a TrueType face on the system, rasterises it at fixed sizes and chooses which raster to
 * draw a given text with. FontSet.Load asks FontLocator for a path, then loads every size or
 * settles for the built-in font, so a set never holds only some sizes. Pick is called with the
 * text size and display scale and answers from the loaded fonts without loading anything. The
 * fonts own GPU textures, so Load needs an open raylib window and Dispose has to run before that
 * window closes.
 */
using Raylib_cs;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// One TrueType face rasterised at a few sizes; text is drawn from the smallest size at least as large
/// as it appears on screen, so it stays crisp. Falls back to Raylib's built-in font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>
    /// Must stay ascending: Pick takes the first entry that is large enough, and index i here is
    /// also index i in _fonts.
    /// </summary>
    private static readonly int[] Sizes = { 24, 48, 96 };
    private readonly Font[] _fonts;
    /// <summary>
    /// True when _fonts holds only raylib's default font, which has no size variants and is not
    /// this object's to unload.
    /// </summary>
    private readonly bool _builtIn;

    private FontSet(Font[] fonts, bool builtIn, string name)
    {
        _fonts = fonts;
        _builtIn = builtIn;
        Name = name;
    }

    public string Name { get; }

    public static FontSet Load(Action<string> log)
    {
        var path = FontLocator.Find(FontLocator.SystemFolders(), FontLocator.PreferredFiles);
        if (path != null)
        {
            var codepoints = Codepoints();
            var fonts = new List<Font>();
            foreach (var size in Sizes)
            {
                var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                // LoadFontEx hands back the default font when it cannot read a file, so a texture
                // id equal to the default's counts as a failure too. One failed size rejects the
                // whole face.
                if (!Raylib.IsFontValid(f) || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id) { fonts.Clear(); break; }
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                fonts.Add(f);
            }
            if (fonts.Count == Sizes.Length) return new FontSet(fonts.ToArray(), false, Path.GetFileName(path));
            foreach (var f in fonts) Raylib.UnloadFont(f);
            log($"font: could not load {path}; using the built-in font");
        }
        else log("font: no TrueType font found; using the built-in font");
        return new FontSet(new[] { Raylib.GetFontDefault() }, true, "built-in");
    }

    /// <summary>The font to draw <paramref name="fontSize"/> pixels with at this display scale, and its letter spacing.</summary>
    public (Font Font, float Spacing) Pick(float fontSize, float dpiScale)
    {
        // The built-in glyphs need explicit spacing, a tenth of the size but at least 1: size 20
        // gives 2, size 5 gives 1.
        if (_builtIn) return (_fonts[0], MathF.Max(1f, fontSize / 10f));
        // Compared in physical pixels: size 20 at scale 2 needs 40 and gets the 48 raster, while
        // size 60 at scale 2 needs 120, more than any raster, and falls through to the 96 one,
        // drawn enlarged.
        float needed = fontSize * dpiScale;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= needed) return (_fonts[i], 0f);
        return (_fonts[^1], 0f);
    }

    // Latin-1 plus the typographic marks and arrows the game shows
    private static int[] Codepoints()
    {
        // Only these code points get a glyph in the rasters, so a new symbol in the game's text
        // has to be added here. The gap from 127 to 159 holds control characters.
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        // The default font belongs to raylib, which releases it itself.
        if (_builtIn) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}

/// <summary>Finds a sans-serif TrueType file in the usual font folders.</summary>
public static class FontLocator
{
    /// <summary>Preferred file names, best first (.ttf only: collections are not read).</summary>
    public static readonly string[] PreferredFiles =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "segoeui.ttf", "Helvetica.ttf", "Arial.ttf", "arial.ttf",
    };

    /// <summary>
    /// Yielded in search order, which matters when the same file name exists twice, since Find
    /// keeps the first copy. Folders may be missing; Collect skips those.
    /// </summary>
    public static IEnumerable<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return Path.Join(local, "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Join(home, "Library", "Fonts");
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(dataHome)) yield return Path.Join(dataHome, "fonts");
            yield return Path.Join(home, ".local", "share", "fonts");
            yield return Path.Join(home, ".fonts");
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
        }
    }

    /// <summary>The first preferred file found under any folder (searched a few levels deep), or null.</summary>
    public static string? Find(IEnumerable<string> folders, IReadOnlyList<string> preferred)
    {
        // Ordinal, so "Arial.ttf" and "arial.ttf" are separate entries, each matched by its exact
        // spelling.
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
            Collect(folder, preferred, found, depth: 0);
        // Preference outranks folder order: all folders are scanned first, so the first name on
        // the list wins even if it lies in the last folder.
        foreach (var name in preferred)
            if (found.TryGetValue(name, out var path)) return path;
        return null;
    }

    /// <summary>
    /// Adds matches to found, which all the recursive calls share. Depth is 0 for a starting
    /// folder, so files up to four levels below it are seen; the limit also ends a walk through
    /// links that loop back.
    /// </summary>
    private static void Collect(string folder, IReadOnlyList<string> preferred, Dictionary<string, string> found, int depth)
    {
        if (depth > 4 || !Directory.Exists(folder)) return;
        // An unreadable folder costs only the rest of its own listing: matches already found stay,
        // and each nested call catches its own errors.
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(file);
                foreach (var p in preferred)
                    if (name == p) found.TryAdd(p, file);
            }
            // Files come before subfolders, so with TryAdd a copy in this folder wins over one
            // deeper down.
            foreach (var sub in Directory.EnumerateDirectories(folder)) Collect(sub, preferred, found, depth + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
