using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.Tweens;

namespace TubeSort.Game.Board;

public sealed partial class StackController
{
    /// <summary>
    /// Takes back the newest move: the ball rises from the tube it went to and flies back. Refused
    /// (logged "empty", nothing spent) with no history, while an undo is running, or while a move's
    /// flight has not settled.
    /// </summary>
    public void UndoMove()
    {
        if (Undo.Count == 0 || !IsUndoCompleted || FlightsInProgress > 0)
        {
            Log.Write("empty");
            return;
        }
        if (!TryParseRecord(Undo.Peek(), out int toTube, out int fromTube) || stackClass[fromTube].Tube.Count == 0)
        {
            // a board left inconsistent by a failed press: drop the record, spend nothing
            Undo.Pop();
            Log.Write("empty");
            return;
        }

        DropBackLifted();

        IsUndoCompleted = false;
        Undo.Pop();
        to = toTube;
        from = fromTube;

        tempHead = TopBall(from);
        Reparent(tempHead, stackClass[from].Top!.Transform);
        t = Slide(tempHead);
        t.OnComplete(UndoMoveMethod);

        int left = Prefs.GetInt(Keys.UndoAvailable) - 1;
        Prefs.SetInt(Keys.UndoAvailable, left);
        if (Prefs.GetInt(Keys.UndoAvailable) == 0) uIManager?.UndoMore5?.SetActive(true);
        if (uIManager?.UndoAvailable != null) uIManager.UndoAvailable.Value = Prefs.GetInt(Keys.UndoAvailable).ToString();

        Prefs.SetInt(Keys.Undo_Button_Used, Prefs.GetInt(Keys.Undo_Button_Used) + 1);
        World.GetService<IGameAnalytics>()?.DesignEvent(Keys.Undo_Button_Used, Prefs.GetInt(Keys.Undo_Button_Used));
    }

    private bool TryParseRecord(string record, out int toTube, out int fromTube)
    {
        toTube = fromTube = -1;
        var parts = record.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && int.TryParse(parts[0], out toTube) && int.TryParse(parts[1], out fromTube)
            && toTube >= 0 && toTube < stackClass.Length && fromTube >= 0 && fromTube < stackClass.Length;
    }

    /// <summary>The undo lift has finished: hand the ball over and fly it home.</summary>
    private void UndoMoveMethod()
    {
        var fromTop = stackClass[from].Top!.Transform;
        var ball = fromTop.ChildCount > 0 ? fromTop.GetChild(0).GameObject : null;
        if (ball == null || stackClass[from].Tube.Count == 0 || stackClass[from].Tube.Peek() != ball)
        {
            AbandonUndo(ball);
            return;
        }
        // a press during the undo lift may have selected this ball: the undo takes it away
        if (isTop && topId == from) { isTop = false; topId = -1; }
        // or lifted a ball of the tube it returns to: that one goes back into its slot first
        if (isTop && topId == to) DropBackLifted();
        stackClass[from].Tube.Pop();
        stackClass[to].Tube.Push(ball);
        tempHead = stackClass[to].Tube.Peek();
        Reparent(tempHead, stackClass[to].Top!.Transform);
        StartRoutine(pathClass!.Move(tempHead, fromTop.LocalPosition, Vector3.Zero, 0.15f, PathType.CatmullRom, to));
    }

    /// <summary>
    /// The board changed under the undo lift (a drag dropped a ball onto that tube meanwhile): the undo
    /// is given up, its ball settles back into its own slot and the allowance it cost is given back.
    /// </summary>
    private void AbandonUndo(GameObject? ball)
    {
        Log.Write("empty");
        if (ball != null)
        {
            var tube = stackClass[from];
            int depth = tube.Tube.Count - 1 - tube.Tube.TakeWhile(b => b != ball).Count();
            if (depth >= 0 && depth < tube.Tube.Count)
            {
                ball.Transform.SetParent(tube.Stack!.Transform.GetChild(depth));
                ball.Transform.TweenLocalPosition(System.Numerics.Vector3.Zero, 0.15f);
            }
        }
        Prefs.SetInt(Keys.UndoAvailable, Prefs.GetInt(Keys.UndoAvailable) + 1);
        if (Prefs.GetInt(Keys.UndoAvailable) > 0) uIManager?.UndoMore5?.SetActive(false);
        if (uIManager?.UndoAvailable != null) uIManager.UndoAvailable.Value = Prefs.GetInt(Keys.UndoAvailable).ToString();
        IsUndoCompleted = true;
    }

    /// <summary>Puts a lifted ball back into its slot (a 0.15 s slide that holds presses back).</summary>
    private void DropBackLifted()
    {
        if (!isTop || topId < 0 || topId >= stackClass.Length || stackClass[topId].Tube.Count == 0) return;
        int L = topId;
        tempHead = TopBall(L);
        Reparent(tempHead, SlotFor(L));
        t = Slide(tempHead);
        if (pathClass != null) pathClass.IsActionComplete = false;
        t.OnComplete(OnCompleteTween);
        isTop = false;
        topId = -1;
    }

    /// <summary>Restarts the level: the stage cycle rebuilds it from its template.</summary>
    public void ResetAll() => gameManager?.GenerateStage();
}
