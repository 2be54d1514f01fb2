namespace ContentServing;

/// <summary>One injected fault and its parameters; only the ones its kind reads matter.</summary>
public sealed record Fault(FaultKind Kind)
{
    /// <summary>Body bytes sent normally before the fault strikes.</summary>
    public long AfterBytes { get; init; }

    /// <summary>How long a stall lasts.</summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Status of a <see cref="FaultKind.ServerError"/>.</summary>
    public int StatusCode { get; init; } = 503;

    /// <summary>Rate of a <see cref="FaultKind.Slow"/> body.</summary>
    public int BytesPerSecond { get; init; } = 1024;

    /// <summary>Bytes an <see cref="FaultKind.Overlong"/> body carries past its answer.</summary>
    public long ExtraBytes { get; init; }

    /// <summary>Whether an <see cref="FaultKind.Overlong"/> body is the whole file (200) rather than the range asked for.</summary>
    public bool IgnoringRange { get; init; }

    public static Fault Reset(long afterBytes = 0) => new(FaultKind.ResetConnection) { AfterBytes = afterBytes };
    public static Fault StallFor(TimeSpan duration, long afterBytes = 0) => new(FaultKind.Stall) { Duration = duration, AfterBytes = afterBytes };
    public static Fault Status(int statusCode) => new(FaultKind.ServerError) { StatusCode = statusCode };
    public static Fault Missing() => new(FaultKind.NotFound);
    public static Fault WholeFile() => new(FaultKind.IgnoreRange);
    public static Fault TruncateAfter(long afterBytes) => new(FaultKind.Truncate) { AfterBytes = afterBytes };
    public static Fault CorruptAt(long offset) => new(FaultKind.Corrupt) { AfterBytes = offset };
    public static Fault Trickle(int bytesPerSecond) => new(FaultKind.Slow) { BytesPerSecond = bytesPerSecond };
    public static Fault WithoutLength() => new(FaultKind.NoContentLength);
    public static Fault WrongRange() => new(FaultKind.RangeFromStart);
    public static Fault Overlong(long extraBytes, bool wholeFile = false) =>
        new(FaultKind.Overlong) { ExtraBytes = extraBytes, IgnoringRange = wholeFile };

    /// <summary>Parses "kind[:number]" as the command line writes it, e.g. "reset:4096", "stall:10", "status:500", "overlong:100".</summary>
    public static Fault Parse(string text)
    {
        var parts = text.Split(':', 2);
        long arg = parts.Length > 1 ? long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        return parts[0].ToLowerInvariant() switch
        {
            "reset" => Reset(arg),
            "stall" => StallFor(TimeSpan.FromSeconds(parts.Length > 1 ? arg : 30)),
            "status" => Status(parts.Length > 1 ? (int)arg : 503),
            "404" or "notfound" => Missing(),
            "ignorerange" => WholeFile(),
            "truncate" => TruncateAfter(arg),
            "corrupt" => CorruptAt(arg),
            "slow" => Trickle(parts.Length > 1 ? (int)arg : 1024),
            "nolength" => WithoutLength(),
            "wrongrange" => WrongRange(),
            "overlong" => Overlong(arg),
            _ => throw new FormatException($"unknown fault '{parts[0]}'"),
        };
    }
}
