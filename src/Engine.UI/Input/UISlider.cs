namespace Engine.UI;

/// <summary>
/// A bar showing a value from 0 to 1 (a progress bar): other values are clamped. The foreground sprite shows
/// the value (its fill amount when filled, otherwise its drawn part), and the thumb sits at the value.
/// </summary>
public class UISlider : Component
{
    public BasicSprite? foregroundWidget;
    public SceneObject? thumb;
    public float value = 1f;

    public Action<float>? onChange;

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? 0f : UIMath.Clamp01(value);
            var changed = this.value != v;
            this.value = v;
            Apply();
            if (changed) onChange?.Invoke(v);
        }
    }

    protected override void OnStart() => Value = value;

    private void Apply()
    {
        if (foregroundWidget is not { } fg) return;
        if (fg.type == SpriteType.Filled) fg.FillAmount = value;
        else
        {
            fg.drawRegion = fg.drawRegion with { Z = value };
            fg.MarkAsChanged();
        }
        if (thumb != null)
        {
            var r = fg.LocalRect;
            var p = fg.Owner.LocalPosition;
            thumb.LocalPosition = new System.Numerics.Vector3(p.X + r.XMin + r.Width * value, p.Y + r.Center.Y, thumb.LocalPosition.Z);
        }
    }
}
