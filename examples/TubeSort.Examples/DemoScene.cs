/*
 * Builds a small interactive scene, together with the components and draw layers that keep it
 * running. DemoScene.Install creates the camera, three filled tubes, a wandering ball and a big
 * ball to tap, then registers a backdrop and an overlay with the world. From there the objects
 * drive themselves: LoopingPath chains one path tween to the next, and TapToRecolour looks at the
 * pointer in Update. DemoOverlay holds the big ball's TapToRecolour and reads its tap count at
 * each draw.
 */
using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Examples;

/// <summary>A small scene that exercises the desktop backend: sprites, a looping tween, a tap target with sound, and text.</summary>
public static class DemoScene
{
    public static readonly Vector3 BigBallHome = new(0f, 3.9f, 0f);
    public const float WanderLoopSeconds = 3.2f;

    public static void Install(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.Background = Color.Hex("#121327");

        // One sprite per palette colour, shared by the tubes, the wanderer and the tap target. The
        // scene indexes up to 5, so the palette needs at least six entries.
        var balls = DemoArt.Palette.Select(DemoArt.Ball).ToArray();
        var tube = DemoArt.Tube();

        // One inner array per tube, listed from the bottom up; the numbers are indexes into balls.
        int[][] contents = { new[] { 0, 1, 2, 0 }, new[] { 3, 1, 0, 2 }, new[] { 2, 3, 1 } };
        for (int t = 0; t < contents.Length; t++)
        {
            // Centres the row on x = 0: t = 0, 1, 2 gives -2.6, 0, 2.6. LoopingPath's waypoints
            // repeat these values, so change the spacing in both places.
            float x = (t - 1) * 2.6f;
            var tubeObj = world.CreateObject($"Tube{t}");
            tubeObj.Transform.LocalPosition = new Vector3(x, -1.9f, 0f);
            var tr = tubeObj.AddComponent<SpriteRenderer>();
            tr.Sprite = tube;
            tr.SortOrder = 2;
            for (int i = 0; i < contents[t].Length; i++)
            {
                var ball = world.CreateObject($"Ball{t}-{i}");
                // Ball centres are 0.98 apart, so a tube of four has them at y = -3.6, -2.62,
                // -1.64 and -0.66.
                ball.Transform.LocalPosition = new Vector3(x, -3.6f + i * 0.98f, 0f);
                ball.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
                var r = ball.AddComponent<SpriteRenderer>();
                r.Sprite = balls[contents[t][i]];
                r.SortOrder = 1;
            }
        }

        var wanderer = world.CreateObject("Wanderer");
        wanderer.Transform.LocalPosition = new Vector3(-2.6f, 1.5f, 0f);
        wanderer.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        var wr = wanderer.AddComponent<SpriteRenderer>();
        wr.Sprite = balls[4];
        wr.SortOrder = 3;
        wanderer.AddComponent<LoopingPath>();

        var big = world.CreateObject("BigBall");
        big.Transform.LocalPosition = BigBallHome;
        big.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        var br = big.AddComponent<SpriteRenderer>();
        br.Sprite = balls[5];
        br.SortOrder = 3;
        // The raycast in TapToRecolour.Update finds the ball through this collider; without it no
        // tap would register.
        big.AddComponent<CircleCollider2D>().Radius = 0.47f;
        var source = big.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var tap = big.AddComponent<TapToRecolour>();
        tap.Sprites = balls;
        // Has to match the sprite given to the renderer above, because the first tap moves on from
        // this index.
        tap.Index = 5;
        tap.Click = DemoArt.Click();

        world.Drawing.AddLayer(new DemoBackdrop(world, DemoArt.Backdrop()));
        world.Drawing.AddLayer(new DemoOverlay(world, tap));
    }
}

/// <summary>Floats between the tube mouths along a curve, starting over each time it gets back.</summary>
public sealed class LoopingPath : Component
{
    /// <summary>
    /// The last point equals the position Install gives the wanderer, so each lap ends where the
    /// next one begins.
    /// </summary>
    private static readonly Vector3[] Waypoints =
    {
        new(0f, 2.5f, 0f), new(2.6f, 1.5f, 0f), new(0f, 1.9f, 0f), new(-2.6f, 1.5f, 0f),
    };

    public int Laps { get; private set; }

    protected override void Start() => Lap();

