/*
 * Measures seconds with a stopwatch started at construction, so a frame's time is the reading at
 * its start.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Wall-clock time for hosts.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public double BeginFrame() => Now;
}
