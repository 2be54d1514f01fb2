using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A widget showing a whole texture (or the part <see cref="uvRect"/> of it). The texture is a file of the
/// content folder (<see cref="texturePath"/>) or bytes set by code (<see cref="TextureBytes"/>).
/// </summary>
public class UITexture : BasicSprite
{
    public string texturePath = "";
    /// <summary>Texture size in pixels, as the texture's description gives it.</summary>
    public int textureWidth;
    public int textureHeight;
    /// <summary>The shown part of the texture in texture coordinates (v up).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
    public Vector4 border;

    private byte[]? _bytes;

    /// <summary>Encoded image bytes set by code; they win over <see cref="texturePath"/>.</summary>
    public byte[]? TextureBytes
    {
        get => _bytes;
        set { _bytes = value; TextureVersion++; MarkAsChanged(); }
    }

    /// <summary>Bumped when the texture changes, so backends reload it.</summary>
    public int TextureVersion { get; private set; }

    /// <summary>Widgets showing one texture file draw alike; a texture set by code is this widget's own.</summary>
    public override object? MaterialKey => _bytes != null ? this : ("texture", texturePath);

    public override bool IsPlaceholder => _bytes == null && string.IsNullOrEmpty(texturePath);

    public override Vector2 TextureSize => new(textureWidth, textureHeight);

    public override Rect OuterUV => uvRect;

    public override Rect InnerUV
    {
        get
        {
            if (textureWidth <= 0 || textureHeight <= 0) return uvRect;
            return Rect.MinMax(uvRect.XMin + border.X / textureWidth, uvRect.YMin + border.Y / textureHeight,
                uvRect.XMax - border.Z / textureWidth, uvRect.YMax - border.W / textureHeight);
        }
    }

    public override Vector4 Border => border;
}
