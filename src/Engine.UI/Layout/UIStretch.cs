using System.Numerics;

namespace Engine.UI;

/// <summary>How <see cref="UIStretch"/> sizes its widget.</summary>
public enum StretchStyle
{
    /// <summary>As wide as the screen, less the margins; the height is kept.</summary>
    Horizontal,
    /// <summary>As tall as the screen, less the margins; the width is kept.</summary>
    Vertical,
    /// <summary>The screen's width and height, less the margins.</summary>
    Both,
    /// <summary>Large enough to cover the whole screen, keeping the widget's first aspect ratio.</summary>
    Cover,
}

/// <summary>Sizes the widget on its object to the screen, following resizes.</summary>
public sealed class UIStretch : Component
{
    public StretchStyle style = StretchStyle.Both;
    /// <summary>Screen pixels left free on each side: x left and right, y above and below.</summary>
    public Vector2 margin;

    private float _aspect;

    protected override void OnStart() => Stretch();

    protected override void OnFrame() => Stretch();

    public void Stretch()
    {
        var w = GetComponent<Widget>();
        if (w == null) return;
        if (_aspect <= 0f && w.height > 0) _aspect = w.width / (float)w.height;
        var scale = Owner.LossyScale;
        var sx = scale.X != 0 ? MathF.Abs(scale.X) : 1f;
        var sy = scale.Y != 0 ? MathF.Abs(scale.Y) : 1f;
        var screen = UIScreen.Size;
        var width = (screen.X - 2 * margin.X) / sx;
        var height = (screen.Y - 2 * margin.Y) / sy;
        switch (style)
        {
            case StretchStyle.Horizontal:
                w.Width = (int)MathF.Round(width);
                break;
            case StretchStyle.Vertical:
                w.Height = (int)MathF.Round(height);
                break;
            case StretchStyle.Both:
                w.Width = (int)MathF.Round(width);
                w.Height = (int)MathF.Round(height);
                break;
            case StretchStyle.Cover when _aspect > 0f:
                if (width / height > _aspect) height = width / _aspect;
                else width = height * _aspect;
                w.Width = (int)MathF.Ceiling(width - 0.01f);
                w.Height = (int)MathF.Ceiling(height - 0.01f);
                break;
        }
    }
}
