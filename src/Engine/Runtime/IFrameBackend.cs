namespace Engine;

/// <summary>
/// What the frame loop drives besides the engine: a window that takes input in and shows pictures, or nothing
/// (<see cref="HeadlessBackend"/>). The loop keeps the time, the waits and the shutdown; a backend only does its
/// own part of a frame.
/// </summary>
public interface IFrameBackend
{
    /// <summary>Hands the input gathered since the last frame to the engine; false when the host asks to stop (its window was closed).</summary>
    bool PollInput();

    /// <summary>Shows the frame just run; false when the backend has done what it was opened for.</summary>
    bool Present();

    /// <summary>Gives back what the backend opened (audio device, window). Called once, after the preferences are saved.</summary>
    void Close();
}
