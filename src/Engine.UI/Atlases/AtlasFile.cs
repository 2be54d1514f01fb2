namespace Engine.UI;

/// <summary>The stored form of an atlas: a JSON description next to its texture file.</summary>
public sealed class AtlasFile
{
    public string texture = "";
    public int width;
    public int height;
    public List<AtlasSprite> sprites = new();
}
