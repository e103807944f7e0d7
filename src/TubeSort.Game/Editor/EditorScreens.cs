/*
 * Builds the object trees of the board editor, its check panel, the solution playback and the list
 * of kept boards, and wires each button to a method of the controller behind it. Build starts with
 * the editor, because the other two screens store their controllers on the EditorController and
 * keep a reference back to it. Sizes, texts and colours are chosen here, while many parts are
 * created at a zero position and EditorLayouts sets them out afterwards. The screens and their
 * modals are left inactive once built. Row stands apart from that path: it makes one list entry
 * from a SavedBoard and the callbacks it is given.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Screens;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Editor;

/// <summary>
/// The board editor's screens, built in code: the editor (size, colours, the board, tools, what is
/// wrong, Check), its check panel, the playback of a solution and My boards.
/// </summary>
public static class EditorScreens
{
    public const string EditorName = "Editor_Screen";
    public const string PlaybackName = "Playback_Screen";
    public const string MyBoardsName = "MyBoards_Screen";
    public const string CheckPanelName = "CheckPanel";

    /// <summary>
    /// Tool and Go index into UiArt.ChapterColors, so that array must hold at least two colours
    /// when this class is first used; a shorter one would make the type initializer throw.
    /// </summary>
    public static readonly Color Tool = UiArt.ChapterColors[1];
    public static readonly Color Go = UiArt.ChapterColors[0];
    public static readonly Color Quiet = UiArt.Ink.WithAlpha(0.55f);
    public static readonly Color Danger = Color.Hex("#e0524a");
    public static readonly Color Warning = Color.Hex("#ffd6a0");

    /// <summary>
    /// The order matters: BuildPlayback and BuildMyBoards fill in editor.Playback and editor.Shelf,
    /// so the editor has to exist first, and EditorLayouts.Build comes last, when the whole set of
    /// screens can be reached from the editor.
    /// </summary>
    public static EditorController Build(RectTransform root, Action backToModes)
    {
        var editor = BuildEditor(root, backToModes);
        BuildPlayback(root, editor);
        BuildMyBoards(root, editor);
        EditorLayouts.Build(editor);
        return editor;
    }

    // ---- the editor ------------------------------------------------------------------------------

    private static EditorController BuildEditor(RectTransform root, Action backToModes)
    {
        var screen = Node(root, EditorName);
        // The controller is added before any button, because the handlers below are bound to this
        // instance.
        var c = screen.Add<EditorController>();
        c.BackToModes = backToModes;
        Round(screen, "EditorBack", UiArt.IconBack, Quiet, TopLeft, 130, new Vector2(40, -50), c.Back);
        Label(screen, "EditorTitle", "Make a board", 84, Color.White, anchor: Top, boxSize: new Vector2(480, 130), position: new Vector2(-20, -50), shadow: true).ShrinkToFit = true;
        Pill(screen, "MyBoardsButton", "My boards", Tool, TopRight, new Vector2(250, 120), new Vector2(-30, -55), c.OpenMyBoards);

        var area = screen.CreateUi("BoardArea");
        Img(area, null, Color.Clear); // takes the pointer, so the board knows a press is its own
        c.View = area.Add<BoardView>();
        // Only the editor's view is made editable and given a press handler here; the BoardView in
        // BuildPlayback gets neither.
        c.View.Editable = true;
        c.View.TubePressed = c.TubeKey;

        // the controls' parts, which EditorLayouts sets out under or beside the board
        var controls = screen.CreateUi("EditorControls");

        // the size: three steppers
        var sizes = controls.CreateUi("Sizes");
        // The first argument of Step picks the size (0 tubes, 1 height, 2 colours) and the second
        // is the change, so the – under Height calls Step(1, -1). The three numbers must stay in
        // line with what EditorController.Step expects.
        c.TubesText = Stepper(sizes, "Tubes", () => c.Step(0, -1), () => c.Step(0, 1));
        c.HeightText = Stepper(sizes, "Height", () => c.Step(1, -1), () => c.Step(1, 1));
        c.ColoursText = Stepper(sizes, "Colours", () => c.Step(2, -1), () => c.Step(2, 1));

        // the palette: one swatch per colour with its count
        var palette = controls.CreateUi("Palette");
        // Colours are numbered from 1 but Swatches is filled from index 0, so colour k ends up at
        // Swatches[k - 1].
        for (int k = 1; k <= BoardDraft.MaxColours; k++)
        {
            // The click handler needs its own copy. A for loop has one k shared by all its
            // lambdas, so capturing k would make every swatch pick MaxColours + 1, the value k has
            // after the loop.
            int colour = k;
            var swatch = palette.CreateUi("Colour" + k).Place(Top, new Vector2(EditorLayouts.Ball, EditorLayouts.Ball));
            // the ring behind the ball marks the colour picked
            var ring = Img(Placed(swatch, "Picked", Middle, new Vector2(92, 92)), UiArt.ButtonRound, Color.White, raycast: false);
            // The ring starts hidden, and its GameObject goes into the Swatch record below so that
            // the controller can switch it on for the picked colour.
            ring.GameObject.SetActive(false);
            var ball = Img(swatch.CreateUi("Ball"), BoardView.BallSprite(k), Color.White);
            // This button is put together by hand, not by Pill, so its target graphic, click
            // sound, action and Focusable all have to be added here.
            var b = swatch.Add<Button>();
            b.TargetGraphic = ball;
            b.OnClick.Add(ClickSound);
            b.OnClick.Add(() => c.Pick(colour));
            swatch.GameObject.AddComponent<Focusable>();
            // "0/4" is only the text it is built with. The box is one SwatchPitch wide, so
            // neighbouring counts do not overlap when the swatches stand that far apart, and
            // longer text shrinks.
            var count = Label(swatch, "Count", "0/4", EditorLayouts.SmallText, Color.White, anchor: Top, boxSize: new Vector2(EditorLayouts.SwatchPitch, 50));
            count.ShrinkToFit = true;
            c.Swatches.Add(new EditorController.Swatch(swatch, ring.GameObject, count));
        }

        // the tools (the eraser among them)
        var tools = controls.CreateUi("Tools");
        // The names, labels and actions are matched by position: i = 3 gives FillRest, "Fill rest"
        // and c.FillRest. Add, remove or move a tool in all three arrays together; an actions
        // array that is too short throws while the screen is being built.
        string[] names = { "EditUndo", "Eraser", "ClearTube", "FillRest", "ClearAll", "PasteBoard" };
        string[] labels = { "Undo", "Eraser", "Clear tube", "Fill rest", "Clear all", "Paste" };
        Action[] actions = { c.UndoEdit, c.PickEraser, c.ClearSelectedTube, c.FillRest, c.ClearAll, c.Paste };
        for (int i = 0; i < names.Length; i++)
        {
            var b = Pill(tools, names[i], labels[i], i == 1 ? Quiet : Tool, Middle, new Vector2(200, EditorLayouts.ToolHeight), Vector2.Zero);
            b.OnClick.Add(actions[i]);
            // The eraser is known only by its index, 1, here and in the colour choice above. If it
            // moves in the arrays, both tests must follow, or another button is handed to the
            // controller as the eraser.
            if (i == 1) c.EraserButton = b;
        }

        c.Status = Label(controls, "EditorStatus", "", EditorLayouts.SmallText, Color.White, TextAlign.Center, Top, new Vector2(1040, 190), shadow: true);
        c.Status.ShrinkToFit = true;
        var checkRow = controls.CreateUi("CheckRow");
        c.CheckButton = Pill(checkRow, "CheckButton", "Check", Go, Middle, new Vector2(520, 120), Vector2.Zero, c.StartCheck);

        // The panel hangs under the screen and not under the controls, so the InOrder call below
        // does not reach its buttons.
        c.Panel = BuildCheckPanel(screen, c);

        // keys: the title bar, then the tubes (Enter puts a ball in), then the controls, whichever side they are on
        var scope = screen.Add<FocusScope>();
        scope.Back = c.Back;
        // A lambda, so the first tube is looked up each time a default is asked for, not once now
        // while the board may have no tubes.
        scope.Default = () => c.View?.TubeObject(0);
        // This walks the tree as it stands, so it must come after the last control is created; a
        // button added under the controls later would not get order 2.
        InOrder(controls, 2);
        screen.GameObject.SetActive(false);
        return c;
    }

    /// <summary>Every control under <paramref name="root"/> takes its turn in the Tab order after the lower orders.</summary>
    private static void InOrder(RectTransform root, int order) => InOrder(root.GameObject, order);

    /// <summary>
    /// Goes depth first through the object and all its descendants. Only objects with a Button are
    /// given the order; one that already has a Focusable, such as a swatch, keeps it, so none gets
    /// a second.
    /// </summary>
    private static void InOrder(GameObject o, int order)
    {
        if (o.GetComponent<Button>() != null) (o.GetComponent<Focusable>() ?? o.AddComponent<Focusable>()).Order = order;
        foreach (var child in o.Transform.Children) InOrder(child.GameObject, order);
    }

    /// <summary>A caption over a value between – and +, in a box of <see cref="EditorLayouts.StepperSize"/>.</summary>
    private static Text Stepper(RectTransform parent, string name, Action less, Action more)
    {
        var size = EditorLayouts.StepperSize;
        var box = Placed(parent, name + "Stepper", Middle, size);
        Label(box, name + "Caption", name, EditorLayouts.SmallText, new Color(1, 1, 1, 0.8f), anchor: Top, boxSize: new Vector2(size.X, 52));
        const float pill = 96f;
        // The offset puts the pills flush with the sides of the box. If the box were 300 wide, it
        // would be (300 - 96) / 2 = 102 to either side of the middle.
        var lessPill = Pill(box, name + "Less", "–", Tool, Bottom, new Vector2(pill, pill), new Vector2(-(size.X - pill) / 2f, 0), less);
        var morePill = Pill(box, name + "More", "+", Tool, Bottom, new Vector2(pill, pill), new Vector2((size.X - pill) / 2f, 0), more);
        // the signs a little larger than the pills' own labels
        foreach (var b in new[] { lessPill, morePill })
            if (b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } sign) sign.FontSize = 52f;
        // The value takes what the two pills leave, less 8 for a small gap: in a box 300 wide, 300
        // - 192 - 8 = 100, so 4 on each side. The "4" stands until the controller writes the real
        // number.
        var value = Label(box, name + "Value", "4", 60, Color.White, anchor: Bottom, boxSize: new Vector2(size.X - 2 * pill - 8, pill), shadow: true);
        return value;
    }

    private static CheckPanel BuildCheckPanel(RectTransform screen, EditorController c)
    {
        var modal = Modal(screen, CheckPanelName);
        var p = modal.Add<CheckPanel>();
        var panel = Panel(modal, "CheckBox", new Vector2(940, 820));
        p.Box = panel;
        p.Title = Label(panel, "CheckTitle", "Checking the board", 64, UiArt.Ink, anchor: Top, boxSize: new Vector2(860, 110));
        p.Title.ShrinkToFit = true;
        p.Title.Wrap = false;
        p.Message = Label(panel, "CheckMessage", "", EditorLayouts.SmallText, UiArt.Ink, anchor: Top, boxSize: new Vector2(840, 250));
        p.Message.ShrinkToFit = true;
        var bar = Placed(panel, "CheckBar", Top, new Vector2(760, 44));
        Img(bar, UiArt.ButtonPill, UiArt.Ink.WithAlpha(0.15f), raycast: false).Sliced = true;
        var fill = bar.CreateUi("CheckBarFill");
        // With both anchors at X = 0 and no offsets, the fill spans the bar's height but has no
        // width, so the bar starts empty. An AnchorMax.X of 0.5 would cover the left half.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        Img(fill, UiArt.ButtonPill, Go, raycast: false).Sliced = true;
        p.Bar = bar.GameObject;
        p.Fill = fill;
        // All five buttons are created at the same central spot; they depend on later layout and
        // on being switched on and off to make a usable panel.
        p.Cancel = Pill(panel, "CheckCancel", "Cancel", Danger, Middle, new Vector2(400, 120), Vector2.Zero, c.CancelCheck);
        p.Watch = Pill(panel, "WatchButton", "Watch", Go, Middle, new Vector2(260, 120), Vector2.Zero, c.Watch);
        p.Play = Pill(panel, "PlayBoardButton", "Play it", Go, Middle, new Vector2(260, 120), Vector2.Zero, c.PlayBoard);
        p.Keep = Pill(panel, "KeepButton", "Keep", Tool, Middle, new Vector2(260, 120), Vector2.Zero, c.Keep);
        p.Close = Pill(panel, "CheckClose", "Back to the board", Quiet, Middle, new Vector2(520, 110), Vector2.Zero, c.CloseCheck);
        var scope = modal.Add<FocusScope>();
        // Back is decided when it is pressed: a running check is cancelled, while a finished one,
        // or none at all, closes the panel.
        scope.Back = () => { if (c.Check is { Running: true }) c.CancelCheck(); else c.CloseCheck(); };
        // Takes the first of Cancel, Watch and Close that is switched on at that moment. With
        // Cancel and Watch both off, focus goes to Close; with all three off there is no default.
        // Play and Keep are not candidates.
        scope.Default = () => new[] { p.Cancel, p.Watch, p.Close }.FirstOrDefault(b => b != null && b.GameObject.ActiveSelf)?.GameObject;
        modal.GameObject.SetActive(false);
        return p;
    }

    // ---- playback ---------------------------------------------------------------------------------

    private static void BuildPlayback(RectTransform root, EditorController editor)
    {
        var screen = Node(root, PlaybackName);
        var c = screen.Add<PlaybackController>();
        // The link goes both ways: the editor reaches playback through this property, and playback
        // reaches the editor through c.Editor.
        editor.Playback = c;
        c.Editor = editor;
        Round(screen, "PlaybackBack", UiArt.IconBack, Quiet, TopLeft, 130, new Vector2(40, -50), c.Back);
        Label(screen, "PlaybackTitle", "The shortest solution", 80, Color.White, anchor: Top, boxSize: new Vector2(760, 130), position: new Vector2(0, -50), shadow: true).ShrinkToFit = true;

        var area = screen.CreateUi("PlaybackArea");
        c.View = area.Add<BoardView>();
        // the controls' parts, which EditorLayouts sets out under or beside the board
        var controls = screen.CreateUi("PlaybackControls");

        c.Caption = Label(controls, "PlaybackCaption", "", 54, Color.White, TextAlign.Center, Top, new Vector2(1040, 90), shadow: true);
        c.Caption.ShrinkToFit = true;
        var row = controls.CreateUi("Steps");
        Pill(row, "PrevMove", "Previous", Tool, Middle, new Vector2(300, 120), Vector2.Zero, c.Previous);
        // Kept on the controller because the focus scope below uses it as the default.
        c.PlayPause = Pill(row, "PlayPause", "Play", Go, Middle, new Vector2(300, 120), Vector2.Zero, c.TogglePlay);
        Pill(row, "NextMove", "Next", Tool, Middle, new Vector2(300, 120), Vector2.Zero, c.Next);
        var speed = controls.CreateUi("Speed");
        Pill(speed, "Slower", "Slower", Quiet, Middle, new Vector2(240, 100), Vector2.Zero, c.Slower);
        c.SpeedText = Label(speed, "SpeedText", "", 44, Color.White, anchor: Middle, boxSize: new Vector2(380, 100), shadow: true);
        Pill(speed, "Faster", "Faster", Quiet, Middle, new Vector2(240, 100), Vector2.Zero, c.Faster);
        var copyRow = controls.CreateUi("CopyRow");
        Pill(copyRow, "CopyMoves", "Copy the moves", Tool, Middle, new Vector2(520, 110), Vector2.Zero, c.CopyMoves);
        var scope = screen.Add<FocusScope>();
        scope.Back = c.Back;
        scope.Default = () => c.PlayPause?.GameObject;
        InOrder(controls, 1);
        screen.GameObject.SetActive(false);
    }

    // ---- my boards ---------------------------------------------------------------------------------

    private static void BuildMyBoards(RectTransform root, EditorController editor)
    {
        var screen = Node(root, MyBoardsName);
        var c = screen.Add<MyBoardsController>();
        editor.Shelf = c;
        c.Editor = editor;
        Round(screen, "MyBoardsBack", UiArt.IconBack, Quiet, TopLeft, 130, new Vector2(40, -50), c.Back);
        Label(screen, "MyBoardsTitle", "My boards", 88, Color.White, anchor: Top, boxSize: new Vector2(700, 130), position: new Vector2(0, -50), shadow: true);
        c.Note = Label(screen, "MyBoardsNote", "", EditorLayouts.SmallText, Color.White, TextAlign.Center, Top, new Vector2(960, 110), new Vector2(0, -190));
        c.Note.ShrinkToFit = true;

        // The first part of the result is not needed here. The controller gets the view and the
        // content, and the content is the parent that Row expects.
        var (_, view, content) = ScrollList(screen, "BoardList", "BoardListViewport", "BoardListContent", EditorLayouts.RowPitch);
        c.List = view;
        c.Content = content;
        c.Rename = BuildRename(screen, c);
        var scope = screen.Add<FocusScope>();
        scope.Back = c.Back;
        // Rows come and go, so the lookup is made on demand. "OpenBoard1" is the name Row gives to
        // the entry with index 0; with no rows, focus falls back to the back button.
        scope.Default = () => screen.World.Find("OpenBoard1") ?? screen.World.Find("MyBoardsBack");
        screen.GameObject.SetActive(false);
    }

    /// <summary>One row of My boards: the board's name, shape and best length, to open; rename and delete controls beside it (set out by <see cref="EditorLayouts.ArrangeRow"/>).</summary>
    public static Button Row(RectTransform content, int index, SavedBoard board, Action open, Action rename, Action delete)
    {
        // Names count from 1 while index counts from 0, so index 0 makes BoardRow1 and OpenBoard1.
        // The default focus of My boards relies on that name.
        var row = content.CreateUi("BoardRow" + (index + 1));
        // The open button is a child of the row beside rename and delete, not the row itself, so
        // those two do not sit inside another button.
        var openRect = Placed(row, "OpenBoard" + (index + 1), Left, new Vector2(650, 150));
        var img = Img(openRect, UiArt.PanelFlat, new Color(1, 1, 1, 0.9f));
        img.Sliced = true;
        var b = openRect.Add<Button>();
        b.OnClick.Add(ClickSound);
        b.OnClick.Add(open);
        openRect.GameObject.AddComponent<Focusable>().Corner = ScreenFocus.CardCorner;
        var name = Label(openRect, "Name", board.Name, 46, UiArt.Ink, TextAlign.Left, TopLeft, new Vector2(420, 64));
        name.ShrinkToFit = true;
        name.Wrap = false;
        var shape = Label(openRect, "Shape", board.ShapeText, EditorLayouts.SmallText, UiArt.Ink.WithAlpha(0.7f), TextAlign.Left, BottomLeft, new Vector2(440, 52));
        shape.ShrinkToFit = true;
        // Only a solvable board gets the Go colour; "no solution" and "undecided" are both shown
        // in Danger, and the text tells them apart.
        var best = Label(openRect, "Best", board.BestText, 42, board.Verdict == BoardVerdict.Solvable ? Go : Danger, TextAlign.Right, Right, new Vector2(190, 64));
        best.ShrinkToFit = true;
        Pill(row, "RenameBoard" + (index + 1), "Rename", Tool, Left, new Vector2(200, 100), Vector2.Zero, rename);
        Round(row, "DeleteBoard" + (index + 1), UiArt.IconClose, Danger, Right, 110, Vector2.Zero, delete);
        return b;
    }

    private static RenamePanel BuildRename(RectTransform screen, MyBoardsController c)
    {
        var modal = Modal(screen, "RenamePanel");
        var p = modal.Add<RenamePanel>();
        p.Shelf = c;
        var panel = Panel(modal, "RenameBox", new Vector2(900, 560));
        Label(panel, "RenameTitle", "Name this board", 60, UiArt.Ink, anchor: Top, boxSize: new Vector2(820, 100)).ShrinkToFit = true;
        var field = Placed(panel, "RenameFieldBox", Top, new Vector2(800, 110));
        Img(field, UiArt.PanelFlat, UiArt.Ink.WithAlpha(0.08f), raycast: false).Sliced = true;
        // The field is a plain label, not an input control, so the typed name has to be written
        // into it by the RenamePanel.
        p.Field = Label(field, "RenameField", "", 50, UiArt.Ink, TextAlign.Left);
        // An inset of 24 at each side leaves 752 of the box's 800 for the name, and a longer one
        // shrinks to fit.
        p.Field.RectTransform.Stretch(24, 0, 24, 0);
        p.Field.ShrinkToFit = true;
        Label(panel, "RenameHint", "Type a name; Enter keeps it, Esc leaves it as it was.", EditorLayouts.SmallText, UiArt.Ink.WithAlpha(0.7f), anchor: Top, boxSize: new Vector2(820, 60));
        Pill(panel, "RenameCancel", "Cancel", Quiet, Middle, new Vector2(300, 120), Vector2.Zero, p.Cancel);
        Pill(panel, "RenameSave", "Keep the name", Go, Middle, new Vector2(360, 120), Vector2.Zero, p.Save);
        var scope = modal.Add<FocusScope>();
        scope.ContentKeepsKeys = true; // the keys type the name; Tab reaches the buttons
        scope.Back = p.Cancel;
        // Found by name when asked for, so this string must match the name given to the Save pill
        // above.
        scope.Default = () => screen.World.Find("RenameSave");
        modal.GameObject.SetActive(false);
        return p;
    }
}
