using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class CloneNameTests
{
    [Fact]
    public void A_copy_is_named_apart_from_its_original_and_keeps_its_tag_and_childrens_names()
    {
        using var h = new Headless();
        var proto = h.World.Templates.CreatePrototype("Characters/Ch3");
        proto.Tag = "Green";
        h.World.CreateObject("Slot", proto.Transform);
        var item = h.World.CreateObject("Ch3"); // a screen object that shares the template's name

        var copy = h.World.Instantiate(proto, Vector3.Zero);
        var again = h.World.Instantiate(h.World.Templates.Load("Characters/Ch3"));
        var ofLive = h.World.Instantiate(item, Vector3.One);

        Assert.Equal(("Ch3(Clone)", "Green"), (copy.Name, copy.Tag));
        Assert.Equal("Ch3(Clone)", again.Name);
        Assert.Equal("Slot", copy.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Ch3(Clone)", ofLive.Name);
        Assert.Same(item, h.World.Find("Ch3"));
        Assert.Contains(copy, h.World.FindWithTag("Green"));
    }
}

public class TurnedImageAndConfettiTests
{
    [Fact]
    public void A_turned_image_is_drawn_turned_about_its_centre_and_confetti_flies_over_it()
    {
        var backend = new RecordingBackend();
        using var world = new World(new WorldOptions { Backend = backend, ScreenWidth = 540, ScreenHeight = 960, EchoLogToConsole = false, RandomSeed = 3 });
        var root = world.CreateCanvas().RectTransform;
        var box = root.CreateUi("Box").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var sprite = new Sprite("box", 4, 4, () => new PixelImage(4, 4));
        box.Add<Image>().Sprite = sprite;
        var burst = root.CreateUi("Burst").Add<UiConfetti>();
        world.Step(1 / 60f);
        var straight = backend.Recorder.Last.Single(c => c.Sprite == sprite);
        Assert.Equal(0f, straight.Rotation);

        box.Transform.RotationZ = 8f;
        burst.Play();
        world.Step(1 / 60f);
        var turned = backend.Recorder.Last.Single(c => c.Sprite == sprite);
        var r = box.ScreenRect;
        Assert.Equal(-8f, turned.Rotation); // counter-clockwise on screen
        Assert.Equal(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), new Vector2(turned.Dest.X, turned.Dest.Y));
        Assert.Equal(new Vector2(r.Width / 2f, r.Height / 2f), turned.Origin);
        var flakes = backend.Recorder.Last.SkipWhile(c => c.Sprite != sprite).Skip(1).ToList();
        Assert.Equal(burst.Count, flakes.Count); // drawn after the box, so over it
        Assert.True(burst.IsPlaying);
        for (int i = 0; i < 200; i++) world.Step(1 / 60f);
        Assert.False(burst.IsPlaying);
    }
}
