using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.ScreenFit;

/// <summary>
/// The smallest text the game draws, at any window size: 19 px, capitals about 12 px high (a sans
/// face's capitals are 0.63 of its pixel size). No text of the interface is smaller than
/// <see cref="SmallestFont"/> canvas units, so the interface grows on small windows until that text
/// reaches the floor, and the layouts rearrange to the room that is left.
/// </summary>
public static class TextFloor
{
    public const float Pixels = 19f;

    /// <summary>The smallest font size of the interface, in canvas units.</summary>
    public const float SmallestFont = 40f;

    /// <summary>However large the player's text size, the window's shorter side keeps this many canvas units (the layouts' smallest room).</summary>
    public const float MinShortSide = 720f;

    /// <summary>Sets the world's interface scale: the floor, and the player's text size from the prefs.</summary>
    public static void Apply(World world)
    {
        var scale = InterfaceScale.For(world);
        scale.MinScale = Pixels / SmallestFont;
        scale.TextFloorPixels = Pixels;
        scale.MinShortSide = MinShortSide;
        scale.Zoom = TextSize.Zoom(world.Prefs.GetInt(Keys.TextSize));
    }
}

/// <summary>The player's text size, kept under <see cref="Keys.TextSize"/>: 0 = 100 %, 1 = 125 %, 2 = 150 %.</summary>
public static class TextSize
{
    public static readonly int[] Percents = { 100, 125, 150 };

    public static float Zoom(int setting) => Percents[Math.Clamp(setting, 0, Percents.Length - 1)] / 100f;

    public static string Label(int setting) => $"Text size: {Percents[Math.Clamp(setting, 0, Percents.Length - 1)]} %";

    /// <summary>The next size (150 % goes back to 100 %), stored and applied at once.</summary>
    public static void Next(World world)
    {
        int next = (Math.Clamp(world.Prefs.GetInt(Keys.TextSize), 0, Percents.Length - 1) + 1) % Percents.Length;
        world.Prefs.SetInt(Keys.TextSize, next);
        InterfaceScale.For(world).Zoom = Zoom(next);
    }
}

/// <summary>The menu's text-size control: a pill that steps 100 % → 125 % → 150 % → 100 %, saying the size it shows.</summary>
public sealed class TextSizeControl : Component
{
    public Text? Label;

    /// <summary>Adds the control to the in-game menu's panel.</summary>
    public static void Build(UIManager ui)
    {
        if (ui.InGame_Menu?.Transform.Find("MenuPanel")?.GameObject.Rect() is not { } panel) return;
        var pill = UiKit.Pill(panel, "TextSizeButton", TextSize.Label(0), UiArt.ChapterColors[1], UiKit.Middle, new System.Numerics.Vector2(580, 120), System.Numerics.Vector2.Zero);
        pill.OnClick.Add(() => TextSize.Next(panel.World));
        var control = pill.GameObject.AddComponent<TextSizeControl>();
        control.Label = pill.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
    }

    private int _shown = -1;

    protected override void Update()
    {
        int setting = Prefs.GetInt(Keys.TextSize);
        if (Label == null || setting == _shown) return;
        _shown = setting;
        Label.Value = TextSize.Label(setting);
    }
}
