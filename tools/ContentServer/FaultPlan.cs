namespace ContentServing;

/// <summary>
/// Which requests get which fault: by exact request path, else the global one. Each entry can be limited to
/// a number of requests, so a test can fail the first attempts and let a retry through. Thread-safe: tests
/// change it while the server answers.
/// </summary>
public sealed class FaultPlan
{
    private sealed class Entry(Fault fault, int remaining)
    {
        public Fault Fault { get; } = fault;
        public int Remaining { get; set; } = remaining;
    }

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private Entry? _global;

    /// <summary>Applies <paramref name="fault"/> to requests for <paramref name="path"/> ("/dir/file", query ignored).</summary>
    public void Set(string path, Fault fault, int times = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        lock (_gate) _byPath[Normalize(path)] = new Entry(fault, times);
    }

    /// <summary>Applies <paramref name="fault"/> to every request that no path entry covers.</summary>
    public void SetGlobal(Fault fault, int times = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        lock (_gate) _global = new Entry(fault, times);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _byPath.Clear();
            _global = null;
        }
    }

    /// <summary>The fault for one request, using up one of its entry's times.</summary>
    internal Fault? Take(string path)
    {
        lock (_gate)
        {
            var key = Normalize(path);
            if (_byPath.TryGetValue(key, out var entry))
                return Use(entry, () => _byPath.Remove(key));
            return _global is { } g ? Use(g, () => _global = null) : null;
        }
    }

    private static Fault Use(Entry entry, Action remove)
    {
        if (entry.Remaining != int.MaxValue && --entry.Remaining == 0) remove();
        return entry.Fault;
    }

    private static string Normalize(string path) => path.StartsWith('/') ? path : "/" + path;
}
