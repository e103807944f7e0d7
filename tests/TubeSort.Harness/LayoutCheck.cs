using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Harness;

/// <summary>
/// Looks at what a screen shows, the way a player would judge it: every text drawn at least the floor
/// size and inside its box, no two controls on top of each other, no text running into a control it
/// does not belong to, and no control in the banner strip. Things covered by a panel drawn over them
/// (behind its dimmed backdrop) are not compared with the panel's own.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Everything wrong with the picture now; <paramref name="recorder"/> is the frame's drawing (texts of the dialogs and overlays too).</summary>
    public static List<string> Faults(Headless h, float floorPixels, FrameRecorder? recorder = null, float bannerTop = float.NaN)
    {
        var faults = new List<string>();
        var w = h.World;
        UiEventSystem.For(w).ForceUpdateLayout();
        var screen = new RectF(0, 0, w.Screen.Width, w.Screen.Height);
        var items = Visible(w, screen);

        // a box turned inside out (laid out in less room than nothing) is drawn mirrored, and its text at a size that means nothing
        foreach (var i in items)
            if (i.Object.GetComponent<RectTransform>() is { Rect: var r } && (r.Width < 0f || r.Height < 0f))
                faults.Add($"{i.Name} has a box of negative size, {r.Width:0}x{r.Height:0} units");

        foreach (var t in items.Where(i => i.Text != null))
        {
            var text = t.Text!;
            if (text.FittedPx < floorPixels - 0.01f)
                faults.Add($"text \"{Short(text.Value)}\" ({t.Name}) is drawn at {text.FittedPx:0.#} px, under the floor of {floorPixels:0.#} px");
            if (text.Bounds.Width > t.Rect.Width + 2f || text.Bounds.Height > t.Rect.Height + 2f)
                faults.Add($"text \"{Short(text.Value)}\" ({t.Name}) needs {text.Bounds.Width:0}x{text.Bounds.Height:0} px, its box is {t.Rect.Width:0}x{t.Rect.Height:0}");
        }

        var controls = items.Where(i => i.IsControl && !i.Covered).ToList();
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                if (Related(controls[a].Object, controls[b].Object)) continue;
                var o = controls[a].Visible.Intersect(controls[b].Visible);
                if (o.Width > 1f && o.Height > 1f)
                    faults.Add($"controls {controls[a].Name} and {controls[b].Name} overlap by {o.Width:0}x{o.Height:0} px");
            }

        var texts = items.Where(i => i.Text != null && !i.Covered).ToList();
        foreach (var t in texts)
            foreach (var c in controls)
            {
                if (Related(t.Object, c.Object)) continue;
                var o = t.Text!.Bounds.Intersect(t.Visible).Intersect(c.Visible); // what a list's mask cuts off is not drawn
                if (o.Width > 1f && o.Height > 1f)
                    faults.Add($"text \"{Short(t.Text.Value)}\" ({t.Name}) runs into the control {c.Name}");
            }
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
            {
                if (Nested(texts[a].Object, texts[b].Object)) continue; // texts of one control may not overlap either
                var o = texts[a].Text!.Bounds.Intersect(texts[a].Visible).Intersect(texts[b].Text!.Bounds.Intersect(texts[b].Visible));
                if (o.Width > 1f && o.Height > 1f)
                    faults.Add($"texts \"{Short(texts[a].Text!.Value)}\" and \"{Short(texts[b].Text!.Value)}\" overlap");
            }

        if (!float.IsNaN(bannerTop))
            foreach (var c in controls)
                if (c.Visible.Bottom > bannerTop + 0.5f)
                    faults.Add($"control {c.Name} reaches {c.Visible.Bottom:0} px, under the banner from {bannerTop:0} px");

        if (recorder != null)
            foreach (var cmd in recorder.Last)
                if (cmd.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(cmd.Text) && cmd.FontSize < floorPixels - 0.01f
                    && (float.IsNaN(bannerTop) || cmd.Dest.Y < bannerTop - 0.5f))
                    faults.Add($"\"{Short(cmd.Text!)}\" is drawn at {cmd.FontSize:0.#} px, under the floor of {floorPixels:0.#} px");
        return faults.Distinct().ToList();
    }

    private static string Short(string s) => s.Length > 28 ? s[..27] + "…" : s;

    /// <summary>One thing on screen: its rectangle, what of it is visible, whether a later screen or panel covers it.</summary>
    private sealed record Item(GameObject Object, string Name, RectF Rect, RectF Visible, bool IsControl, TextInfo? Text, bool Covered);

    private sealed record TextInfo(string Value, float FittedPx, RectF Bounds);

    private static List<Item> Visible(World w, RectF screen)
    {
        var items = new List<Item>();
        var es = UiEventSystem.For(w);
        foreach (var root in w.Objects.Roots)
        {
            if (root.GetComponent<Canvas>() is not { } canvas || !root.ActiveInHierarchy) continue;
            Walk(root, canvas, 1f, screen, items, es, root);
        }
        return items;
    }

    private static void Walk(GameObject o, Canvas canvas, float alpha, RectF clip, List<Item> into, UiEventSystem es, GameObject canvasRoot)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        if (alpha < 0.05f) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect;
        var visible = rect.Intersect(clip);
        bool shown = visible.Width >= 1f && visible.Height >= 1f;
        if (shown && o != canvasRoot)
        {
            bool control = o.Components.Any(c => c is Button or Toggle or Slider && c.IsActiveAndEnabled);
            TextInfo? text = null;
            if (o.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value) && t.Color.A * alpha > 0.05f)
                text = Measure(w: o.World, t, rect, canvas);
            if (control || text != null)
                into.Add(new Item(o, o.Name, rect, visible, control, text, Covered(o, visible, es, canvasRoot)));
        }
        if (o.GetComponent<RectMask>() is { Enabled: true }) clip = visible;
        // a list that scrolls shows its content only inside its room (what lies beyond is scrolled away, or under the banner)
        var scroll = o.GetComponent<ScrollView>() is { Enabled: true, Content: { } content } sv ? (content.GameObject, sv.ViewRect.ScreenRect) : default;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).GameObject;
            Walk(child, canvas, alpha, child == scroll.Item1 ? clip.Intersect(scroll.Item2) : clip, into, es, canvasRoot);
        }
    }

    /// <summary>The lines as drawn (size after any shrinking, wrapped to the box, aligned both ways) and their bounds.</summary>
    private static TextInfo Measure(World w, Text t, RectF r, Canvas canvas)
    {
        float ps = canvas.ScaleFactor * MathF.Abs(t.RectTransform.CanvasRect.Height / MathF.Max(0.0001f, MathF.Abs(t.RectTransform.Rect.Height)));
        float px = t.FittedPixelSize(r.Width, r.Height, t.PixelFontSize(ps));
        var lines = t.LayoutLines(r.Width, px);
        float lineH = w.MeasureText("Ag", px).Y * t.LineSpacing;
        float total = lineH * lines.Count;
        float y = t.VerticalAlign switch { VerticalAlign.Top => r.Y, VerticalAlign.Bottom => r.Bottom - total, _ => r.Y + (r.Height - total) / 2f };
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in lines)
        {
            float lw = w.MeasureText(line, px).X;
            float x = t.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - lw, _ => r.X + (r.Width - lw) / 2f };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lw);
        }
        // the glyphs' ink sits inside the line box: a text touches another only where the ink does
        float inset = px * 0.12f;
        var bounds = new RectF(left, y + inset, MathF.Max(0, right - left), MathF.Max(0, total - 2 * inset));
        return new TextInfo(t.Value, px, bounds);
    }

    /// <summary>A later screen or panel (another child of the canvas root, or a panel with keys of its own over a screen) lies over the middle of it.</summary>
    private static bool Covered(GameObject o, RectF visible, UiEventSystem es, GameObject canvasRoot)
    {
        var mid = new Vector2(visible.X + visible.Width / 2f, visible.Y + visible.Height / 2f);
        var hits = es.Raycast(mid);
        if (hits.Count == 0) return false;
        return LayerOf(hits[0].GameObject, canvasRoot) != LayerOf(o, canvasRoot);
    }

    private static GameObject? LayerOf(GameObject o, GameObject canvasRoot)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<FocusScope>() != null || t.Parent?.GameObject == canvasRoot) return t.GameObject;
        return null;
    }

    private static bool Nested(GameObject a, GameObject b)
    {
        for (var t = a.Transform; t != null; t = t.Parent) if (t.GameObject == b) return true;
        for (var t = b.Transform; t != null; t = t.Parent) if (t.GameObject == a) return true;
        return false;
    }

    private static bool Related(GameObject a, GameObject b)
    {
        for (var t = a.Transform; t != null; t = t.Parent) if (t.GameObject == b) return true;
        for (var t = b.Transform; t != null; t = t.Parent) if (t.GameObject == a) return true;
        // a control and its own parts (a label beside a box, a badge on it) share the control's object
        var ca = ControlOf(a);
        return ca != null && ca == ControlOf(b);
    }

    private static GameObject? ControlOf(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.Components.Any(c => c is Button or Toggle or Slider)) return t.GameObject;
        return null;
    }
}
