namespace Engine;

/// <summary>
/// A clock moved only by hand: by <see cref="Advance"/>, and by <see cref="FrameStep"/> at the start of
/// every frame. Frame tests are deterministic with it.
/// </summary>
public sealed class ManualClock(double frameStep = 0) : IClock
{
    public double FrameStep { get; set; } = frameStep;

    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }

    public double BeginFrame()
    {
        Now += FrameStep;
        return Now;
    }
}
