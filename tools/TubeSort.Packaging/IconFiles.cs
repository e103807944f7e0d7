using System.IO.Compression;
using TubeSort.Desktop;
using TubeSort.Game.Art;

namespace TubeSort.Packaging;

/// <summary>
/// The game's icon files, all drawn by <see cref="IconArt"/> (the window's own icon): a PNG for every
/// size, the Windows .ico and the macOS .icns. They are kept in the repository so that every build of
/// the Windows program carries its icon; a test checks that they still match the drawing.
/// </summary>
internal static class IconFiles
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256, 512, 1024 };
    /// <summary>The sizes a Windows icon holds (256 is the largest it can).</summary>
    public static readonly int[] IcoSizes = { 16, 32, 48, 64, 128, 256 };
    /// <summary>The sizes of the hicolor theme that Linux desktops look in for an application's icon.</summary>
    public static readonly int[] HicolorSizes = { 16, 32, 48, 64, 128, 256, 512 };

    public const string IcoName = "tubesort.ico", IcnsName = "tubesort.icns";
    public static string PngName(int size) => $"tubesort-{size}.png";

    public static byte[] Png(int size) => PngEncoder.Encode(IconArt.WindowIcon(size), CompressionLevel.SmallestSize);

    /// <summary>Every icon file, by name.</summary>
    public static IReadOnlyDictionary<string, byte[]> Build()
    {
        var png = Sizes.ToDictionary(s => s, Png);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (size, bytes) in png) files[PngName(size)] = bytes;
        files[IcoName] = IcoFile.Write(IcoSizes.Select(s => png[s]));
        files[IcnsName] = IcnsFile.Write(s => png[s]);
        return files;
    }

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, bytes) in Build()) File.WriteAllBytes(Path.Combine(dir, name), bytes);
    }

    /// <summary>
    /// How the icon files in <paramref name="dir"/> differ from the drawing: one line per problem, none when
    /// they match. Pixels may differ by <paramref name="tolerance"/> levels (floating-point rounding differs a
    /// little between processors).
    /// </summary>
    public static List<string> Compare(string dir, int tolerance = 2)
    {
        var problems = new List<string>();
        var drawn = Sizes.ToDictionary(s => s, s => IconArt.WindowIcon(s).Rgba);
        void Check(string what, byte[] png, int size)
        {
            try
            {
                var (w, h, rgba) = PngFile.Decode(png);
                if (w != size || h != size) { problems.Add($"{what}: {w}x{h}, expected {size}x{size}"); return; }
                int worst = 0;
                for (int i = 0; i < rgba.Length; i++) worst = Math.Max(worst, Math.Abs(rgba[i] - drawn[size][i]));
                if (worst > tolerance) problems.Add($"{what}: differs from the drawing by up to {worst} levels");
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException) { problems.Add($"{what}: {e.Message}"); }
        }
        byte[]? Read(string name)
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return File.ReadAllBytes(path);
            problems.Add($"{name}: missing");
            return null;
        }

        foreach (var size in Sizes)
            if (Read(PngName(size)) is { } png) Check(PngName(size), png, size);
        if (Read(IcoName) is { } ico)
        {
            try
            {
                var images = IcoFile.Read(ico);
                var sizes = images.Select(i => i.Width).ToArray();
                if (!sizes.SequenceEqual(IcoSizes)) problems.Add($"{IcoName}: sizes {string.Join(", ", sizes)}, expected {string.Join(", ", IcoSizes)}");
                foreach (var i in images.Where(i => drawn.ContainsKey(i.Width))) Check($"{IcoName} {i.Width} px", i.Data, i.Width);
            }
            catch (FormatException e) { problems.Add($"{IcoName}: {e.Message}"); }
        }
        if (Read(IcnsName) is { } icns)
        {
            try
            {
                var entries = IcnsFile.Read(icns);
                var types = entries.Select(e => e.Type).ToArray();
                if (!types.SequenceEqual(IcnsFile.Types.Select(t => t.Type))) problems.Add($"{IcnsName}: entries {string.Join(" ", types)}, expected {string.Join(" ", IcnsFile.Types.Select(t => t.Type))}");
                foreach (var (type, data) in entries)
                    if (IcnsFile.Types.FirstOrDefault(t => t.Type == type) is { Type: not null } t) Check($"{IcnsName} {type}", data, t.Pixels);
            }
            catch (FormatException e) { problems.Add($"{IcnsName}: {e.Message}"); }
        }
        return problems;
    }
}
