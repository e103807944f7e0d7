using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>A dialog waiting for the player: a title, a message and one or more choices.</summary>
public sealed record ModalDialog(string Title, string Message, IReadOnlyList<(string Label, Action? Chosen)> Choices)
{
    public static ModalDialog Alert(string title, string message, Action? ok = null) => new(title, message, new[] { ("OK", ok) });

    /// <summary>The choice that only closes the dialog: it opens nothing and changes no setting (Esc takes it). The last choice unless set.</summary>
    public int Dismiss
    {
        get => _dismiss is { } d && d >= 0 && d < Choices.Count ? d : Choices.Count - 1;
        init => _dismiss = value;
    }

    private readonly int? _dismiss;
}

/// <summary>
/// Modal dialogs over everything else (draw order 200): a dimmed backdrop, a rounded panel with the
/// title, the message and a row of buttons. While one shows, the pointer belongs to it alone; the
/// game and the interface see nothing. Dialogs queue and show one at a time, in order.
/// A press on a button and a release on the same button choose it; with the keys, the focus moves
/// between the buttons (the first is focused), Enter chooses, Esc takes the one that only closes (<see cref="ModalDialog.Dismiss"/>).
/// </summary>
public sealed class ModalDialogs : IDrawLayer, IFocusLayer
{
    private readonly World _world;
    private readonly Queue<ModalDialog> _queue = new();
    private int _pressed = -1;

    private ModalDialogs(World world)
    {
        _world = world;
        world.Drawing.AddLayer(this);
        world.Pump.AddTicker(Tick);
        world.Focus.AddLayer(this);
    }

    public static ModalDialogs For(World world) => world.GetOrAdd(w => new ModalDialogs(w));

    public int Order => 200;
    public ModalDialog? Current { get; private set; }
    public int Queued => _queue.Count;
    public List<ModalDialog> Shown { get; } = new();
    /// <summary>Labels of the choices made, oldest first.</summary>
    public List<string> Choices { get; } = new();

    public void Show(ModalDialog dialog)
    {
        if (Current == null) Open(dialog);
        else _queue.Enqueue(dialog);
    }

    private void Open(ModalDialog d)
    {
        Current = d;
        _pressed = -1;
        Shown.Add(d);
        _world.Log.Write($"dialog: {d.Title} | {d.Message}");
    }

    public bool CapturesPointer(InputSample sample) => Current != null;

    // ---- layout (screen pixels) ---------------------------------------------------------

    private float Scale => InterfaceScale.For(_world).For(new Vector2(1080f, 1920f));

    private const float TitleSize = 60f, BodySize = 44f, Pad = 56f, ButtonHeight = 120f, ButtonGap = 24f;

    /// <summary>The panel's width: as designed, or the window's less a margin.</summary>
    private float PanelWidth => MathF.Min(860 * Scale, _world.Screen.Width - 24f);

    /// <summary>The choices sit in one row when every label fits its share of it, else one under another.</summary>
    private bool Stacked
    {
        get
        {
            if (Current is not { } d || d.Choices.Count < 2) return false;
            float s = Scale, px = BodyPx;
            float w = RowButtonWidth(d.Choices.Count);
            return d.Choices.Any(c => _world.MeasureText(c.Label, px).X > w - 24 * s);
        }
    }

    private float BodyPx => MathF.Max(1f, MathF.Round(BodySize * Scale));

    private float RowButtonWidth(int n)
    {
        float s = Scale;
        return MathF.Min(420 * s, (PanelWidth - 2 * 48 * s - ButtonGap * s * (n - 1)) / n);
    }

    private float ButtonsHeight
    {
        get
        {
            int n = Current?.Choices.Count ?? 1;
            float s = Scale;
            return Stacked ? n * ButtonHeight * s + (n - 1) * ButtonGap * s : ButtonHeight * s;
        }
    }

    /// <summary>The panel, as tall as its title, message and buttons need.</summary>
    private RectF Panel
    {
        get
        {
            float s = Scale, w = PanelWidth;
            float h = 2 * Pad * s + TextHeight(Current?.Title ?? "", TitleSize, w) + 20 * s
                + TextHeight(Current?.Message ?? "", BodySize, w) + 56 * s + ButtonsHeight;
            h = MathF.Min(MathF.Max(h, 420 * s), _world.Screen.Height - 8f);
            return new RectF((_world.Screen.Width - w) / 2f, (_world.Screen.Height - h) / 2f, w, h);
        }
    }

    private float TextHeight(string text, float size, float panelWidth)
    {
        float px = MathF.Max(1f, MathF.Round(size * Scale));
        return Wrap(text, px, panelWidth - 2 * Pad * Scale).Sum(l => _world.MeasureText(l, px).Y);
    }

