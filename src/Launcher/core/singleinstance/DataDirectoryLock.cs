using Launcher.Logging;
using System;
using System.IO;
using Engine;

namespace Launcher.SingleInstance;


/// <summary>
/// Keeps the data directory to one client process: an exclusive lock on a file beside the directory, held until
/// the process ends (the system lets go of it however the process ends). Beside, not inside, because the content
/// levels delete the directory whole and the lock must outlive that.
/// </summary>
public static class DataDirectoryLock
{
    private static FileStream? s_held;
    private static string? s_heldPath;
    private static string? s_refusedPath;

    /// <summary>What the client that finds the lock taken says before it quits.</summary>
    public static string HeldElsewhereText(string dataPath) =>
        "Another client is running on the data directory " + dataPath + "; this one quits and leaves it alone.";

    /// <summary>The lock file of a data directory: the directory's path with ".lock" appended.</summary>
    public static string PathOf(string dataPath) => dataPath.TrimEnd('/', '\\') + ".lock";

    /// <summary>
    /// Takes the lock of the current data directory for the rest of the process. When another process holds it,
    /// says so in the log and on standard output, asks the application to quit and returns false. A process
    /// that holds it already keeps it; a lock file that cannot be made at all is logged and the start goes on.
    /// </summary>
    public static bool TakeOrQuit()
    {
        string dataPath = Util.DataPath;
        string path = PathOf(dataPath);
        if (s_held != null && s_heldPath == path) return true;
        // Told once already, and the quit is asked for: the later steps of this start only need the answer.
        if (s_refusedPath == path) return false;
        s_held?.Dispose();
        s_held = null;
        s_heldPath = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s_held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            s_heldPath = path;
            s_refusedPath = null;
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Only an open lock file refuses an exclusive open: another client has it.
            s_refusedPath = path;
            string text = HeldElsewhereText(dataPath);
            DebugHelperL.Log(text);
            Console.Out.WriteLine(text);
            Platform.Quit(1);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugHelperL.Log("DataDirectoryLock(): " + path + ":" + e.Message);
            return true;
        }
    }
}
