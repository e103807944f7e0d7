namespace TubeSort.Desktop;

/// <summary>
/// Finds the clicks the window library lost. Raylib keeps only whether the button is down at each poll
/// of the window's events, so a press and its release handled in one poll (xdotool's plain click sends
/// them 12 µs apart, some touchpads send a tap the same way) leave no trace. The system's own count of
/// presses over the window, taken each frame beside raylib's, tells them apart: a press the system saw
/// that raylib has not reported by the next frame, with the button up again, was such a click.
/// </summary>
internal sealed class ClickRecovery
{
    // presses the system saw over the window minus presses raylib reported
    private int _balance;
    // the balance after the frame before: a press is only called lost a frame after the system saw it,
    // since raylib reads its own connection and may take the press a poll later
    private int _before;
    private bool _systemHeld;

    /// <summary>
    /// One frame. <paramref name="presses"/> and <paramref name="releases"/> are the system's since the
    /// frame before (presses only while the pointer is over the focused window); the rest is what raylib
    /// reports. True when a lost click is to be delivered in this frame, as a press and release together.
    /// </summary>
    public bool Step(int presses, int releases, bool libraryDown, bool libraryUp, bool libraryHeld)
    {
        _balance += presses - (libraryDown ? 1 : 0);
        if (presses != releases) _systemHeld = presses > releases;
        // raylib saw a press the system never counted (a touch, a press before the window had focus)
        if (_balance < 0 && _before < 0) _balance = 0;
        bool lost = _balance > 0 && _before > 0 && !_systemHeld && !libraryDown && !libraryUp && !libraryHeld;
        if (lost) _balance--;
        _before = _balance;
        return lost;
    }
}
