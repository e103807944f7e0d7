/*
 * Drives the whole game through a GameHarness: a test opens a board, plays, clears, skips or
 * restarts it, then reads the board's name, the stored keys and the advert state. Boards come from
 * jobs that can still be running after the click that asks for them, so a test first waits for the
 * job and then runs frames for the game to put the board up. OpenEndless does this for tests that
 * start on an endless board; others take the steps by hand because they stop halfway. Preferences
 * that steer a rule, such as the count of levels played, are set before the click that reads them.
 */
using TubeSort.Game.Ads;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Game.PlayAids;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Boards;

/// <summary>Endless play end to end: the boards made ahead, Next, progress by difficulty, and the advert rules.</summary>
public class EndlessPlayTests
{
    private const string Interstitial = AdSettings.InterstitialAdUnitId;
    private const string Rewarded = AdSettings.RewardedAdUnitId;

    /// <summary>
    /// The network fills its requests and has no consent dialog to answer, but an advert still
    /// takes time to load. Tests therefore poll for readiness with RunUntil before the click that
    /// should show it.
    /// </summary>
    private static GameHarness WithAds() =>
        new(ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.DoesNotApply });

    /// <summary>From the start screen to the Endless screen, then the card of a difficulty.</summary>
    private static void OpenEndless(GameHarness h, EndlessDifficulty d)
    {
        // The harness must still be at the start screen here. On return the first board is up,
        // because WaitForBoards comes after the click on the card.
        h.ToModes();
        h.Click("Endless");
        Assert.True(h.Shown("Endless_Screen"));
        h.Advance(0.8f); // the cards slide in
        h.Click("Endless-" + d);
        h.WaitForBoards();
    }

    /// <summary>
    /// The null-forgiving mark silences the compiler but checks nothing, so this throws if no board
    /// is up. Call it after a wait.
    /// </summary>
    private static string BoardName(GameHarness h) => h.Board!.GameObject.Name;

    [Fact]
    public void The_next_board_is_made_when_a_board_opens_so_Next_builds_it_at_once()
    {
        using var h = new GameHarness();
        // Chapter 3 and level 41 are marks for the last assertion: endless play must leave the
        // place in the ordinary levels as it was.
        h.Prefs.SetInt(Keys.CurrentChapter, 3);
        h.Prefs.SetInt(Keys.CurrentLevel, 41);
        OpenEndless(h, EndlessDifficulty.Easy);
        Assert.Equal("Level endless-easy-1", BoardName(h));
        Assert.Equal("Easy 1", h.Ui.InGame_Screen_Text!.Value);
        var run = (EndlessRun)h.Boards().Run!;
        Assert.NotNull(run.Next); // started as the board opened
        Assert.Equal(EndlessRun.NameOf(EndlessDifficulty.Easy, 2), run.Next!.Name);

        h.ClearAndNext();
        // the very frame of the click built it: no wait panel, no frame without a board
        Assert.Equal("Level endless-easy-2", BoardName(h));
        Assert.False(h.Boards().IsWaiting);
        // The list gets one entry for each Next, so a single 0.0 says both that Next ran once and
        // that it waited no time at all.
        Assert.Equal(new[] { 0.0 }, h.Boards().NextWaits);
        // The key holds the number of the next unplayed board, so clearing board 1 stores 2.
        Assert.Equal(2, h.Prefs.GetInt(Keys.EndlessNext("Easy")));
        // the board shown (its balls made as it starts) is the one the number names, the same as made anywhere else
        h.Frames();
        // Compares the position read from the tubes on screen with one made afresh from difficulty
        // and number. Equal text shows that a number names the same board each time it is made.
        Assert.Equal(EndlessBoard.Board(EndlessDifficulty.Easy, 2).Puzzle.ToString(), TubeSort.Game.PlayAids.PositionAnalysis.Of(h.Board!).ToString());
        Assert.Equal((3, 41), (h.Prefs.GetInt(Keys.CurrentChapter), h.Prefs.GetInt(Keys.CurrentLevel)));
    }

    [Fact]
    public void A_next_board_still_being_made_is_waited_for_with_a_panel_and_then_opens()
    {
        using var h = new GameHarness();
        using var gate = new ManualResetEventSlim();
        // board 2 takes as long as the test says
        BoardMaker.For(h.World).Job(EndlessRun.NameOf(EndlessDifficulty.Easy, 2), cancel =>
        {
            // Waiting with the token lets a cancelled job leave at once instead of holding on
            // until the gate opens.
            gate.Wait(cancel);
            return EndlessBoard.For(EndlessDifficulty.Easy, 2, cancel);
        }, level => new OwnBoard(BoardKind.Endless, EndlessRun.NameOf(EndlessDifficulty.Easy, 2), "Easy 2", "Easy board 2", level));
        // The job above carries the name the run will ask for and exists before the run does, so
        // the run takes up this held job for board 2.
        h.ToModes();
        h.Click("Endless");
        h.Advance(0.8f);
        h.Click("Endless-Easy");
        // Waits for board 1 alone. Board 2 cannot finish before the gate is set, so a wait that
        // included it would not end.
        h.Boards().Run!.Current.Wait();
        h.Frames(2);
        h.ClearAndNext();
        Assert.True(h.Boards().IsWaiting);
        Assert.True(h.Shown("BoardWait"));
        Assert.Equal("Making Easy board 2\u2026", h.Boards().WaitText!.Value);
        h.Advance(1f);
        // A further second has passed with the gate still shut, so the wait neither times out nor
        // gives up.
        Assert.True(h.Boards().IsWaiting);
        // meanwhile the keys of the board do nothing: no restart builds anything in its place
        h.Keys(TubeSort.Platform.Input.Key.R, TubeSort.Platform.Input.Key.D1);
        // Asks for a rebuild directly, besides the keys, since other paths reach this method too.
        // Board 1 must still stand afterwards.
        h.Game.GenerateStage();
        Assert.Equal("Level endless-easy-1", BoardName(h));
        gate.Set();
        // Current has moved on to board 2 since the click on Next, so this waits for the job just
        // released. The two frames after it let the game take the result and build it.
        h.Boards().Run!.Current.Wait();
        h.Frames(2);
        Assert.False(h.Shown("BoardWait"));
        Assert.Equal("Level endless-easy-2", BoardName(h));
        // Single also checks that one Next gives one entry, here above zero because the board was
        // not ready.
        Assert.True(h.Boards().NextWaits.Single() > 0);
        Assert.Contains(h.LogLines, l => l.StartsWith("boards: waited ", StringComparison.Ordinal) && l.Contains("endless-easy-2"));
    }

    [Fact]
    public void The_arrows_pick_an_earlier_board_to_play_again_and_progress_is_kept()
    {
        using var h = new GameHarness();
        // A next number of 7 means boards 1 to 6 are done, which is the "6 solved" read below.
        h.Prefs.SetInt(Keys.EndlessNext("Normal"), 7);
        h.ToModes();
        Assert.Equal("6 solved", h.World.Find("Endless")!.Transform.Children.First(c => c.GameObject.Name == "Cleared").GameObject.GetComponent<TubeSort.Platform.UI.Text>()!.Value);
        h.Click("Endless");
        h.Advance(0.8f);
        var view = h.Boards().EndlessScreen!.GetComponent<EndlessScreen>()!;
        Assert.Equal("7", view.Numbers[1]!.Value);
        // WhyNotClickable gives a reason, or null where a click would work. Not null therefore
        // means the up arrow is blocked at 7.
        Assert.NotNull(h.WhyNotClickable("Endless-Normal-Up")); // nothing past the next one
        // Two steps down take the card from 7 through 6 to 5.
        h.Click("Endless-Normal-Down");
        h.Click("Endless-Normal-Down");
        Assert.Equal("5", view.Numbers[1]!.Value);
        h.Click("Endless-Normal");
        h.WaitForBoards();
        Assert.Equal("Level endless-normal-5", BoardName(h));
        h.ClearAndNext();
        Assert.Equal("Level endless-normal-6", BoardName(h));
        // Clearing board 5 would store 6, which is below the 7 already kept, so the stored number
        // has to stay.
        Assert.Equal(7, h.Prefs.GetInt(Keys.EndlessNext("Normal"))); // replaying an earlier board lowers nothing
        // Home leads back to the endless screen, where the card opens the next unplayed board again
        h.Advance(0.5f); // the top bar comes back in
        h.Click("MenuButton");
        h.Frames(20);
        h.Click("HomeButton");
        Assert.True(h.Shown("Endless_Screen"));
        Assert.Null(h.Boards().Run);
        // The card is back at 7 rather than at the 5 picked or the 6 reached, so a pick lasts for
        // one run and is not remembered.
        Assert.Equal("7", view.Numbers[1]!.Value);
    }

    [Fact]
    public void Next_after_an_endless_board_asks_for_the_after_level_interstitial()
    {
        using var h = WithAds();
        // The advert has to be loaded before Next is clicked; otherwise a missing advert could not
        // be told from a rule that did not apply.
        h.RunUntil(() => h.Ads.IsInterstitialReady(Interstitial), 10, "an interstitial");
        h.Prefs.SetInt(Keys.LevelPlayed, 2);
        OpenEndless(h, EndlessDifficulty.Easy);
        h.ClearAndNext();
        // the clear counted as the third level played, so the rule shows the interstitial
        Assert.Equal(3, h.Prefs.GetInt(Keys.LevelPlayed));
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Interstitial_Shown));
        // The next board is already built behind the advert, so showing one does not hold up the
        // change of board.
        Assert.Equal("Level endless-easy-2", BoardName(h));
    }

    [Fact]
    public void A_restart_after_35_seconds_of_an_endless_board_shows_the_restart_advert()
    {
        using var h = WithAds();
        OpenEndless(h, EndlessDifficulty.Normal);
        // After 10 seconds a restart must bring no advert. The 30 seconds that follow fall short
        // of 35 by themselves and pass it only together with these 10, so a restart must not set
        // the time back to zero.
        h.Advance(10f);
        h.Click("RestartButton");
        Assert.Null(h.Ads.Presentation);
        h.Advance(30f);
        Assert.True(h.Game.CanRestartLevelAd);
        h.RunUntil(() => h.Ads.IsInterstitialReady(Interstitial), 10, "an interstitial");
        h.Click("RestartButton");
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.Equal("Level endless-normal-1", BoardName(h)); // restarted, not moved on
        Assert.Contains("level_click_button_restart_level_endless-normal-1", h.DesignEventNames());
    }

    [Fact]
    public void Skip_by_rewarded_advert_counts_the_board_and_opens_the_next()
    {
        using var h = WithAds();
        OpenEndless(h, EndlessDifficulty.Hero);
        h.RunUntil(() => h.Ads.IsRewardedAdReady(Rewarded), 10, "a rewarded advert");
        // Read before the skip, so the test measures the step of one and does not depend on the
        // count a new game starts with.
        int played = h.Prefs.GetInt(Keys.LevelPlayed);
        h.Click("SkipLevel");
        // While the video runs, this field records what it will pay for. The skip itself is
        // checked after the video has ended and two frames have run.
        Assert.Equal(RewardAdManager.RewardAd.SkipLevel, RewardAdManager.instance!.rewardAd);
        Assert.Contains("level_click_button_skip_level_endless-hero-1", h.DesignEventNames());
        h.RunUntil(() => h.Ads.Presentation == null, 10, "the video to end");
        h.Frames(2);
        Assert.Equal("Level endless-hero-2", BoardName(h));
        Assert.Equal(2, h.Prefs.GetInt(Keys.EndlessNext("Hero")));
        Assert.Equal(played + 1, h.Prefs.GetInt(Keys.LevelPlayed));
    }

    [Fact]
    public void Free_undos_refill_on_an_endless_board()
    {
        using var h = WithAds();
        OpenEndless(h, EndlessDifficulty.Easy);
        h.RunUntil(() => h.Ads.IsRewardedAdReady(Rewarded), 10, "a rewarded advert");
        // With no undos left, the button offers the panel for watching a video instead of taking a
        // move back.
        h.Prefs.SetInt(Keys.UndoAvailable, 0);
        h.Click("UndoButton");
        Assert.True(h.Shown("UndoPenel"));
        h.Click("UndoWatch");
        h.RunUntil(() => h.Ads.Presentation == null, 10, "the video to end");
        h.Frames(2);
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal("Level endless-easy-1", BoardName(h));
    }

    [Fact]
    public void A_daily_or_shared_board_cannot_be_skipped()
    {
        using var h = WithAds();
        var run = new DailyRun(h.World, new DateOnly(2027, 3, 15));
        h.Boards().Start(run);
        h.WaitForBoards();
        Assert.NotNull(h.Board);
        Assert.False(h.Ui.skipLevel!.ActiveSelf);
        // The button is hidden, so the skip is called directly: the refusal must lie in the method
        // as well. The reward staying at None shows that no video was asked for.
        TubeSort.Game.Ads.AdControls.SkipLevel();
        h.Frames();
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
        h.Boards().End();
        // The button is hidden for the length of the run only, so End has to bring it back for the
        // boards that follow.
        Assert.True(h.Ui.skipLevel.ActiveSelf);
    }

    [Fact]
    public void A_fourteen_colour_board_opened_at_start_plays()
    {
        // The board is handed over at start, without the menus. It has fourteen colours, one
        // filled tube for each, which is the count checked at the end.
        using var h = new GameHarness(board: new BoardStart { Endless = EndlessDifficulty.Master, Number = 1 });
        h.Boards().Run?.Current.Wait();
        h.Frames(2);
        Assert.Equal("Level endless-master-1", BoardName(h));
        Assert.Equal(14, h.Board!.FilledTubes);
    }

    [Fact]
    public void A_board_opened_at_start_keeps_the_start_screen_away_when_the_ad_network_answers()
    {
        // a fresh install started on a board from a file (--board): the board is up before the network
        // reports on consent, and its answer must not bring the start screen back over the board
        var board = BoardText.Parse("height 3\n1 2 1\n2 1 2\n-\n").Board!;
        // With awaitStart false the harness returns before the network has answered. The order
        // under test, board first and answer second, depends on that, and the IsInitialized check
        // below confirms it.
        using var h = new GameHarness(board: new BoardStart { Board = board, Kind = BoardKind.File, Title = "b.txt" }, awaitStart: false);
        h.RunUntil(() => h.Board != null, 5, "the board");
        Assert.False(h.Ads.IsInitialized);
        h.RunUntil(() => h.Ads.IsInitialized, 5, "the ad network's answer");
        // Runs a few frames past the answer, so that a screen change it set off would have
        // happened before the checks.
        h.Frames(3);
        Assert.True(h.Shown("InGame_Screen"));
        Assert.False(h.Shown("Start_Screen"));
    }
}
