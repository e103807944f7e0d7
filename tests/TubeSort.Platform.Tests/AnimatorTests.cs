/*
 * Drives Animator and TweenAnimation in a headless world, where time moves only when a test calls
 * Frames or Advance. Each test builds its objects under the shared canvas root, lets Frames run so
 * the components start, triggers an animation and then reads positions, scale or alpha at chosen
 * moments. Values in mid-flight are checked as ranges because time advances in frames, and end
 * values are checked closely after more than the full duration. MenuEvents stands on an animated
 * panel to receive the event raised when a clip ends.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Receives the end-of-clip event on the animated object, as the game's menu events do.</summary>
public sealed class MenuEvents : Component
{
    /// <summary>
    /// The object hidden when the event arrives; while it is null the call is only counted.
    /// </summary>
    public GameObject? Menu;
    public int Calls;
    /// <summary>
    /// The clip finds this method by name, so the spelling must equal the EndEvent string used in
    /// the test, Penel included.
    /// </summary>
    public void End_InGame_Menu_Penel_Out_Animation() { Calls++; Menu?.SetActive(false); }
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own world and log,
    /// disposed afterwards.
    /// </summary>
    private readonly Headless _hl = new(540, 960);
    private readonly RectTransform _root;

    public AnimatorTests() => _root = _hl.World.CreateCanvas().RectTransform;
    public void Dispose() => _hl.Dispose();

    [Fact]
    public void Bool_parameter_plays_its_clips_and_keeps_the_value()
    {
        // The rest position is zero, so the anchored position read below equals the clip's offset.
        var upper = _root.CreateUi("Upper").Place(new Vector2(0.5f, 1), new Vector2(1080, 240), Vector2.Zero, new Vector2(0.5f, 1));
        var anim = upper.Add<Animator>().Bind("Upper_Out",
            AnimClip.Slide("Upper_Out", null, new Vector2(0, 400), 0.25f, Ease.Linear),
            AnimClip.Slide("Upper_In", null, Vector2.Zero, 0.25f, Ease.Linear));
        _hl.Frames();
        Assert.False(anim.GetBool("Upper_Out"));
        Assert.False(anim.IsPlaying);

        anim.SetBool("Upper_Out", true);
        Assert.True(anim.GetBool("Upper_Out"));
        _hl.Advance(0.125f);
        // Half of 0.25 s on a linear slide to 400 is about 200; the margin allows for frame steps.
        Assert.InRange(upper.AnchoredPosition.Y, 150f, 250f);
        _hl.Advance(0.2f);
        Assert.Equal(new Vector2(0, 400), upper.AnchoredPosition);
        Assert.Equal(new[] { "Upper_Out" }, anim.Finished);

        anim.SetBool("Upper_Out", true); // same value: nothing plays
        Assert.False(anim.IsPlaying);

        anim.SetBool("Upper_Out", false);
        _hl.Advance(0.1f);
        anim.SetBool("Upper_Out", true); // turned back mid-way: continues from where it is
        // Read before time advances again: the way back had run 0.1 of 0.25 s, so Y is near 240. A
        // jump to either end on turning round would show as 0 or 400.
        float mid = upper.AnchoredPosition.Y;
        Assert.InRange(mid, 1f, 399f);
        _hl.Advance(0.3f);
        Assert.Equal(400f, upper.AnchoredPosition.Y, 3);
        Assert.Equal(new[] { "Upper_Out", "Upper_Out" }, anim.Finished); // the interrupted clip never finished
    }

    [Fact]
    public void End_of_clip_calls_the_named_method_on_the_object()
    {
        var menu = _root.CreateUi("InGame_Menu");
        var panel = menu.CreateUi("MenuPanel").Place(new Vector2(0.5f, 0.5f), new Vector2(800, 1000));
        var events = panel.Add<MenuEvents>();
        events.Menu = menu.GameObject;
        // Setting the parameter to true plays the first clip and false the second; only the second
        // names an end event.
        var anim = panel.Add<Animator>().Bind("InGame_Menu_In",
            new AnimClip { Name = "Panel_In", FromOffset = new Vector2(0, -1500), ToOffset = Vector2.Zero, FromAlpha = 0, ToAlpha = 1, Duration = 0.3f },
            new AnimClip { Name = "Panel_Out", ToOffset = new Vector2(0, -1500), ToAlpha = 0, Duration = 0.3f, EndEvent = "End_InGame_Menu_Penel_Out_Animation" });
        _hl.Frames();

        anim.SetBool("InGame_Menu_In", true);
        Assert.Equal(0f, panel.GameObject.GetComponent<CanvasGroup>()!.Alpha); // the first pose shows at once
        _hl.Advance(0.4f);
        Assert.Equal(1f, panel.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0, events.Calls);

        anim.SetBool("InGame_Menu_In", false);
        _hl.Advance(0.2f);
        // After 0.2 of 0.3 s the menu must still be visible, since hiding it early would cut off
        // the slide out. The next 0.2 s pass the end and raise the event once.
        Assert.True(menu.GameObject.ActiveSelf);
        _hl.Advance(0.2f);
        Assert.Equal(1, events.Calls);
        Assert.False(menu.GameObject.ActiveSelf);

        // shown again, it slides in again
        menu.GameObject.SetActive(true);
        anim.SetBool("InGame_Menu_In", true);
        // No time has passed since SetBool, so this shows that the first pose is applied at once,
        // even after the object was hidden and shown.
        Assert.Equal(-1500f, panel.AnchoredPosition.Y, 3);
        _hl.Advance(0.4f);
        Assert.Equal(0f, panel.AnchoredPosition.Y, 3);
        Assert.Equal(1, events.Calls);
    }

    [Fact]
    public void A_missing_receiver_or_parameter_is_logged()
    {
        var panel = _root.CreateUi("Panel");
        var anim = panel.Add<Animator>().Bind("Show",
            new AnimClip { Name = "In", ToScale = Vector2.One, Duration = 0.1f, EndEvent = "Nobody" },
            new AnimClip { Name = "Out", ToScale = Vector2.Zero, Duration = 0.1f });
        _hl.Frames();
        anim.SetBool("Show", true);
        anim.SetBool("Nope", true);
        _hl.Advance(0.2f);
        Assert.Contains(_hl.LogLines, l => l.Contains("no receiver") && l.Contains("Nobody"));
        Assert.Contains(_hl.LogLines, l => l.Contains("no parameter") && l.Contains("Nope"));
        // Setting an unknown parameter is logged, yet the value is kept and can be read back.
        Assert.True(anim.GetBool("Nope"));
    }

    [Fact]
    public void Restart_by_identifier_restarts_only_those_animations()
    {
        var director = TweenAnimationDirector.For(_hl.World);
        Assert.Same(director, TweenAnimationDirector.instance);
        var screen = _root.CreateUi("GameMode_Screen");
        var title = screen.CreateUi("Title").Place(new Vector2(0.5f, 1), new Vector2(600, 100), new Vector2(0, -200));
        var slide = title.Add<TweenAnimation>();
        // PlayOnStart is off so that only Restart begins a play, which keeps the Plays counts
        // below exact.
        slide.Id = "GameMode_Screen_Enter"; slide.From = new Vector2(0, 500); slide.Duration = 0.4f; slide.Ease = Ease.Linear; slide.PlayOnStart = false;
        var card = screen.CreateUi("Card").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var pop = card.Add<TweenAnimation>();
        pop.Id = "GameMode_Screen_Enter"; pop.Effect = TweenEffect.ScalePop; pop.FromScale = 0.5f; pop.Delay = 0.1f; pop.Duration = 0.2f; pop.PlayOnStart = false;
        var other = screen.CreateUi("Shop").Add<TweenAnimation>();
        other.Id = "Shop_Enter"; other.Effect = TweenEffect.FadeIn; other.PlayOnStart = false;
        _hl.Frames();

        // The result is the number of animations restarted: the title and the card share the
        // identifier, the shop has another.
        Assert.Equal(2, director.Restart("GameMode_Screen_Enter"));
        // From is an offset to the rest position, so -200 + 500 gives 300.
        Assert.Equal(new Vector2(0, 300), title.AnchoredPosition);         // first pose at once
        Assert.Equal(0.5f, card.Transform.LocalScale.X, 4);
        Assert.False(other.IsPlaying);
        Assert.Equal(0, other.Plays);
        _hl.Advance(0.2f);
        // Half of 0.4 s leads from 300 halfway to -200, which is 50.
        Assert.InRange(title.AnchoredPosition.Y, -20f, 100f);
        // At 0.45 s in all both are done: the slide ends at 0.4 and the card at 0.1 delay + 0.2
        // duration = 0.3.
        _hl.Advance(0.25f);
        Assert.Equal(new Vector2(0, -200), title.AnchoredPosition);        // rest position reached
        Assert.Equal(1f, card.Transform.LocalScale.X, 4);
        Assert.False(slide.IsPlaying);

        // restarted mid-way, it starts over from its first pose
        director.Restart("GameMode_Screen_Enter");
        _hl.Advance(0.1f);
        director.Restart("GameMode_Screen_Enter");
        Assert.Equal(new Vector2(0, 300), title.AnchoredPosition);
        // Plays counts starts, not completed runs, because the second of the three was cut short.
        Assert.Equal(3, slide.Plays);

        screen.GameObject.SetActive(false);
        Assert.Equal(0, director.Restart("GameMode_Screen_Enter"));   // hidden screens are left alone
        // An identifier that no animation carries gives 0 as well, not an exception.
        Assert.Equal(0, director.Restart("LevelView_Screen_Enter"));
    }

    [Fact]
    public void Enter_animation_plays_on_start_and_fades_through_the_group()
    {
        var panel = _root.CreateUi("Shop_Screen");
        var fade = panel.Add<TweenAnimation>();
        fade.Id = "Shop_Enter"; fade.Effect = TweenEffect.FadeIn; fade.Duration = 0.2f; fade.Ease = Ease.Linear;
        _hl.Frames();
        Assert.True(fade.IsPlaying);
        var g = panel.GameObject.GetComponent<CanvasGroup>()!;
        // With a linear fade over 0.2 s, an alpha of 0.2 is reached after 0.04 s, so the upper
        // limit leaves room for the first few frames only.
        Assert.InRange(g.Alpha, 0f, 0.2f);
        _hl.Advance(0.3f);
        Assert.Equal(1f, g.Alpha);
    }
}
