using System.Globalization;
using System.Text.RegularExpressions;

namespace TubeSort.AudioCheck;

/// <summary>A sound the game started, as its log says: when, which clip, how long it is and whether it loops.</summary>
public readonly record struct SoundEvent(DateTime Time, string Clip, double Length, bool Loop);

/// <summary>Reads the game's log lines "TIME sound: NAME (LENGTH s)" and "TIME sound: NAME (LENGTH s, loop)".</summary>
public static partial class SoundLog
{
    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) sound: (\S+) \((\d+(?:\.\d+)?) s(, loop)?\)$")]
    private static partial Regex Line();

    public static List<SoundEvent> Parse(IEnumerable<string> lines)
    {
        var events = new List<SoundEvent>();
        foreach (var line in lines)
        {
            var m = Line().Match(line);
            if (!m.Success) continue;
            events.Add(new SoundEvent(
                DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                m.Groups[2].Value,
                double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                m.Groups[4].Success));
        }
        return events;
    }

    public static List<SoundEvent> Read(string path) => Parse(File.ReadLines(path));
}
