using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window library's messages go into the engine's log, warnings and errors only. While the sound device
/// opens they are held back, and the system's sound library, which prints to the terminal on its own, is kept
/// quiet: without a device both only say at length what the window says in one line.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string SoundLibrary = "libasound.so.2";

    private static readonly object Gate = new();
    private static List<(LogType Type, string Text)>? _held;
    private static bool _routed;

    /// <summary>Sends the window library's messages to the engine's log from now on, for the whole process.</summary>
    public static void Route()
    {
        if (_routed) return;
        _routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Receive);
    }

    /// <summary>Runs <paramref name="open"/> and returns what the window library said meanwhile, unlogged.</summary>
    public static IReadOnlyList<(LogType Type, string Text)> Holding(Action open)
    {
        Route();
        var held = new List<(LogType, string)>();
        lock (Gate) _held = held;
        var setHandler = SoundLibraryHandlerSetter();
        if (setHandler != null) setHandler(&Silent);
        try
        {
            open();
        }
        finally
        {
            // Null puts the sound library's own handler back.
            if (setHandler != null) setHandler(null);
            lock (Gate) _held = null;
        }
        lock (Gate) return held.ToArray();
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> SoundLibraryHandlerSetter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(SoundLibrary, out IntPtr library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr set)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set
            : null;
    }

    // The sound library's handler takes a format and its arguments after it; none of them is read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var type = (TraceLogLevel)level >= TraceLogLevel.Error ? LogType.Error : LogType.Warning;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            lock (Gate)
            {
                if (_held != null)
                {
                    _held.Add((type, message));
                    return;
                }
            }
            EngineLog.Write(type, message);
        }
        catch (Exception e)
        {
            // Nothing may unwind into the window library.
            Console.Error.WriteLine("window library log: " + e.Message);
        }
    }
}
