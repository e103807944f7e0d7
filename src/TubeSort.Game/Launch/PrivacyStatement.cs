using System.Numerics;
using System.Text;
using TubeSort.Game.Art;
using TubeSort.Game.Screens;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Launch;

/// <summary>
/// The game's own privacy statement: <c>content/privacy.txt</c> in the game folder (what the game keeps,
/// where, and that nothing is sent anywhere), shown by the consent panel's link in a scrolling panel over it.
/// The first line is the title; a line starting with "- " is an item of a list; any other short line
/// heads the paragraphs below it.
/// </summary>
public static class PrivacyStatement
{
    public const string FileName = "privacy.txt";
    public const string PanelName = "PrivacyPanel";
    public const float Width = 960, Height = 1560, TextWidth = 840;
    private const float BodySize = 40, HeadSize = 44, Gap = 22;

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The statement as shipped; if the file is missing or damaged, a few lines that say so (and what matters most).</summary>
    public static string Read(string? path = null)
    {
        path ??= FilePath;
        try { return Encoding.UTF8.GetString(SmallFile.WithoutBom(SmallFile.Read(path, 64 * 1024)).Span); }
        catch (SmallFileException e)
        {
            return $"Privacy statement\n\nThe statement is missing from the game folder ({path}: {e.Message}); reinstalling the game brings it back.\n"
                + "This version of the game keeps your progress and settings on this computer only, and sends nothing anywhere.";
        }
    }

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>: a title, the statement in a scrolling view, and Close.</summary>
    public static GameObject Build(RectTransform parent, string? text = null)
    {
        var lines = (text ?? Read()).Replace("\r\n", "\n").Split('\n');
        var panel = Modal(parent, PanelName, 0.45f);
        var card = Panel(panel, "PrivacyCard", new Vector2(Width, Height));
        var heading = lines.FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "Privacy statement";
        var title = Label(card, "PrivacyTitle", heading, 64, UiArt.Ink, anchor: Top, boxSize: new Vector2(TextWidth, 110), position: new Vector2(0, -44));
        title.ShrinkToFit = true;

        var scroll = card.CreateUi("PrivacyScroll").Stretch(50, 200, 50, 170);
        var view = scroll.Add<ScrollView>();
        view.Movement = ScrollMovement.Clamped;
        var viewport = scroll.CreateUi("Viewport").Stretch();
        viewport.Add<RectMask>();
        Img(viewport, UiArt.Pixel, Color.Clear); // the whole view takes drags and the wheel, between lines too
        var content = viewport.CreateUi("PrivacyText");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // the lines are laid out again for the card's width: it narrows and lowers to the window
        var entries = new List<(Text? Label, string Shown, float Size, float Indent)>();
        int n = 0;
        foreach (var raw in lines.SkipWhile(l => l.Trim().Length == 0).Skip(1))
        {
            var line = raw.TrimEnd();
            if (line.Length == 0) { entries.Add((null, "", 0, 0)); continue; }
            bool item = line.StartsWith("- ", StringComparison.Ordinal);
            bool head = !item && line.Length <= 48 && !line.EndsWith('.');
            float size = head ? HeadSize : BodySize, indent = item ? 36 : 0;
            var shown = item ? "\u2022  " + line[2..] : line;
            var label = Label(content, "Line" + n++, shown, size, head ? UiArt.Ink : UiArt.Ink.WithAlpha(0.85f), TextAlign.Left);
            label.VerticalAlign = VerticalAlign.Top;
            label.LineSpacing = 1.1f;
            entries.Add((label, shown, size, indent));
        }
        void Arrange(float textWidth)
        {
            float y = 0;
            foreach (var (label, shown, size, indent) in entries)
            {
                if (label == null) { y += Gap; continue; }
                float height = HeightOf(parent.World, shown, size, textWidth - indent);
                label.RectTransform.Place(new Vector2(0, 1), new Vector2(textWidth - indent, height), new Vector2(indent, -y), new Vector2(0, 1));
                y += height + (size == HeadSize ? 6 : 10);
            }
            content.OffsetMin = new Vector2(0, -y);
            content.OffsetMax = Vector2.Zero;
        }
        Arrange(TextWidth);
        Responsive.On(panel, canvas =>
        {
            // in the room above the banner
            float banner = panel.Canvas is { } c ? BannerRoom.Units(c) : BannerRoom.CanvasHeight;
            var size = new Vector2(MathF.Min(Width, canvas.X - 2 * Layout.Edge), MathF.Min(Height, canvas.Y - banner - 2 * Layout.Edge));
            card.AnchoredPosition = new Vector2(0, banner / 2f);
            if (card.SizeDelta == size) return;
            card.SizeDelta = size;
            title.RectTransform.SizeDelta = new Vector2(size.X - (Width - TextWidth), title.RectTransform.SizeDelta.Y);
            Arrange(size.X - (Width - TextWidth));
        });
        view.Viewport = viewport;
        view.Content = content;

        Pill(card, "PrivacyClose", "Close", UiArt.Accent, Bottom, new Vector2(420, 140), new Vector2(0, 40), () => Hide(panel.GameObject));
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // the height the wrapped text takes at its size, in canvas units (measured as the text is laid out), and a little room
    private static float HeightOf(World world, string text, float size, float width)
    {
        int lines = 0;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var trial = line.Length == 0 ? word : line + " " + word;
            // a little narrower than the box: drawn at whole pixel sizes, a line may come out a shade wider
            if (line.Length > 0 && world.MeasureText(trial, size).X > width * 0.97f) { lines++; line = word; }
            else line = trial;
        }
        lines++;
        return lines * world.MeasureText("Ag", size).Y * 1.1f + 8;
    }
}
