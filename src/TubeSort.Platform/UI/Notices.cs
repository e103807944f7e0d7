using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// Short notices over the game (draw order 190, under the modal dialogs): a dark rounded box just above
/// the banner's strip at the bottom of the window with a title and a line or two of text, shown for a few seconds and then
/// faded out. They never take the pointer. A new notice replaces the one showing.
/// </summary>
public sealed class Notices : IDrawLayer
{
    public const float ShowSeconds = 4f, FadeSeconds = 0.8f;

    private readonly World _world;
    private double _shownAt;

    private Notices(World world)
    {
        _world = world;
        world.Drawing.AddLayer(this);
    }

    public static Notices For(World world) => world.GetOrAdd(w => new Notices(w));

    public int Order => 190;
    private (string Title, string Message)? _current;

    /// <summary>The notice showing now (null once it has faded out).</summary>
    public (string Title, string Message)? Current => Opacity > 0f ? _current : null;
    public List<(string Title, string Message)> Shown { get; } = new();

    /// <summary>0 when nothing shows, 1 while fully shown, falling to 0 during the fade.</summary>
    public float Opacity
    {
        get
        {
            if (_current == null) return 0f;
            double age = _world.Clock.UnscaledNow - _shownAt;
            if (age <= ShowSeconds) return 1f;
            return Math.Clamp(1f - (float)((age - ShowSeconds) / FadeSeconds), 0f, 1f);
        }
    }

    public void Show(string title, string message)
    {
        _current = (title, message);
        _shownAt = _world.Clock.UnscaledNow;
        Shown.Add((title, message));
        _world.Log.Write($"notice: {title} | {message}");
    }

    private float Scale => InterfaceScale.For(_world).For(new Vector2(1080f, 1920f));

    public void Draw(DrawList list)
    {
        if (Current is not { } n) return;
        float a = Opacity;
        float s = MathF.Max(Scale, 0.3f);
        float titlePx = MathF.Max(20f, MathF.Round(46 * s)), bodyPx = MathF.Max(16f, MathF.Round(40 * s)), pad = 28 * s;
        float w = MathF.Min(_world.Screen.Width - 24 * s, 980 * s);
        float textW = w - 2 * pad;
        var title = Wrap(n.Title, titlePx, textW).ToList();
        var body = Wrap(n.Message, bodyPx, textW).ToList();
        float h = 2 * pad + title.Sum(l => _world.MeasureText(l, titlePx).Y) + 10 * s + body.Sum(l => _world.MeasureText(l, bodyPx).Y);
        var box = Box(w, h, s);
        BoxRect = box;
        var sprite = UiSprites.Rounded(Math.Max(4, (int)MathF.Round(26 * s)));
        list.Sprite(sprite, new RectF(box.X, box.Y + 5 * s, box.Width, box.Height), new Color(0, 0, 0, 0.25f * a), nineSlice: true);
        list.Sprite(sprite, box, new Color(0.09f, 0.1f, 0.17f, 0.92f * a), nineSlice: true);
        float y = box.Y + pad;
        foreach (var l in title) y = Line(list, l, titlePx, box, y, new Color(1f, 0.8f, 0.35f, a));
        y += 10 * s;
        foreach (var l in body) y = Line(list, l, bodyPx, box, y, new Color(1f, 1f, 1f, a));
    }

    /// <summary>Where the last notice drawn stood on screen (pixels).</summary>
    public RectF? BoxRect { get; private set; }

    // just above the banner's strip, never on it
    private RectF Box(float w, float h, float s)
    {
        float above = BannerRoom.ScreenHeight(_world.Screen.Width, _world.Screen.Height) + 16 * s;
        return new RectF((_world.Screen.Width - w) / 2f, _world.Screen.Height - h - above, w, h);
    }

    private float Line(DrawList list, string text, float px, RectF box, float y, Color color)
    {
        var size = _world.MeasureText(text, px);
        list.Text(text, new Vector2(MathF.Round(box.X + (box.Width - size.X) / 2f), MathF.Round(y)), px, color);
        return y + size.Y;
    }

    // words wrap at spaces; a word wider than the box (a long path) is cut after a path separator, or anywhere
    private IEnumerable<string> Wrap(string text, float px, float width)
    {
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (_world.MeasureText(trial, px).X <= width) { line = trial; continue; }
                if (line.Length > 0) yield return line;
                line = word;
                while (line.Length > 1 && _world.MeasureText(line, px).X > width)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && _world.MeasureText(line[..cut], px).X > width) cut--;
                    int sep = line.LastIndexOfAny(new[] { '/', '\\' }, cut - 1);
                    if (sep > 0) cut = sep + 1;
                    yield return line[..cut];
                    line = line[cut..];
                }
            }
            yield return line;
        }
    }
}
