/*
 * Covers three things about scene objects: how copies are named and tagged, whether references
 * inside a copy lead to the copy's own children, and how a rotated image and a confetti burst
 * reach the renderer. The copying tests build a prototype in a world's templates, instantiate it
 * and compare the result with the source. The threaded test repeats this in eight separate worlds
 * at once, which share nothing but the copier's static field cache. The drawing test steps one
 * world with a recording backend and reads the commands of the last frame.
 */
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
        // Load finds the prototype by its path; a second copy gets the same single suffix, with no
        // counter added.
        var again = h.World.Instantiate(h.World.Templates.Load("Characters/Ch3"));
        var ofLive = h.World.Instantiate(item, Vector3.One);

        Assert.Equal(("Ch3(Clone)", "Green"), (copy.Name, copy.Tag));
        Assert.Equal("Ch3(Clone)", again.Name);
        Assert.Equal("Slot", copy.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Ch3(Clone)", ofLive.Name);
        // Prototype, screen object and copies all start from the name Ch3, yet Find must return
        // the screen object: the prototype is not found by name, and the copies answer only to
        // Ch3(Clone).
        Assert.Same(item, h.World.Find("Ch3"));
        Assert.Contains(copy, h.World.FindWithTag("Green"));
    }
}

/// <summary>The copier's cache of reference fields is shared by every world, and worlds run on threads of their own.</summary>
public class CloneAcrossThreadsTests
{
    /// <summary>
    /// The types L1 to L6 vary the kind of reference to be redirected: a GameObject, a Transform,
    /// and in L6 an array element.
    /// </summary>
    public sealed class L1 : Component { public GameObject? Target; }
    public sealed class L2 : Component { public Transform? Target; }
    public sealed class L3 : Component { public GameObject? Target; }
    public sealed class L4 : Component { public Transform? Target; }
    public sealed class L5 : Component { public GameObject? Target; }
    public sealed class L6 : Component { public GameObject?[] Targets = new GameObject?[1]; }
    /// <summary>A component type per type argument: many first copies at once.</summary>
    public sealed class G<T> : Component { public GameObject? Target; }

    /// <summary>
    /// Adds 32 components, since each closed G&lt;T&gt; is a runtime type of its own. With L1 to L6
    /// that makes 38 types per prototype whose fields the copier must look up.
    /// </summary>
    private static void Many(GameObject proto, GameObject child)
    {
        void Add<T>() => proto.AddComponent<G<T>>().Target = child;
        Add<int>(); Add<long>(); Add<short>(); Add<byte>(); Add<sbyte>(); Add<uint>(); Add<ulong>(); Add<ushort>();
        Add<float>(); Add<double>(); Add<decimal>(); Add<char>(); Add<bool>(); Add<string>(); Add<object>(); Add<DateTime>();
        Add<TimeSpan>(); Add<Guid>(); Add<Vector2>(); Add<Vector3>(); Add<Uri>(); Add<Version>(); Add<int[]>(); Add<long[]>();
        Add<byte[]>(); Add<string[]>(); Add<float[]>(); Add<double[]>(); Add<char[]>(); Add<bool[]>(); Add<Vector2[]>(); Add<Vector3[]>();
    }

    [Fact]
    public void Worlds_on_many_threads_copy_at_once_and_every_copy_points_into_itself()
    {
        const int threads = 8;
        // Workers report here instead of asserting, because an exception that escapes a plain
        // thread ends the whole test process.
        var errors = new System.Collections.Concurrent.ConcurrentBag<string>();
        for (int round = 0; round < 40; round++)
        {
            ObjectCloner.ForgetFields(); // every round, first copies of these types on eight threads at once
            using var start = new Barrier(threads);
            // ToList creates the eight threads once; a lazy query would build new, unstarted
            // threads when it was walked again for Join.
            var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                try
                {
                    using var h = new Headless();
                    var proto = h.World.Templates.CreatePrototype("Linked");
                    var child = h.World.CreateObject("Child", proto.Transform);
                    proto.AddComponent<L1>().Target = child;
                    proto.AddComponent<L2>().Target = child.Transform;
                    proto.AddComponent<L3>().Target = child;
                    proto.AddComponent<L4>().Target = child.Transform;
                    proto.AddComponent<L5>().Target = child;
                    proto.AddComponent<L6>().Targets[0] = child;
                    Many(proto, child);
                    // The scene is built before this point, so all eight threads leave the barrier
                    // together and their Instantiate calls overlap.
                    start.SignalAndWait();
                    var copy = h.World.Instantiate(proto, Vector3.Zero);
                    var copied = copy.Transform.GetChild(0).GameObject;
                    // Samples one component for each kind of reference and one generic type; a
                    // reference that was copied without being redirected would still lead to the
                    // prototype's child.
                    if (!ReferenceEquals(copy.GetComponent<L1>()!.Target, copied) || !ReferenceEquals(copy.GetComponent<L4>()!.Target, copied.Transform)
                        || !ReferenceEquals(copy.GetComponent<L6>()!.Targets[0], copied) || !ReferenceEquals(copy.GetComponent<G<Guid>>()!.Target, copied))
                        errors.Add("a copy points at the original's child");
                }
                catch (Exception e) { errors.Add(e.GetType().Name + ": " + e.Message); }
            })).ToList();
            workers.ForEach(t => t.Start());
            // Waiting here keeps one round's workers out of the next round's ForgetFields and lets
            // the barrier be disposed after its last use.
            workers.ForEach(t => t.Join());
        }
        Assert.Empty(errors);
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
        // The sprite instance identifies the box's command; Single also fails if the box is drawn
        // twice or not at all.
        var straight = backend.Recorder.Last.Single(c => c.Sprite == sprite);
        Assert.Equal(0f, straight.Rotation);

        box.Transform.RotationZ = 8f;
        burst.Play();
        world.Step(1 / 60f);
        var turned = backend.Recorder.Last.Single(c => c.Sprite == sprite);
        var r = box.ScreenRect;
        Assert.Equal(-8f, turned.Rotation); // counter-clockwise on screen
        // Dest holds the box's centre, not its corner, and Origin is half its size, so the turn
        // leaves the centre in place.
        Assert.Equal(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), new Vector2(turned.Dest.X, turned.Dest.Y));
        Assert.Equal(new Vector2(r.Width / 2f, r.Height / 2f), turned.Origin);
        // Takes the commands after the box's own; their number must equal the burst's flakes, so
        // nothing else is drawn later.
        var flakes = backend.Recorder.Last.SkipWhile(c => c.Sprite != sprite).Skip(1).ToList();
        Assert.Equal(burst.Count, flakes.Count); // drawn after the box, so over it
        Assert.True(burst.IsPlaying);
        // 200 steps of 1/60 s are about 3.3 s, long enough for the burst to end by itself.
        for (int i = 0; i < 200; i++) world.Step(1 / 60f);
        Assert.False(burst.IsPlaying);
    }
}
