namespace Engine;

/// <summary>Where the frame loop takes its time from. Hosts use <see cref="RealClock"/>, tests <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started, read now.</summary>
    double Now { get; }

    /// <summary>Called once at the start of every frame; returns the time that frame runs at.</summary>
    double BeginFrame();
}
