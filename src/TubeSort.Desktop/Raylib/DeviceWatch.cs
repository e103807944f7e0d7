namespace TubeSort.Desktop;

/// <summary>
/// Tells when the sound device has stopped taking samples (its sound server went away): the sound
/// library then neither says so nor fails, its voices just never move on.
/// </summary>
internal static class DeviceWatch
{
    /// <summary>How long a voice may stand still before the device counts as gone.</summary>
    public const double StallSeconds = 2.0;
    /// <summary>Frames further apart than this (a stalled game) start the music's watch again.</summary>
    public const double MaxFrameGap = 0.5;

    /// <summary>
    /// A one-shot still playing this long after its own end was never taken by the device (the times
    /// are those of a <see cref="RunningClock"/>).
    /// </summary>
    public static bool OneShotStalled(double started, double length, double now) => now - started > length + StallSeconds;
}

/// <summary>
/// Seconds the game has spent running frames: a gap between two frames longer than
/// <see cref="DeviceWatch.MaxFrameGap"/> (the machine asleep, the game stuck) does not count, so a
/// sound started just before it is not taken for one the device never played.
/// </summary>
internal struct RunningClock
{
    private double _last;
    private bool _ticked;

    public double Now { get; private set; }

    /// <summary>Called once a frame with the wall-clock time; returns <see cref="Now"/>.</summary>
    public double Tick(double wall)
    {
        double gap = wall - _last;
        if (_ticked && gap > 0 && gap <= DeviceWatch.MaxFrameGap) Now += gap;
        _ticked = true;
        _last = wall;
        return Now;
    }
}

/// <summary>Watches a streamed loop's play position, which only moves while the device takes samples.</summary>
internal struct PositionWatch
{
    private float _position;
    private double _since, _last;
    private bool _watching;

    /// <summary>
    /// Called each frame with the stream's position; true once it has stood still for
    /// <see cref="DeviceWatch.StallSeconds"/> while the game kept feeding it frame after frame.
    /// </summary>
    public bool Stalled(float position, double now)
    {
        if (!_watching || now - _last > DeviceWatch.MaxFrameGap || position != _position)
        {
            _watching = true;
            _position = position;
            _since = now;
        }
        _last = now;
        return now - _since >= DeviceWatch.StallSeconds;
    }
}
