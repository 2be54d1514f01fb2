namespace Engine;

/// <summary>A host call where the client runs without a host activity (every desktop build).</summary>
public sealed class HostUnavailableException(string method) : InvalidOperationException($"no host activity: {method}")
{
    public string Method { get; } = method;
}
