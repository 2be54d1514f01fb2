namespace ContentServing;

/// <summary>What one request asked for and how it was answered; lets tests check URLs and Range headers.</summary>
public sealed record ServedRequest(string Method, string PathAndQuery, string? Range, int StatusCode, FaultKind? Fault);
