using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A widget that counts in its panel (size, depth, hit area of a collider on it) but draws nothing: its only
/// geometry is one quad collapsed onto a line, and it never asks to be filled again.
/// </summary>
public class InvisibleWidget : Widget
{
    private readonly UIGeometry _geometry = new();

    /// <summary>Its texture is an empty 0 × 0 picture (no bytes); setting one is ignored.</summary>
    public byte[]? mainTexture
    {
        get => Array.Empty<byte>();
        set { }
    }

    /// <summary>It has no material; setting one is ignored.</summary>
    public object? material
    {
        get => null;
        set { }
    }

    /// <summary>False once awake: the panel never asks this widget for geometry.</summary>
    public bool fillGeometry { get; private set; } = true;

    public UIGeometry Geometry => _geometry;

    protected override void OnWake()
    {
        base.OnWake();
        ClearChanged();
        fillGeometry = false;
        _geometry.Clear();
        for (var i = 1; i <= 4; i++)
        {
            _geometry.verts.Add(new Vector3(i, 0f, 0f));
            _geometry.uvs.Add(Vector2.Zero);
            _geometry.cols.Add(Color.White);
        }
    }

    protected override void OnEnable() { }
}
