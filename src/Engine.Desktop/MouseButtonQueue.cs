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
    private static bool _installed;

    /// <summary>
    /// The window system's two functions, found once per process: the library stays loaded, so the addresses hold
    /// for every window; zero where they cannot be found (the reason logged once).
    /// </summary>
    private static readonly Lazy<(IntPtr Current, IntPtr Set)> Functions = new(Resolve);

    /// <summary>Chains the callback on the open window; where that is not possible the reason is logged.</summary>
    public static void Install()
    {
        Edges.Clear();
        // Chaining twice would make the callback pass each edge to itself.
        if (_installed || !OperatingSystem.IsLinux()) return;
        var (currentAt, setAt) = Functions.Value;
        if (currentAt == IntPtr.Zero) return;
        var current = (delegate* unmanaged<IntPtr>)currentAt;
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)setAt;
        IntPtr window = current();
        if (window == IntPtr.Zero)
        {
            Unavailable("no window is current");
            return;
        }
        _chained = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
        _installed = true;
    }

    private static (IntPtr Current, IntPtr Set) Resolve()
    {
        try
        {
            string? path = LoadedPath();
            if (path == null || !NativeLibrary.TryLoad(path, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, Exported, out IntPtr exported))
                return Unavailable("the window library is not loaded from a file");
            Dictionary<string, ulong> symbols = ElfSymbols.Find(path, [Exported, SetCallback, CurrentContext]);
            if (symbols.Count < 3) return Unavailable("the window library carries no symbol table");
            // Functions lie at the same distance from each other in memory as in the file.
            IntPtr At(string name) => exported + (nint)(long)(symbols[name] - symbols[Exported]);
            return (At(CurrentContext), At(SetCallback));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return Unavailable(e.Message);
        }
    }

    /// <summary>The window is gone with its callbacks; the next window chains afresh.</summary>
    public static void Uninstall()
    {
        _installed = false;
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

    private static (IntPtr, IntPtr) Unavailable(string reason)
    {
        EngineLog.Warning("input: clicks are sampled once per frame (" + reason + ")");
        return (IntPtr.Zero, IntPtr.Zero);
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
