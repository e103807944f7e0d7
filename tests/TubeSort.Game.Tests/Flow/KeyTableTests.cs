using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Flow;

/// <summary>Every key the game writes in play is one the stored file keeps at the next start, with a valid value.</summary>
public class KeyTableTests
{
    [Fact]
    public void Every_key_written_in_a_session_of_play_survives_the_next_start()
    {
        using var h = new GameHarness(ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill });
        Autoplayer.Attach(h.World, 4);
        h.RunUntil(() => h.Prefs.GetInt(Keys.LevelPlayed) >= 4 && h.Board != null, 240, "four levels played");
        h.Game.ResetAll();
        h.Advance(1f);
        h.Game.Undo();
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.Game.GameObject.GetComponent<SnowEdition>()!.ShopClicked();
        h.Advance(1f);

        var stored = h.Prefs.Snapshot();
        Assert.NotEmpty(stored);
        foreach (var (key, value) in stored)
        {
            var rule = Keys.Rules.RuleFor(key);
            Assert.True(rule != null, $"key \"{key}\" is not in the key table, so the next start would drop it");
            Assert.True(rule!.Value.Allows(value), $"key \"{key}\" holds {value}, outside its range");
        }
    }
}
