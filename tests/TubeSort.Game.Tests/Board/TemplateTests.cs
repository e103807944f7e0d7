/*
 * Checks how a level description becomes a live board: a template is loaded by its "Levels/" name,
 * instantiated in the harness's world, and the resulting objects and StackController are
 * inspected. The tests share no state, since each one builds its own harness, whose world holds
 * the templates and objects. What links them is the rule that StackController.instance refers to
 * one living board at a time. That rule decides what happens to a second board, to a broken file
 * and to a run of levels built one after another.
 */
using TubeSort.Game.Board;
using TubeSort.Game.LevelFiles;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Board;

public class TemplateTests
{
    /// <summary>
    /// The child order under a tube is part of the contract, because it is read by index: slots 0
    /// to 4 for a height of 5, then Hover at index 5. A new child placed before these would shift
    /// them and fail here.
    /// </summary>
    [Fact]
    public void A_template_builds_the_board_hierarchy_the_controllers_rely_on()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Level(5, 5, 3, new[] { 1, 2, 3, 1, 2 }, new[] { 3, 1, 2, 3, 1 }, new[] { 2, 3, 1, 2, 3 }, new int[0], new int[0]));
        Assert.NotNull(b.GameObject.GetComponent<PathClass>());
        Assert.NotNull(b.GameObject.GetComponent<TouchControll>());
        Assert.Equal(0.6f, b.audioSource!.Volume);
        Assert.Equal(5, b.TubeHeight);
        for (int i = 0; i < b.stackClass.Length; i++)
        {
            var tube = b.stackClass[i].Stack!;
            Assert.Equal("Tube" + i, tube.Name);
            Assert.Equal("Tube", tube.Tag);
            Assert.NotNull(tube.GetComponent<Collider2D>());
            for (int k = 0; k < 5; k++) Assert.Equal("Slot" + k, tube.Transform.GetChild(k).GameObject.Name);
            Assert.Equal("Hover", tube.Transform.GetChild(5).GameObject.Name);
            // With no ball lifted, Top starts without children. It must also sit above Hover.
            Assert.Equal(0, b.stackClass[i].Top!.Transform.ChildCount);
            Assert.True(b.stackClass[i].Top!.Transform.Position.Y > tube.Transform.GetChild(5).Position.Y);
        }
        Assert.Single(h.World.FindWithTag("BackGround"));
        Assert.Single(h.World.FindWithTag("MainBackGround"));
        // balls rest in their slots, bottom first, one colour tag per colour
        Assert.Equal(new[] { "Red", "Blue", "Green", "Red", "Blue" }, h.Tags(0));
        var slot0 = b.stackClass[0].Stack!.Transform.GetChild(0);
        // Tube enumerates from the top ball down, as Peek in the undo tests also shows, so Last()
        // is the bottom ball, the one that belongs in Slot0.
        Assert.Equal(b.stackClass[0].Tube.Last(), slot0.GetChild(0).GameObject);
        Assert.Null(b.stackClass[0].Tube.Last().GetComponent<Collider2D>());
        Assert.Equal(14, BallColours.All.Select(c => c.Tag).Distinct().Count());
        h.CheckInvariants();
    }

    /// <summary>
    /// Each case breaks one thing: a missing closing brace, colour 15 where there are 14 colour
    /// tags, and two tubes both named A. The fault text is matched as a fragment, so the rest of
    /// the message can be reworded freely.
    /// </summary>
    [Theory]
    [InlineData("{ \"tubeHeight\": 4 ", "invalid JSON")]
    [InlineData("{\"tubeHeight\":4,\"totalTubes\":2,\"filledTubes\":1,\"tubes\":[{\"name\":\"A\",\"x\":0,\"y\":0,\"balls\":[15,15,15,15]},{\"name\":\"B\",\"x\":1,\"y\":0,\"balls\":[]}]}", "colour")]
    [InlineData("{\"tubeHeight\":4,\"totalTubes\":2,\"filledTubes\":1,\"tubes\":[{\"name\":\"A\",\"x\":0,\"y\":0,\"balls\":[1,1,1,1]},{\"name\":\"A\",\"x\":1,\"y\":0,\"balls\":[]}]}", "A")]
    public void A_broken_file_names_itself_and_its_fault_and_builds_nothing(string json, string fault)
    {
        using var h = new BoardHarness();
        // Counted before loading, so the later comparison catches objects left behind by a build
        // that failed halfway.
        int before = h.World.Objects.All().Count();
        h.Levels.Add("broken", json);
        var e = Assert.Throws<TemplateException>(() => h.World.Instantiate(h.World.Templates.Load("Levels/broken")));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Equal(before, h.World.Objects.All().Count());
        Assert.Null(StackController.instance);
    }

    [Fact]
    public void A_second_board_while_one_lives_removes_itself()
    {
        using var h = new BoardHarness();
        var first = h.Load(Fixtures.Mixed);
        // Instantiated directly instead of through h.Load, which would replace the living board,
        // as the next test shows. Here the first board has to stay alive for the newcomer to meet
        // it.
        var extra = h.World.Instantiate(h.World.Templates.Load("Levels/fixture"));
        Assert.False(GameObject.IsAlive(extra));
        Assert.Same(first, StackController.instance);
    }

    [Fact]
    public void The_next_level_replaces_the_board()
    {
        using var h = new BoardHarness();
        var first = h.Load(Fixtures.Mixed, "a");
        var second = h.Load(Fixtures.OneMoveLeft, "b");
        Assert.False(Component.IsAlive(first));
        Assert.Same(second, StackController.instance);
        Assert.Empty(second.Undo);
    }

    [Fact]
    public void Every_shipped_level_builds_a_board()
    {
        using var h = new Headless();
        LevelTemplates.Register(h.World, LevelDirectory.Shipped);
        var names = Directory.GetFiles(LevelDirectory.Shipped.Directory, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // The exact count guards the loop below: with an empty or wrong folder it would pass
        // without building anything. Adding or removing a shipped level means changing this
        // number.
        Assert.Equal(401, names.Count);
        foreach (var name in names)
        {
            var o = h.World.Instantiate(h.World.Templates.Load("Levels/" + name));
            var board = o.GetComponent<StackController>()!;
            var file = LevelFile.Load(Path.Combine(LevelDirectory.Shipped.Directory, name + ".json"));
            Assert.Equal(file.Tubes.Count, board.stackClass.Length);
            // Each board must go before the next is built, or the next would find one alive and
            // remove itself.
            h.World.Destroy(o);
        }
    }
}
