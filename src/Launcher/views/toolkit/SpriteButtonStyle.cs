using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// The house style of button sprites: the standard gold, blue and disabled buttons style themselves and
/// their labels, any button switches between its enabled and disabled look with one call, and the red-dot
/// badges keep one size on screen whatever the scale of the panels above them.
/// </summary>
public static class SpriteButtonStyle
{
    public const string Gold = "tyan_jin";
    public const string Blue = "tyan_lan";
    public const string Disabled = "tyan_ft";
    public const string BackButton = "ty_new_topzyt_fhbutton1";
    public static readonly string[] RedDots = ["ty_js_iconred", "nzjm_reui_009a"];

    /// <summary>Applies the standard styling for the sprite's current name (runs at every initialisation).</summary>
    public static void SetColor(this UISprite sprite)
    {
        var name = sprite.spriteName;
        if (name is Gold or Blue or Disabled) sprite.Type = SpriteType.Sliced;
        if (sprite.Owner.ChildCount > 0)
        {
            switch (name)
            {
                case Gold: StyleLabels(sprite, "#fef3d1", "#855b00"); break;
                case Blue: StyleLabels(sprite, "#bcf2fe", "#0e5f86"); break;
                case Disabled: StyleLabels(sprite, null, null); break;
            }
        }
        if (name == BackButton && sprite.GetComponent<BoxCollider>() is { } box)
            box.size = new Vector3(120f, 58f, box.size.Z);
    }

    private static void StyleLabels(UISprite sprite, string? colour, string? effect)
    {
        foreach (var label in sprite.Owner.GetChild(0).GetComponentsInChildren<UILabel>())
        {
            label.FontSize = 20;
            if (colour != null) label.Color = HexColor.Parse(colour);
            if (effect != null) label.EffectColor = HexColor.Parse(effect);
        }
    }

    /// <summary>
    /// The enabled (<paramref name="b"/> true) or disabled look. The first call remembers the sprite name and the
    /// first child's label colours, and the enabled look always returns to them. With <paramref name="canClick"/>
    /// false the box collider follows <paramref name="b"/> too.
    /// </summary>
    public static void set_enable(this UISprite sprite, bool b, bool canClick)
    {
        var owner = sprite.Owner;
        if (!canClick && sprite.GetComponent<BoxCollider>() is { } box) box.Enabled = b;
        var label = owner.ChildCount > 0 ? owner.GetChild(0).GetComponent<UILabel>() : null;
        if (sprite.realName == null)
        {
            sprite.realName = sprite.spriteName;
            if (label != null)
            {
                sprite.realColor = label.color;
                sprite.realEffectColor = label.effectColor;
                sprite.applyGradient = label.applyGradient;
            }
        }
        if (b)
        {
            sprite.SpriteName = sprite.realName;
            if (label != null)
            {
                label.Color = sprite.realColor;
                label.EffectColor = sprite.realEffectColor;
                label.ApplyGradient = sprite.applyGradient;
            }
        }
        else
        {
            // Every button's disabled picture is its name with the colour part replaced by "ft".
            var part = sprite.realName.Split('_')[^1];
            sprite.SpriteName = sprite.realName.Replace(part, "ft", StringComparison.Ordinal);
            if (label != null)
            {
                label.Color = HexColor.Parse("#c4c4c4");
                label.EffectColor = HexColor.Parse("#373737");
                label.EffectStyle = EffectStyle.Outline;
                label.ApplyGradient = false;
            }
        }
        foreach (var child in owner.Children)
            if (child.Name == "mask_0")
            {
                child.SetActive(b);
                break;
            }
    }

    /// <summary>Gives a red-dot badge unit scale in the space of the event dispatcher's parent and its fixed size.</summary>
    public static void KeepRedDotSize(UISprite sprite)
    {
        if (Array.IndexOf(RedDots, sprite.spriteName) < 0) return;
        sprite.m_scale = Vector3.One;
        if (get_scale(sprite, sprite.Owner))
        {
            sprite.Pivot = Pivot.BottomLeft;
            sprite.Owner.LocalScale /= sprite.m_scale;
        }
        sprite.KeepAspectRatio = AspectRatioSource.Free;
        sprite.Height = 32;
        sprite.Width = 28;
        if (sprite.GetComponent<TweenScale>() is { } scale) scale.Enabled = false;
        if (sprite.GetComponent<TweenAlpha>() is { } alpha) alpha.Enabled = false;
    }

    /// <summary>Multiplies the local scales from <paramref name="root"/> up to the event dispatcher's object into <see cref="UISprite.m_scale"/>.</summary>
    private static bool get_scale(UISprite sprite, SceneObject root)
    {
        for (var t = root; t != null; t = t.Parent)
        {
            sprite.m_scale *= t.LocalScale;
            if (t.GetComponent<UIEventDispatcher>() != null) return true;
        }
        return false;
    }
}
