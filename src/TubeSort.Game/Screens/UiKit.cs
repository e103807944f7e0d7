using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>Small builders for the game's widgets, so screens read as layouts.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Middle = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>An empty node stretched over its parent (no image, so it never takes the pointer).</summary>
    public static RectTransform Node(RectTransform parent, string name) => parent.CreateUi(name);

    public static RectTransform Placed(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        parent.CreateUi(name).Place(anchor, size, position);

    public static Image Img(RectTransform rt, Sprite? sprite, Color color, bool raycast = true)
    {
        var img = rt.Add<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(RectTransform parent, string name, string text, float size, Color color,
        TextAlign align = TextAlign.Center, Vector2? anchor = null, Vector2? boxSize = null, Vector2 position = default, bool shadow = false)
    {
        var rt = anchor is { } a ? parent.CreateUi(name).Place(a, boxSize ?? new Vector2(900, size * 1.6f), position) : parent.CreateUi(name);
        var t = rt.Add<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.RaycastTarget = false;
        if (shadow) t.Shadow = new Color(0, 0, 0, 0.35f);
        return t;
    }

    /// <summary>A dimmed full-screen backdrop that takes every press, for modal panels.</summary>
    public static RectTransform Modal(RectTransform parent, string name, float dim = 0.55f)
    {
        var rt = parent.CreateUi(name);
        Img(rt, UiArt.Pixel, new Color(0.03f, 0.04f, 0.1f, dim));
        return rt;
    }

    /// <summary>A white rounded panel.</summary>
    public static RectTransform Panel(RectTransform parent, string name, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var rt = Placed(parent, name, Middle, size, position);
        var img = Img(rt, UiArt.Panel, color ?? UiArt.Paper);
        img.Sliced = true;
        return rt;
    }

    /// <summary>A pill button with a label.</summary>
    public static Button Pill(RectTransform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 position, params Action[] onClick)
    {
        var rt = Placed(parent, name, anchor, size, position);
        var img = Img(rt, UiArt.ButtonPill, color);
        img.Sliced = true;
        var b = rt.Add<Button>();
        b.OnClick.Add(ClickSound);
        foreach (var a in onClick) b.OnClick.Add(a);
        var text = Label(rt, "Label", label, MathF.Min(64f, size.Y * 0.42f), Color.White, shadow: true);
        text.RectTransform.Stretch(24, 8, 24, 16);
        // white on the pale upper band of the pill: a darker edge of the button's own colour keeps it readable
        text.Outline = Color.Lerp(color, Color.Black, 0.5f).WithAlpha(0.75f);
        text.OutlineWidth = 1.5f;
        text.ShrinkToFit = true;
        text.Shadow = new Color(0, 0, 0, 0.45f);
        return b;
    }

    /// <summary>
    /// A framed list that scrolls: a pale panel <paramref name="name"/> under <paramref name="parent"/>,
    /// a clipping viewport inset 10 units, and a content box pinned to its top <paramref name="contentHeight"/> units tall.
    /// </summary>
    public static (RectTransform Frame, ScrollView View, RectTransform Content) ScrollList(RectTransform parent, string name, string viewportName, string contentName, float contentHeight)
    {
        var frame = parent.CreateUi(name);
        Img(frame, UiArt.PanelFlat, new Color(1, 1, 1, 0.12f)).Sliced = true;
        var view = frame.Add<ScrollView>();
        view.Movement = ScrollMovement.Elastic;
        var viewport = frame.CreateUi(viewportName).Stretch(10, 10, 10, 10);
        viewport.Add<RectMask>();
        var content = viewport.CreateUi(contentName);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = new Vector2(0, -contentHeight);
        content.OffsetMax = Vector2.Zero;
        view.Viewport = viewport;
        view.Content = content;
        return (frame, view, content);
    }

    /// <summary>A round button with an icon.</summary>
    public static Button Round(RectTransform parent, string name, Sprite icon, Color color, Vector2 anchor, float size, Vector2 position, params Action[] onClick)
    {
        var rt = Placed(parent, name, anchor, new Vector2(size, size), position);
        Img(rt, UiArt.ButtonRound, color);
        var b = rt.Add<Button>();
        b.OnClick.Add(ClickSound);
        foreach (var a in onClick) b.OnClick.Add(a);
        var glyph = rt.CreateUi("Icon").Stretch(size * 0.22f, size * 0.24f, size * 0.22f, size * 0.2f);
        Img(glyph, icon, Color.White, raycast: false);
        return b;
    }

    /// <summary>Every button clicks audibly (when sound is on).</summary>
    public static void ClickSound() => UIManager.instance?.UIButtonSound();

    public static void Show(GameObject? o) => o?.SetActive(true);
    public static void Hide(GameObject? o) => o?.SetActive(false);
}
