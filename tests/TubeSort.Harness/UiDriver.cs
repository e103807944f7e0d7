using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Harness;

/// <summary>
/// Driving the interface the way a player does: a button is clicked by pressing and releasing the
/// pointer at the centre of its rectangle on screen, so a hidden, clipped or covered button cannot
/// be clicked. Also reads the events sent to the outside services and the dialogs shown.
/// </summary>
public static class UiDriver
{
    /// <summary>Why the named button cannot be clicked now, or null when it can.</summary>
    public static string? WhyNotClickable(this Headless h, string name)
    {
        var o = h.World.Find(name);
        if (o == null) return $"no active object named \"{name}\"";
        var button = o.GetComponent<Button>();
        if (button == null) return $"\"{name}\" has no Button";
        if (!button.IsActiveAndEnabled) return $"button \"{name}\" is disabled";
        if (!button.Interactable) return $"button \"{name}\" is not interactable";
        if (ModalDialogs.For(h.World).Current is { } d) return $"a dialog covers the screen: \"{d.Title}\"";
        if (h.World.GetService<LocalAdNetwork>() is { } ads && (ads.Presentation != null || ads.DebuggerOpen)) return "an advert covers the screen";
        var rect = o.Rect().ScreenRect;
        var at = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        if (at.X < 0 || at.Y < 0 || at.X > h.World.Screen.Width || at.Y > h.World.Screen.Height)
            return $"button \"{name}\" is off screen at {at}";
        var es = UiEventSystem.For(h.World);
        var target = es.PressTargetAt(at);
        if (target != button)
        {
            var hits = es.Raycast(at);
            var top = hits.Count > 0 ? hits[0].GameObject.Name : "nothing";
            return $"button \"{name}\" is not the top target at its centre {at}: {top} is";
        }
        return null;
    }

    /// <summary>Clicks the named button at its on-screen centre; false when it cannot be clicked or the click did not land.</summary>
    public static bool ClickButton(this Headless h, string name)
    {
        if (h.WhyNotClickable(name) != null) return false;
        var button = h.World.Find(name)!.GetComponent<Button>()!;
        int before = button.ClickCount;
        h.TapScreen(button.GameObject.Rect().ScreenCenter);
        return button.ClickCount > before;
    }

    /// <summary>Clicks the named button or fails with the reason.</summary>
    public static void Click(this Headless h, string name)
    {
        var why = h.WhyNotClickable(name);
        if (why != null) throw new InvalidOperationException($"cannot click \"{name}\": {why}");
        if (!h.ClickButton(name)) throw new InvalidOperationException($"clicking \"{name}\" did not reach it");
    }

    public static IReadOnlyList<LoggedEvent> AllEvents(this Headless h) => EventLog.For(h.World).Events;
    public static List<LoggedEvent> AnalyticsEvents(this Headless h) => h.AllEvents().Where(e => e.Kind is "design" or "progression").ToList();
    public static List<LoggedEvent> AppEvents(this Headless h) => h.AllEvents().Where(e => e.Kind == "app").ToList();
    public static List<string> DesignEventNames(this Headless h) => h.AllEvents().Where(e => e.Kind == "design").Select(e => e.Name).ToList();

    public static ModalDialog? CurrentDialog(this Headless h) => ModalDialogs.For(h.World).Current;
    public static IReadOnlyList<ModalDialog> DialogsShown(this Headless h) => ModalDialogs.For(h.World).Shown;
    /// <summary>Alerts the toolkit was asked to show (title, message), oldest first.</summary>
    public static IReadOnlyList<(string Title, string Message)> AlertsShown(this Headless h) =>
        (h.World.GetService<IMobileToolkit>() as LocalMobileToolkit)?.AlertsShown ?? new List<(string, string)>();

    /// <summary>Clicks a choice of the dialog on screen ("OK" dismisses an alert); throws when none shows it.</summary>
    public static void ChooseInDialog(this Headless h, string label = "OK")
    {
        var dialogs = ModalDialogs.For(h.World);
        var d = dialogs.Current ?? throw new InvalidOperationException("no dialog is showing");
        int i = dialogs.ChoiceIndex(label);
        if (i < 0) throw new InvalidOperationException($"dialog \"{d.Title}\" has no \"{label}\" (it has {string.Join(", ", d.Choices.Select(c => c.Label))})");
        var r = dialogs.ChoiceRect(i);
        h.TapScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        if (ReferenceEquals(dialogs.Current, d)) throw new InvalidOperationException($"tapping \"{label}\" did not close \"{d.Title}\"");
    }

    public static void DismissAlert(this Headless h) => h.ChooseInDialog("OK");
}
