using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The quads a widget fills: four vertices per quad in the widget's own space, texture coordinates
/// with v counting up from the bottom of the texture, one colour per vertex.
/// </summary>
public sealed class UIGeometry
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();

    public int QuadCount => verts.Count / 4;

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
    }

    /// <summary>Adds the quad (x0, y0)–(x1, y1) in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        verts.Add(new(x0, y0, 0f)); verts.Add(new(x0, y1, 0f)); verts.Add(new(x1, y1, 0f)); verts.Add(new(x1, y0, 0f));
        uvs.Add(new(u0, v0)); uvs.Add(new(u0, v1)); uvs.Add(new(u1, v1)); uvs.Add(new(u1, v0));
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
    }
}
