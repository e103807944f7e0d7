using TubeSort.Desktop;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Examples;

/// <summary>
/// Runs an example in the game's window host: "gallery" (every interface widget) or "demo" (the window,
/// input and screenshot paths of the desktop backend), followed by any of the game's window flags.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is not ["gallery" or "demo", .. var rest])
        {
            Console.Error.WriteLine("usage: TubeSort.Examples gallery|demo [--window WxH] [--screenshot FILE] [--after S] [--quit-after S] [--headless]");
            return 2;
        }
        var parsed = LaunchOptions.Parse(rest, HostEnvironment.Current);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            return 2;
        }
        Action<World> install = args[0] == "gallery" ? w => WidgetGallery.Build(w) : DemoScene.Install;
        return GameHost.Run(options with { DataDir = Path.Combine(Path.GetTempPath(), "tubesort-examples") }, (w, _) => install(w));
    }
}
