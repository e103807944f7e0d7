using TubeSort.Platform.Input;
using TubeSort.Platform.UI;

namespace TubeSort.Harness;

/// <summary>Driving the game with keys and a controller through the focus, and reading where the focus is.</summary>
public static class FocusDriver
{
    /// <summary>Presses the keys one frame each (with Shift held for each when asked).</summary>
    public static void Keys(this Headless h, params Key[] keys)
    {
        foreach (var k in keys) { h.Pointer.PressKey(k); h.Frames(); }
    }

    public static void ShiftTab(this Headless h) { h.Pointer.PressKey(Key.Tab, shift: true); h.Frames(); }

    /// <summary>Presses controller buttons one frame each.</summary>
    public static void Buttons(this Headless h, params PadButton[] buttons)
    {
        foreach (var b in buttons) { h.Pointer.PressPad(b); h.Frames(); }
    }

    /// <summary>The focused control (or dialog or advert choice), or null.</summary>
    public static string? Focused(this Headless h) => h.World.Focus.FocusedName;

    /// <summary>The controls of the screen, panel or layer that has the keys, in Tab order.</summary>
    public static IReadOnlyList<string> FocusOrder(this Headless h) => h.World.Focus.TabOrder();

    /// <summary>The name of the scope object that has the keys, or the type of the layer that does.</summary>
    public static string? FocusOwner(this Headless h) =>
        h.World.Focus.ActiveScope?.GameObject.Name ?? h.World.Focus.ActiveLayer?.GetType().Name;

    /// <summary>Presses Tab until <paramref name="control"/> has the focus (the ring shows); fails when a round of the order never reaches it.</summary>
    public static void TabTo(this Headless h, string control)
    {
        int n = h.FocusOrder().Count + 2;
        for (int i = 0; i < n; i++)
        {
            if (h.World.Focus.RingVisible && h.Focused() == control) return;
            h.Keys(Key.Tab);
        }
        throw new InvalidOperationException($"Tab never reaches \"{control}\" (order: {string.Join(", ", h.FocusOrder())})");
    }

    /// <summary>Tabs to the control and presses Enter on it.</summary>
    public static void PressWithKeys(this Headless h, string control)
    {
        h.TabTo(control);
        h.Keys(Key.Enter);
    }
}
