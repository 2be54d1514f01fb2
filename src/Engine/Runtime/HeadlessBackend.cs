namespace Engine;

/// <summary>No window: frames run, nothing is polled or shown, and only the client or the caller ends the run.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public static readonly HeadlessBackend Instance = new();

    private HeadlessBackend()
    {
    }

    public bool PollInput() => true;

    public bool Present() => true;

    public void Close()
    {
    }
}
