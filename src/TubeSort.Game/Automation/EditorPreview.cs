using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Automation;

/// <summary>
/// The board editor for looking at it (--show), writing nothing: editor (4-100 typed in half way),
/// editor-check (a check of a large board in progress), editor-nosolution (the answer for a board
/// that has none), editor-solvable (the answer for a small board, with Watch, Play it and Keep),
/// playback (a solution watched half way), myboards (a list of kept boards, in memory) and
/// myboards-rename (the name panel over that list).
/// </summary>
public static class EditorPreview
{
    public static readonly string[] Names = { "editor", "editor-check", "editor-nosolution", "editor-solvable", "playback", "myboards", "myboards-rename" };

    /// <summary>4-100, as a player types it in.</summary>
    public const string Level4_100 = "# 4-100, typed in\nheight 5\n2 9 10 6 1\n5 6 11 12 8\n7 5 9 10 2\n6 2 12 7 12\n7 3 4 10 6\n7 11 3 8 2\n9 2 9 1 1\n4 1 5 12 5\n11 3 4 1 6\n7 9 10 8 10\n8 3 3 5 11\n12 4 4 11 8\n-\n-\n";

    /// <summary>Twelve colours of eight in sixteen tubes: the check goes on for a good while (undecided after about half a minute).</summary>
    public const string LargeBoard = "height 8\n11 5 12 2 8 5 11 8\n9 12 3 10 2 1 8 10\n7 3 7 4 10 8 9 12\n7 2 1 6 3 9 4 9\n2 11 7 7 1 11 11 3\n6 11 7 10 10 1 6 1\n11 6 8 11 5 5 7 9\n4 3 12 8 2 2 1 6\n6 2 6 7 5 3 3 4\n1 12 10 4 9 4 5 4\n12 12 5 9 12 4 1 10\n3 8 10 8 2 5 6 9\n-\n-\n-\n-\n";

    /// <summary>Seven colours and one empty tube, with no solution (the search ends after 41 positions).</summary>
    public const string NoSolution = "height 4\n4 6 2 3\n3 5 2 3\n4 7 1 2\n4 5 7 7\n1 1 6 1\n6 5 2 7\n3 4 6 5\n-\n";

    /// <summary>Three colours in five tubes of four: solved in a few moves, the answer there a frame or two after the check starts.</summary>
    public const string SmallBoard = "height 4\n1 2 3 1\n2 3 1 2\n3 1 2 3\n-\n-\n";

    /// <summary>After the first frames: the editor (or its list, or a playback) opened over the mode screen.</summary>
    public static void Open(World world, string show)
    {
        var ui = UIManager.instance!;
        var wiring = SceneWiring.instance!;
        var editor = wiring.Editor!;
        ui.Start_Screen!.SetActive(false);
        wiring.OpenEditor();
        switch (show)
        {
            case "editor":
                var full = Board(Level4_100);
                var draft = new BoardDraft(full.TubeCount, full.Height, full.Colours.Count);
                for (int t = 0; t < 7; t++)
                    foreach (int c in full.Tubes[t].Take(t == 6 ? 2 : full.Height)) draft.Push(t, c);
                editor.Reset(draft);
                editor.Pick(5);
                editor.Open();
                break;
            case "editor-check":
                Load(editor, LargeBoard);
                editor.StartCheck();
                break;
            case "editor-nosolution":
                Load(editor, NoSolution);
                editor.StartCheck();
                break;
            case "editor-solvable":
                Load(editor, SmallBoard);
                editor.StartCheck();
                break;
            case "playback":
                var board = Board(Level4_100);
                var proof = BoardProof.Prove(board.ToPuzzle());
                var playback = new Playback(board, proof.Moves);
                playback.Seek(proof.Moves.Count / 2);
                editor.GameObject.SetActive(false);
                editor.Playback!.Open(playback);
                break;
            case "myboards" or "myboards-rename":
                var shelf = MyBoards.For(world); // a preview's list is never written
                shelf.Keep(Board(Level4_100), BoardVerdict.Solvable, BoardProof.Prove(Board(Level4_100).ToPuzzle()).Moves.Count, "4-100, typed in", out _);
                shelf.Keep(Board(NoSolution), BoardVerdict.NoSolution, 0, null, out _);
                shelf.Keep(Board(LargeBoard), BoardVerdict.Undecided, 0, "Sixteen tall tubes", out _);
                editor.OpenMyBoards();
                if (show == "myboards-rename") editor.Shelf?.AskRename(0);
                break;
        }
    }

    private static void Load(EditorController editor, string text)
    {
        var draft = new BoardDraft();
        draft.Load(Board(text));
        editor.Reset(draft);
        editor.Open();
    }

    private static TubeBoard Board(string text) =>
        BoardText.Parse(text).Board ?? throw new InvalidOperationException("a preview board does not read");
}