    /// <summary>The button of choice <paramref name="index"/> of the current dialog, in screen pixels.</summary>
    public RectF ChoiceRect(int index)
    {
        int n = Current?.Choices.Count ?? 1;
        float s = Scale;
        var p = Panel;
        float gap = ButtonGap * s, h = ButtonHeight * s, margin = 48 * s;
        if (Stacked)
        {
            float sw = p.Width - 2 * margin;
            return new RectF(p.X + margin, p.Bottom - margin - ButtonsHeight + index * (h + gap), sw, h);
        }
        float w = RowButtonWidth(n);
        float rowWidth = w * n + gap * (n - 1);
        return new RectF(p.X + (p.Width - rowWidth) / 2f + index * (w + gap), p.Bottom - margin - h, w, h);
    }

    public int ChoiceIndex(string label)
    {
        if (Current == null) return -1;
        for (int i = 0; i < Current.Choices.Count; i++) if (Current.Choices[i].Label == label) return i;
        return -1;
    }

    // ---- input ----------------------------------------------------------------------------

    bool IFocusLayer.IsOpen => Current != null;

    IReadOnlyList<FocusTarget> IFocusLayer.FocusTargets()
    {
        var d = Current;
        if (d == null) return Array.Empty<FocusTarget>();
        var targets = new FocusTarget[d.Choices.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            int index = i;
            targets[i] = new FocusTarget(d.Choices[i].Label, ChoiceRect(i), () => { if (ReferenceEquals(Current, d)) Choose(index); }, 0.3f);
        }
        return targets;
    }

    void IFocusLayer.Back()
    {
        if (Current is { } d) Choose(d.Dismiss);
    }

    private void Tick()
    {
        if (Current == null) return;
        var raw = _world.Input.Raw;
        if (raw.PointerDown) _pressed = HitChoice(raw.PointerPosition);
        if (raw.PointerUp)
        {
            int at = HitChoice(raw.PointerPosition);
            int chosen = _pressed;
            _pressed = -1;
            if (chosen >= 0 && chosen == at) Choose(chosen);
        }
    }

    private int HitChoice(Vector2 p)
    {
        if (Current == null) return -1;
        for (int i = 0; i < Current.Choices.Count; i++) if (ChoiceRect(i).Contains(p)) return i;
        return -1;
    }

    private void Choose(int index)
    {
        var d = Current!;
        var (label, chosen) = d.Choices[index];
        Choices.Add(label);
        Current = null;
        if (_queue.Count > 0) Open(_queue.Dequeue());
        chosen?.Invoke();
    }

    // ---- drawing --------------------------------------------------------------------------

    public void Draw(DrawList list)
    {
        if (Current is not { } d) return;
        float s = Scale;
        var screen = new RectF(0, 0, _world.Screen.Width, _world.Screen.Height);
        list.Sprite(UiSprites.White, screen, new Color(0, 0, 0, 0.55f));
        var p = Panel;
        var panelSprite = UiSprites.Rounded(Math.Max(4, (int)MathF.Round(36 * s)));
        list.Sprite(panelSprite, new RectF(p.X, p.Y + 6 * s, p.Width, p.Height), new Color(0, 0, 0, 0.25f), nineSlice: true);
        list.Sprite(panelSprite, p, Color.Hex("#fdfbf7"), nineSlice: true);

        float titlePx = MathF.Max(1f, MathF.Round(TitleSize * s)), bodyPx = MathF.Max(1f, MathF.Round(BodySize * s)), pad = Pad * s;
        float y = p.Y + pad;
        DrawCentred(list, d.Title, titlePx, p.X + pad, p.Width - 2 * pad, ref y, Color.Hex("#2b2d42"));
        y += 20 * s;
        DrawCentred(list, d.Message, bodyPx, p.X + pad, p.Width - 2 * pad, ref y, Color.Hex("#4a4e69"));

        var buttonSprite = UiSprites.Rounded(Math.Max(4, (int)MathF.Round(28 * s)));
        for (int i = 0; i < d.Choices.Count; i++)
        {
            var r = ChoiceRect(i);
            var fill = i == 0 ? Color.Hex("#3a86ff") : Color.Hex("#8d99ae");
            if (i == _pressed) fill = Color.Lerp(fill, Color.Black, 0.2f);
            list.Sprite(buttonSprite, r, fill, nineSlice: true);
            float ly = r.Y + (r.Height - _world.MeasureText("Ag", bodyPx).Y) / 2f;
            DrawCentred(list, d.Choices[i].Label, bodyPx, r.X, r.Width, ref ly, Color.White);
        }
    }

    private void DrawCentred(DrawList list, string text, float px, float x, float width, ref float y, Color color)
    {
        foreach (var line in Wrap(text, px, width))
        {
            var size = _world.MeasureText(line, px);
            list.Text(line, new Vector2(MathF.Round(x + (width - size.X) / 2f), MathF.Round(y)), px, color);
            y += size.Y;
        }
    }

    private IEnumerable<string> Wrap(string text, float px, float width)
    {
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && _world.MeasureText(trial, px).X > width) { yield return line; line = word; }
                else line = trial;
            }
            yield return line;
        }
    }
}
