using System.Diagnostics;
using System.Globalization;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// Frame times of the window: how long each drawn frame spent from the start of drawing to the
/// end of presenting, and how many frames were skipped because the picture had not changed.
/// Summarised in the log when the window closes.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<float> _drawMs = new(1 << 14);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _drawStart = -1;
    private long _frames;
    private long _firstTicks = -1;
    // bytes allocated on the frame thread from one frame's end to the next, after the first second;
    // a typical frame and the total are told apart, so a one-off (a level's set-up, a collection's
    // bookkeeping) does not read as a cost of every frame
    private readonly int[] _allocatedPerFrame = new int[1 << 14];
    private long _lastAllocated = -1;
    private long _allocatedLate, _framesLate;

    public long Skipped { get; private set; }
    public long Drawn { get; private set; }

    public void DrawBegun() { if (_drawStart < 0) _drawStart = _clock.ElapsedTicks; }

    private void CountAllocation()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAllocated >= 0 && _frames > 60)
        {
            long bytes = now - _lastAllocated;
            if (_framesLate < _allocatedPerFrame.Length) _allocatedPerFrame[_framesLate] = (int)Math.Min(bytes, int.MaxValue);
            _allocatedLate += bytes;
            _framesLate++;
        }
        _lastAllocated = now;
    }

    public void Presented()
    {
        CountAllocation();
        _frames++;
        if (_firstTicks < 0) _firstTicks = _clock.ElapsedTicks;
        if (_drawStart < 0) return;
        Drawn++;
        if (_drawMs.Count < _drawMs.Capacity) _drawMs.Add((float)((_clock.ElapsedTicks - _drawStart) * 1000.0 / Stopwatch.Frequency));
        _drawStart = -1;
    }

    public void SkippedOne() { CountAllocation(); _frames++; Skipped++; }

    public string Summary()
    {
        double seconds = _firstTicks < 0 ? 0 : (_clock.ElapsedTicks - _firstTicks) / (double)Stopwatch.Frequency;
        var sorted = _drawMs.ToArray();
        Array.Sort(sorted);
        string P(double q) => sorted.Length == 0 ? "-" : sorted[Rank(sorted.Length, q)].ToString("F2", CultureInfo.InvariantCulture);
        var allocated = _allocatedPerFrame.AsSpan(0, (int)Math.Min(_framesLate, _allocatedPerFrame.Length)).ToArray();
        Array.Sort(allocated);
        string A(double q) => allocated.Length == 0 ? "0" : allocated[Rank(allocated.Length, q)].ToString(CultureInfo.InvariantCulture);
        double fps = seconds > 0 ? _frames / seconds : 0;
        return $"window: {_frames} frames in {seconds.ToString("F1", CultureInfo.InvariantCulture)} s ({fps.ToString("F1", CultureInfo.InvariantCulture)} per second), " +
               $"{Drawn} drawn, {Skipped} skipped as unchanged; draw and present median {P(0.5)} ms, 95th percentile {P(0.95)} ms; " +
               $"after the first second {A(0.5)} B allocated in the median frame, {A(0.95)} B in the 95th percentile, " +
               $"{(_allocatedLate / 1024).ToString(CultureInfo.InvariantCulture)} KB in all over {_framesLate} frames; " +
               $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB ({GC.GetTotalMemory(false) / (1024 * 1024)} MB live)";
    }

    /// <summary>The index of quantile <paramref name="q"/> in a sorted array of <paramref name="count"/> values.</summary>
    private static int Rank(int count, double q) => Math.Min(count - 1, (int)(q * count));
}
