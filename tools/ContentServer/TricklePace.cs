namespace ContentServing;

/// <summary>
/// The pace of a trickled body: a pause of <see cref="Pause"/> after each tenth of the rate's bytes, however the
/// file server cuts the body into writes.
/// </summary>
internal sealed class TricklePace(int bytesPerSecond)
{
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    private readonly int _step = Math.Max(1, bytesPerSecond / 10);

    // Bytes out since the last pause; a step spans writes, so that small writes do not each cost a pause.
    private int _sincePause;

    /// <summary>How many of the <paramref name="left"/> bytes of a write go out before the next pause.</summary>
    public int Next(int left) => Math.Min(left, _step - _sincePause);

    /// <summary>Counts <paramref name="sent"/> bytes out; true when the pause is due now.</summary>
    public bool Sent(int sent)
    {
        _sincePause += sent;
        if (_sincePause < _step) return false;
        _sincePause = 0;
        return true;
    }
}
