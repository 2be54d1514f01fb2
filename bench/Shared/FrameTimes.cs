using System.Diagnostics;
using Engine;

namespace BenchSupport;

/// <summary>A frame loop backend with no window: notes when each frame begins and how long its work took.</summary>
internal sealed class FrameTimes : IFrameBackend
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _began = -1;

    /// <summary>Seconds from the start of one frame to the start of the next.</summary>
    public List<double> Intervals { get; } = new();

    /// <summary>Seconds each frame's work took, from its start to its presenting.</summary>
    public List<double> Work { get; } = new();

    public bool PollInput()
    {
        double now = _watch.Elapsed.TotalSeconds;
        if (_began >= 0) Intervals.Add(now - _began);
        _began = now;
        return true;
    }

    public bool Present()
    {
        Work.Add(_watch.Elapsed.TotalSeconds - _began);
        return true;
    }

    public void Close()
    {
    }
}
