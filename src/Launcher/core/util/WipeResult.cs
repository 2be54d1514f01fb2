using System.Collections.Generic;
using System.Linq;

namespace Launcher.Files;

/// <summary>What a <see cref="Wipe"/> could not remove, each entry with the system's reason.</summary>
public sealed class WipeResult
{
    // A summary names this many entries at the most; a wipe that fails tends to fail for thousands alike.
    private const int NamedInSummary = 10;

    internal WipeResult(IReadOnlyList<(string Path, string Reason)> left) => Left = left;

    public IReadOnlyList<(string Path, string Reason)> Left { get; }

    public bool Complete => Left.Count == 0;

    /// <summary>One line for the log: how many entries stayed, and the first of them with their reasons.</summary>
    public string Summary => Complete
        ? "everything removed"
        : Left.Count + " entries could not be removed: "
          + string.Join("; ", Left.Take(NamedInSummary).Select(l => l.Path + ": " + l.Reason))
          + (Left.Count > NamedInSummary ? "; ..." : "");
}
