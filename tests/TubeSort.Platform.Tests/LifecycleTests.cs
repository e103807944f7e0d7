/*
 * Checks how objects and components live: hook order, waking, activation, destruction, lookup,
 * scene changes and copies of prototypes. Probe writes its hook calls to a shared static Journal,
 * and tests that read it put in a fresh list before creating objects. Calls such as SetActive and
 * Destroy run their hooks at once, while Start and Update wait for a frame, so the places where a
 * test advances frames are part of what it checks.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, which puts calls from different objects in one sequence. xUnit
        /// runs the tests of one class one after another, so they don't mix their lines.
        /// </summary>
        public static List<string> Journal = new();
        public string Tag = "";
        public Func<Probe, bool>? OnUpdate;
        protected internal override void Awake() => Journal.Add($"{Tag}:awake");
        protected internal override void OnEnable() => Journal.Add($"{Tag}:enable");
        protected internal override void Start() => Journal.Add($"{Tag}:start");
        /// <summary>
        /// The line is written before the callback runs, so whatever the callback creates is logged
        /// after it. The callback's return value is ignored.
        /// </summary>
        protected internal override void Update() { Journal.Add($"{Tag}:update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => Journal.Add($"{Tag}:disable");
        protected internal override void OnDestroy() => Journal.Add($"{Tag}:destroy");
        protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}:pause={paused}");
    }

    /// <summary>Reads another component in Awake: it must already be attached.</summary>
    private sealed class Peer : Component
    {
        public bool SawProbe;
        /// <summary>
        /// An object without a parent leaves SawProbe false, as does a parent with no Probe.
        /// </summary>
        protected internal override void Awake() => SawProbe = GameObject.Transform.Parent?.GameObject.GetComponent<Probe>() != null;
    }

    [Fact]
    public void Hooks_run_in_documented_order()
    {
        Probe.Journal = new();
        using var h = new Headless();
        var o = h.World.CreateObject("a");
        o.AddComponent<Probe>().Tag = "a";
        // the tag is set after AddComponent, so the first two lines carry an empty tag
        Assert.Equal(new[] { ":awake", ":enable" }, Probe.Journal);
        Probe.Journal.Clear();
        h.Frames(2);
        // Two frames give one start and two updates: Start runs once, just before the first
        // update.
        Assert.Equal(new[] { "a:start", "a:update", "a:update" }, Probe.Journal);
        Probe.Journal.Clear();
        o.SetActive(false);
        // This frame runs while the object is inactive and must add no update line.
        h.Frames();
        o.SetActive(true);
        h.World.SetPaused(true);
        h.World.Destroy(o);
        // Enabling again repeats neither awake nor start, and destroying an active object disables
        // it first.
        Assert.Equal(new[] { "a:disable", "a:enable", "a:pause=True", "a:disable", "a:destroy" }, Probe.Journal);
    }

    [Fact]
    public void Instantiated_hierarchy_exists_before_anything_wakes()
    {
        using var h = new Headless();
        var root = h.World.CreateObject("root");
        GameObject kid;
        using (h.World.Lifecycle.Batch())
        {
            root.AddComponent<Probe>();
            kid = h.World.CreateObject("kid", root.Transform);
            kid.AddComponent<Peer>();
        }
        // Read after the batch has closed, by which time the hooks held back inside it have run.
        Assert.True(kid.GetComponent<Peer>()!.SawProbe);

        // a copy of the hierarchy wakes the same way
        var copy = h.World.Instantiate(root, Vector3.Zero);
        Assert.True(copy.Transform.GetChild(0).GameObject.GetComponent<Peer>()!.SawProbe);
    }

    [Fact]
    public void Component_created_during_a_frame_starts_before_its_first_update()
    {
        Probe.Journal = new();
        using var h = new Headless();
        var spawner = h.World.CreateObject("spawner").AddComponent<Probe>();
        spawner.Tag = "s";
        bool spawned = false;
        spawner.OnUpdate = p =>
        {
            // Without this guard the second frame would spawn another object and add its lines to
            // the journal.
            if (spawned) return false;
            spawned = true;
            h.World.CreateObject("late").AddComponent<Probe>().Tag = "late";
            return true;
        };
        h.Frames(2);
        // The tag is set after AddComponent, so the late probe's awake and enable lines carry an
        // empty tag and the filter drops them. Over two frames it starts once and updates once, as
        // it was created in the middle of the first.
        var late = Probe.Journal.Where(l => l.StartsWith("late:")).ToList();
        Assert.Equal(new[] { "late:start", "late:update" }, late);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_shown_and_are_not_found_by_name()
    {
        Probe.Journal = new();
        using var h = new Headless();
        var panel = h.World.CreateObject("Panel");
        // Hiding the object before adding the probe delays its awake until it is shown. The tag is
        // set by then, so the lines read "p:awake" and not ":awake".
        panel.SetActive(false);
        panel.AddComponent<Probe>().Tag = "p";
        Assert.Empty(Probe.Journal);
        Assert.Null(h.World.Find("Panel"));
        panel.SetActive(true);
        Assert.Equal(new[] { "p:awake", "p:enable" }, Probe.Journal);
        Assert.Same(panel, h.World.Find("Panel"));
    }

    [Fact]
    public void Destroy_is_immediate_and_alive_test_follows_it()
    {
        using var h = new Headless();
        var holder = h.World.CreateObject("GenerateStage");
        var c = h.World.CreateObject("child", holder.Transform).AddComponent<Probe>();
        Assert.True(GameObject.IsAlive(holder) && Component.IsAlive(c));
        // Destroying the holder takes its child along, and no frame is needed before the checks
        // below see it.
        h.World.Destroy(h.World.Find("GenerateStage"));
        Assert.Null(h.World.Find("GenerateStage"));
        Assert.False(GameObject.IsAlive(holder));
        Assert.False(Component.IsAlive(c));
        Assert.False(GameObject.IsAlive(null));
    }

    [Fact]
    public void Find_by_tag_lists_active_objects_only()
    {
        using var h = new Headless();
        var a = h.World.CreateObject("a"); a.Tag = "Tube";
        var b = h.World.CreateObject("b"); b.Tag = "Tube"; b.SetActive(false);
        h.World.CreateObject("c").Tag = "BackGround";
        Assert.Equal(new[] { a }, h.World.FindWithTag("Tube"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_change()
    {
        using var h = new Headless();
        h.World.Scenes.Register("one", w => { w.CreateObject("keeper"); w.CreateObject("temp"); });
        int slices = 0;
        // The slice callback returns 0.2, 0.4 and so on up to 1, the finished share of its work.
        // The float divisor matters: integer division would give 0 until the fifth call.
        h.World.Scenes.Register("two", w => w.CreateObject("fresh"),
            _ => new SceneLoadWork { FrameBudgetMs = 0 }.OnFrames("five slices", 1, () => ++slices / 5f).OnWorker("worker", 1, () => { }));
        h.World.Scenes.Load("one");
        // Must come before the second load, which removes the objects not marked this way, such as
        // "temp".
        h.World.KeepAcrossLoads(h.World.Find("keeper")!);
        var op = h.World.Scenes.LoadAsync("two");
        var progress = new List<float>();
        while (!op.IsDone) { progress.Add(op.Progress); h.Frames(); }
        Assert.NotNull(h.World.Find("keeper"));
        Assert.Null(h.World.Find("temp"));
        Assert.NotNull(h.World.Find("fresh"));
        Assert.True(progress.Count > 2);
        // Equal to its own sorted copy means progress did not go backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Progress stays at 0.9 or below while the load is unfinished; the loop stops before it
        // can record a finished value.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
    }

    [Fact]
    public void Prototype_changes_show_on_later_copies_and_references_are_remapped()
    {
        using var h = new Headless();
        var proto = h.World.Templates.CreatePrototype("Characters/Ch1");
        var r = proto.AddComponent<SpriteRenderer>();
        var s1 = new Sprite("one", 1, 1, () => new PixelImage(1, 1));
        var s2 = new Sprite("two", 1, 1, () => new PixelImage(1, 1));
        r.Sprite = s1;
        var first = h.World.Instantiate(proto, new Vector3(1, 2, 0));
        // Edits the prototype reached by its path. The copy made earlier keeps s1, while the copy
        // made next gets s2.
        h.World.Templates.LoadPrototype("Characters/Ch1")!.GetComponent<SpriteRenderer>()!.Sprite = s2;
        var second = h.World.Instantiate(h.World.Templates.Load("Characters/Ch1"));
        Assert.Same(s1, first.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(s2, second.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);
        // A prototype stays inactive, so it is not found by name like an object in the scene.
        Assert.False(proto.ActiveInHierarchy);
        Assert.NotSame(proto, h.World.Find("Ch1"));
    }

    [Fact]
    public void Missing_template_names_itself()
    {
        using var h = new Headless();
        var e = Assert.Throws<TemplateException>(() => h.World.Templates.Load("Levels/9-9"));
        Assert.Contains("Levels/9-9", e.Message);
    }
}
