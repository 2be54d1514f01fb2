namespace Engine;

/// <summary>A monitor attached to the machine.</summary>
public sealed record DisplayInfo(string Name, int Width, int Height, int RefreshRate);
