using System.Numerics;
using TubeSort.Game.Audio;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Levels;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Input;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Harness;

/// <summary>
/// A headless world with a camera, the sound settings and the level templates, for playing one board
/// without the menus around it.
/// </summary>
public sealed class BoardHarness : Headless
{
    public BoardHarness(InMemoryLevels? levels = null, int width = 540, int height = 960, string? dataDir = null, bool sound = true)
        : base(width, height, dataDir)
    {
        Levels = levels ?? new InMemoryLevels();
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 8f;
        var settings = World.CreateObject("MusicAndSound");
        Settings = settings.AddComponent<MusicAndSound>();
        Settings.Pop = Clip("Pop"); Settings.Push = Clip("Push"); Settings.Failed = Clip("Failed");
        Settings.Menu = Clip("Menu"); Settings.Confetti = Clip("Confetti");
        if (!sound) { Prefs.SetInt(Keys.SoundButtonFirstTime, 1); Prefs.SetInt(Keys.isSound, 0); }
        LevelTemplates.Register(World, Levels);
        Frames();
    }

    public InMemoryLevels Levels { get; }
    public MusicAndSound Settings { get; }
    public StackController Board => World.Instances.Get<StackController>() ?? throw new InvalidOperationException("no board");
    public GameObject? Holder { get; private set; }

    private static AudioClip Clip(string name) => new(name, 8000, new float[800]);

    /// <summary>Builds a board from JSON under a "GenerateStage" holder and runs one frame so it starts.</summary>
    public StackController Load(string json, string name = "fixture")
    {
        if (Holder != null) World.Destroy(Holder);
        Levels.Add(name, json);
        Holder = World.CreateObject("GenerateStage");
        World.Instantiate(World.Templates.Load("Levels/" + name), Holder.Transform);
        Frames();
        return Board;
    }

    /// <summary>The middle of tube i's body, in world units.</summary>
    public Vector3 TubePoint(int i)
    {
        var tube = Board.stackClass[i].Stack!.Transform;
        return tube.Position + new Vector3(0f, BoardGeometry.TubeBodyHeight(Board.TubeHeight) / 2f, 0f);
    }

    public Vector3 Off => new(0f, -7.5f, 0f); // over "MainBackGround" only

    public void Tap(int tube) => TapWorld(TubePoint(tube));
    public void Press(int tube) => PressWorld(TubePoint(tube));

    /// <summary>Tags of tube i's balls, bottom first (from the stacks).</summary>
    public string[] Tags(int tube) => Board.stackClass[tube].Tube.Reverse().Select(b => b.Tag).ToArray();

    /// <summary>Runs frames until no tween is running and no press is held back.</summary>
    public void Settle(float max = 5f) => RunUntil(() => World.Tweens.ActiveCount == 0 && Board.AcceptsPresses && Board.FlightsInProgress == 0, max, "the board to settle");

    /// <summary>Every ball is in exactly one stack and is the only child of its slot, or of its tube's Top while lifted or flying.</summary>
    public void CheckInvariants()
    {
        var b = Board;
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < b.stackClass.Length; i++)
        {
            var tube = b.stackClass[i];
            if (tube.Tube.Count > b.TubeHeight) throw new InvalidOperationException($"tube {i} holds {tube.Tube.Count} balls");
            foreach (var ball in tube.Tube)
            {
                if (!seen.Add(ball)) throw new InvalidOperationException($"ball {ball.Name} is in two stacks");
                var parent = ball.Transform.Parent;
                bool inSlot = parent != null && parent.Parent == tube.Stack!.Transform && parent.GameObject.Name.StartsWith("Slot");
                bool atTop = parent == tube.Top!.Transform;
                if (!inSlot && !atTop) throw new InvalidOperationException($"ball {ball.Name} of tube {i} hangs under {parent?.GameObject.Name}");
                // a slot holds one ball; a Top may briefly hold several while flights overlap
                if (inSlot && parent!.ChildCount != 1) throw new InvalidOperationException($"{parent.GameObject.Name} of tube {i} has {parent.ChildCount} children");
                if (atTop && b.FlightsInProgress == 0 && parent!.ChildCount != 1) throw new InvalidOperationException($"Top of tube {i} has {parent.ChildCount} children with nothing in flight");
            }
        }
        var all = World.Objects.All().Where(o => o.GetComponent<Ball>() != null).ToList();
        if (all.Count != seen.Count) throw new InvalidOperationException($"{all.Count} balls in the scene, {seen.Count} in stacks");
    }

    /// <summary>How many balls of each colour tag the stacks hold.</summary>
    public Dictionary<string, int> ColourCounts() =>
        Board.stackClass.SelectMany(t => t.Tube).GroupBy(b => b.Tag).ToDictionary(g => g.Key, g => g.Count());
}
