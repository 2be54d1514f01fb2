using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Every press and release of the left mouse button in the order the window received them, with the pointer's
/// place at that moment. The window library keeps only the button's state at the end of its event poll, so a
/// click whose press and release arrive in one poll (a click shorter than a frame) would leave no trace; here the
/// window system's button callback is chained, so each edge is kept until the frame hands it on.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private const string Library = "libraylib.so";
    private const string Exported = "InitWindow";
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly Queue<(bool Down, Vector2 At)> Edges = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> _chained;

    /// <summary>Whether edges are being kept; when not, the button is sampled once per frame.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the callback on the open window; false, with the reason logged, where that is not possible.</summary>
    public static bool Install()
    {
        Edges.Clear();
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string? path = LoadedPath();
            if (path == null || !NativeLibrary.TryLoad(path, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, Exported, out IntPtr exported))
                return Unavailable("the window library is not loaded from a file");
            Dictionary<string, ulong> symbols = ElfSymbols.Find(path, [Exported, SetCallback, CurrentContext]);
            if (symbols.Count < 3) return Unavailable("the window library carries no symbol table");
            // Functions lie at the same distance from each other in memory as in the file.
            IntPtr At(string name) => exported + (nint)(long)(symbols[name] - symbols[Exported]);
            var current = (delegate* unmanaged<IntPtr>)At(CurrentContext);
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)At(SetCallback);
            IntPtr window = current();
            if (window == IntPtr.Zero) return Unavailable("no window is current");
            _chained = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return Unavailable(e.Message);
        }
    }

    /// <summary>The window is gone with its callbacks; the next window chains afresh.</summary>
    public static void Uninstall()
    {
        Installed = false;
        _chained = null;
        Edges.Clear();
    }

    public static bool TryTake(out bool down, out Vector2 at)
    {
        if (Edges.TryDequeue(out var edge))
        {
            (down, at) = edge;
            return true;
        }
        (down, at) = (false, default);
        return false;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_chained != null) _chained(window, button, action, mods);
        // The window library has already taken the pointer's moves that came before this edge.
        if (button == LeftButton && action is Press or Release) Edges.Enqueue((action == Press, Raylib.GetMousePosition()));
    }

    private static bool Unavailable(string reason)
    {
        EngineLog.Warning("input: clicks are sampled once per frame (" + reason + ")");
        return false;
    }

    /// <summary>The file the window library was loaded from, as the process maps it.</summary>
    private static string? LoadedPath()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + Library, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}
