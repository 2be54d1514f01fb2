namespace Engine;

/// <summary>A scene's data as a source found it: where it came from (for messages) and its JSON bytes.</summary>
public sealed record SceneFile(string Origin, byte[] Json);