    /// <summary>
    /// Runs one lap and starts the next from its completion callback, so the loop lasts only as
    /// long as that callback keeps being called.
    /// </summary>
    private void Lap()
    {
        Transform.TweenLocalPath(Waypoints, DemoScene.WanderLoopSeconds).OnComplete(() =>
        {
            Laps++;
            Lap();
        });
    }
}

/// <summary>When the pointer goes down on this object: punch it, switch to the next colour and click.</summary>
public sealed class TapToRecolour : Component
{
    public Sprite[] Sprites { get; set; } = Array.Empty<Sprite>();
    public int Index { get; set; }
    public AudioClip? Click { get; set; }
    public int Taps { get; private set; }

    /// <summary>
    /// Resting position, read once in Start; each tap puts the ball back here before punching it.
    /// </summary>
    private Vector3 _home;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        if (!Input.Down || World.MainCamera is not { } cam) return;
        var p = cam.ScreenToWorldPoint(Input.Position);
        // A zero direction makes this a test of the single point under the pointer.
        var hit = World.Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Zero);
        if (hit is not { } h || h.GameObject != GameObject) return;

        Taps++;
        // Without sprites a tap still counts and punches, and the modulo never divides by zero.
        // With six sprites, index 5 wraps to 0.
        if (Sprites.Length > 0)
        {
            Index = (Index + 1) % Sprites.Length;
            GameObject.GetComponent<SpriteRenderer>()!.Sprite = Sprites[Index];
        }
        // Ends a punch that is still running before the position is reset; otherwise quick taps
        // would start from a displaced spot and the ball could drift.
        World.Tweens.KillAll(GameObject);
        Transform.LocalPosition = _home;
        Transform.PunchLocalPosition(new Vector3(0f, 0.35f, 0f), 0.4f, vibrato: 6, elasticity: 0.6f);
        GameObject.GetComponent<AudioSource>()?.PlayOneShot(Click);
    }
}

/// <summary>The title over the world, and a hint in a pill at the bottom.</summary>
public sealed class DemoOverlay(World world, TapToRecolour tap) : IDrawLayer
{
    public const string Title = "TubeSort";
    public const string Subtitle = "Sort the balls: one colour per tube";
    public const string Hint = "Tap the big ball to change its colour";

    private readonly Dictionary<int, Sprite> _pills = new(); // one per height, so the ends stay round

    public int Order => 100;

    public void Draw(DrawList list)
    {
        var screen = world.Screen;
        // 0.5625 is 9/16, so a window wider than that shape scales by its height: 1920x1080 gives
        // 607.5 / 540 = 1.125.
        float unit = Math.Min(screen.Width, screen.Height * 0.5625f) / 540f; // layout scale from the 540-wide design
        float y = screen.Height * 0.035f;
        y += Centered(list, Title, 64f * unit, y, Color.White) + 6f * unit;
        Centered(list, Subtitle, 24f * unit, y, Color.Hex("#c9d6ff"));

        string hint = tap.Taps == 0 ? Hint : $"{Hint} • taps: {tap.Taps}";
        float size = 22f * unit;
        var m = world.MeasureText(hint, size);
        float padX = 22f * unit, padY = 10f * unit;
        float bottom = screen.Height - screen.Height * 0.04f;
        // Rounded to whole pixels because it is the key into _pills as well as the height of the
        // box.
        int height = (int)MathF.Round(m.Y + 2 * padY);
        var box = new RectF((screen.Width - m.X) / 2f - padX, bottom - height, m.X + 2 * padX, height);
        if (!_pills.TryGetValue(height, out var pill)) _pills[height] = pill = DemoArt.Pill(height);
        list.Sprite(pill, box, Color.White.WithAlpha(0.14f), nineSlice: true);
        list.Text(hint, new Vector2(box.X + padX, box.Y + (height - m.Y) / 2f), size, Color.White);
    }

    /// <summary>
    /// Returns the measured text height, which Draw uses to place the subtitle under the title.
    /// </summary>
    private float Centered(DrawList list, string text, float size, float y, Color color)
    {
        var m = world.MeasureText(text, size);
        list.Text(text, new Vector2((world.Screen.Width - m.X) / 2f, y), size, color);
        return m.Y;
    }
}

/// <summary>Fills the screen with the backdrop gradient, under the world.</summary>
public sealed class DemoBackdrop(World world, Sprite backdrop) : IDrawLayer
{
    public int Order => -10;
    public void Draw(DrawList list) => list.Sprite(backdrop, new RectF(0, 0, world.Screen.Width, world.Screen.Height), Color.White);
}
