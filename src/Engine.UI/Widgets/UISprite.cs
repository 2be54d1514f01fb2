using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture of an atlas, chosen by <see cref="spriteName"/>. A missing atlas or sprite name is logged once
/// and drawn as a placeholder. The fields after the built-in ones are kept for the language and
/// house-style hooks (<see cref="UIHooks"/>): the toolkit stores them, the hooks give them meaning.
/// </summary>
public class UISprite : BasicSprite
{
    public string atlas = "";
    public string spriteName = "";

    /// <summary>Id of the language-dependent sprite; −1 means none.</summary>
    public int mId = -1;
    /// <summary>Whether the sprite name is replaced by language when the sprite wakes.</summary>
    public bool mLanguage;
    public string? realName;
    public Color realColor = new(0f, 0f, 0f, 0f);
    public Color realEffectColor = new(0f, 0f, 0f, 0f);
    public bool applyGradient;
    public Vector3 m_scale = Vector3.One;

    private string? _warned;
    private bool _started;

    public string SpriteName
    {
        get => spriteName;
        set
        {
            var v = value ?? "";
            if (spriteName == v) return;
            spriteName = v;
            _warned = null;
            MarkAsChanged();
        }
    }

    public UIAtlas? Atlas => AtlasLibrary.Get(atlas);

    /// <summary>Sprites of one atlas draw with one texture.</summary>
    public override object? MaterialKey => ("atlas", atlas);

    /// <summary>The atlas record of the current sprite name, or null when the atlas or the name is missing.</summary>
    public AtlasSprite? SpriteData
    {
        get
        {
            var a = Atlas;
            var s = a?.GetSprite(spriteName);
            if (s == null && a != null && _warned != spriteName)
            {
                _warned = spriteName;
                EngineLog.Error($"sprite {Owner.Name}: atlas '{atlas}' has no sprite '{spriteName}'");
            }
            return s;
        }
    }

    public override bool IsPlaceholder => SpriteData == null || Atlas?.TextureBytes == null;

    public override Vector2 TextureSize => Atlas is { } a ? new Vector2(a.TextureWidth, a.TextureHeight) : Vector2.Zero;

    public override Rect OuterUV => SpriteData is { } s ? ToUV(s.x, s.y, s.width, s.height) : new Rect(0f, 0f, 1f, 1f);

    public override Rect InnerUV =>
        SpriteData is { } s
            ? ToUV(s.x + s.borderLeft, s.y + s.borderTop, s.width - s.borderLeft - s.borderRight, s.height - s.borderTop - s.borderBottom)
            : new Rect(0f, 0f, 1f, 1f);

    public override Vector4 Border => SpriteData is { } s ? new Vector4(s.borderLeft, s.borderBottom, s.borderRight, s.borderTop) : Vector4.Zero;

    public override Vector4 reBorder
    {
        get => SpriteData is { } s ? new Vector4(s.reverseBorderLeft, s.reverseBorderBottom, s.reverseBorderRight, s.reverseBorderTop) : Vector4.Zero;
        set { }
    }

    /// <summary>A rectangle in atlas pixels (y down) as texture coordinates (v up).</summary>
    public Rect ToUV(int x, int y, int w, int h)
    {
        var t = TextureSize;
        if (t.X <= 0 || t.Y <= 0) return new Rect(0f, 0f, 1f, 1f);
        return Rect.MinMax(x / t.X, 1f - (y + h) / t.Y, (x + w) / t.X, 1f - y / t.Y);
    }

    /// <summary>Gives the widget the size of its atlas picture.</summary>
    public void MakePixelPerfect()
    {
        if (SpriteData is not { } s) return;
        Width = (int)MathF.Round(s.width * pixelSize);
        Height = (int)MathF.Round(s.height * pixelSize);
    }

    protected override void OnWake()
    {
        base.OnWake();
        UIHooks.SpriteWoken?.Invoke(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_started) UIHooks.SpriteInitialising?.Invoke(this);
        UIHooks.SpriteEnabled?.Invoke(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _started = true;
        UIHooks.SpriteInitialising?.Invoke(this);
    }
}
