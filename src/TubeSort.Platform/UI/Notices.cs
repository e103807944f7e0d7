using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// Short notices over the game (draw order 190, under the modal dialogs): a dark rounded box just above
/// the banner's strip at the bottom of the window with a title and a line or two of text, shown for a few seconds and then
/// faded out. They never take the pointer. A new notice replaces the one showing. A notice may be given
/// rooms of its own instead (<see cref="NoticeRoom"/>): it stands in the first where it covers none of what must stay in view.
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
    private Func<IReadOnlyList<NoticeRoom>>? _where;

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

    public void Show(string title, string message) => Show(title, message, null);

    /// <summary>
    /// A notice placed in the first of the rooms <paramref name="where"/> gives (in order of preference) that has a place for it;
    /// asked at every draw, so it follows the window. Above the banner where none has, or <paramref name="where"/> is null.
    /// </summary>
    public void Show(string title, string message, Func<IReadOnlyList<NoticeRoom>>? where)
    {
        _current = (title, message);
        _where = where;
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
        var (title, body, h) = Lines(n, w, titlePx, bodyPx, pad, s);
        var box = Box(w, h, s);
        foreach (var room in _where?.Invoke() ?? Array.Empty<NoticeRoom>())
            if (Spot(room, n, w, titlePx, bodyPx, pad, s) is { } spot) { (box, title, body) = spot; break; }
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

    private (List<string> Title, List<string> Body, float Height) Lines((string Title, string Message) n, float w, float titlePx, float bodyPx, float pad, float s)
    {
        float textW = w - 2 * pad;
        var title = Wrap(n.Title, titlePx, textW).ToList();
        var body = Wrap(n.Message, bodyPx, textW).ToList();
        float h = 2 * pad + title.Sum(l => _world.MeasureText(l, titlePx).Y) + 10 * s + body.Sum(l => _world.MeasureText(l, bodyPx).Y);
        return (title, body, h);
    }

    /// <summary>
    /// The first place in the room that covers nothing kept clear: across its top, across its foot, then
    /// beside what is kept clear on the left or the right (narrower there, so on more lines). Null when none will do.
    /// </summary>
    private (RectF Box, List<string> Title, List<string> Body)? Spot(NoticeRoom room, (string Title, string Message) n, float widest, float titlePx, float bodyPx, float pad, float s)
    {
        var r = room.Room;
        float margin = 12 * s;
        float keepLeft = room.Clear.Count == 0 ? r.Right : room.Clear.Min(c => c.X), keepRight = room.Clear.Count == 0 ? r.X : room.Clear.Max(c => c.Right);
        // a box narrower than this would break its words into too many lines
        float narrowest = MathF.Min(widest, 16 * bodyPx);
        var tries = new List<(float X, float Width, bool Top, bool Middle)>
        {
            (r.X, r.Width, true, false),
            (r.X, r.Width, false, false),
            (r.X, keepLeft - r.X, false, true),
            (keepRight, r.Right - keepRight, false, true),
        };
        foreach (var (x, across, top, middle) in tries)
        {
            float w = MathF.Min(widest, across - 2 * margin);
            if (w < narrowest) continue;
            var (title, body, h) = Lines(n, w, titlePx, bodyPx, pad, s);
            float y = middle ? r.Y + (r.Height - h) / 2f : top ? r.Y + margin : r.Bottom - margin - h;
            var box = new RectF(x + (across - w) / 2f, y, w, h);
            if (box.Y < r.Y || box.Bottom > r.Bottom) continue;
            if (room.Clear.Any(c => c.Intersect(box) is { Width: > 0f, Height: > 0f })) continue;
            return (box, title, body);
        }
        return null;
    }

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

/// <summary>Where a notice may stand, in screen pixels: inside <see cref="Room"/>, over none of <see cref="Clear"/>.</summary>
public readonly record struct NoticeRoom(RectF Room, IReadOnlyList<RectF> Clear);
