using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything the UI draws: a rectangle of <see cref="width"/> × <see cref="height"/> placed on
/// its object by <see cref="pivot"/>, tinted by <see cref="color"/>, ordered by <see cref="depth"/>
/// inside its panel. Widgets only describe what to draw; the window backend draws them.
/// </summary>
public abstract class Widget : Component
{
    public Pivot pivot = Pivot.Center;
    public int depth;
    public int width = 100;
    public int height = 100;
    public Color color = Color.White;
    /// <summary>Which side follows the other when the size changes, keeping <see cref="aspectRatio"/>.</summary>
    public AspectRatioSource keepAspectRatio = AspectRatioSource.Free;
    /// <summary>Width divided by height, kept while <see cref="keepAspectRatio"/> is not free.</summary>
    public float aspectRatio = 1f;

    private bool _changed = true;

    /// <summary>Set when the widget must be laid out / filled again; the backend clears it after a rebuild.</summary>
    public bool IsChanged => _changed;

    public void MarkAsChanged() => _changed = true;

    public void ClearChanged() => _changed = false;

    /// <summary>
    /// Brings what the widget's geometry is made from up to date; the draw-call build calls it for every changed
    /// widget before that widget is drawn again.
    /// </summary>
    public virtual void UpdateGeometry()
    {
    }

    public float Alpha
    {
        get => color.A;
        set
        {
            if (color.A == value) return;
            color = color with { A = value };
            MarkAsChanged();
        }
    }

    public Pivot Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; MarkAsChanged(); } }
    }

    public int Depth
    {
        get => depth;
        set { if (depth != value) { depth = value; MarkAsChanged(); } }
    }

    public int Width
    {
        get => width;
        set
        {
            var v = Math.Max(0, value);
            if (width == v) return;
            width = v;
            if (keepAspectRatio == AspectRatioSource.BasedOnWidth && aspectRatio > 0f) height = (int)MathF.Round(v / aspectRatio);
            MarkAsChanged();
        }
    }

    public int Height
    {
        get => height;
        set
        {
            var v = Math.Max(0, value);
            if (height == v) return;
            height = v;
            if (keepAspectRatio == AspectRatioSource.BasedOnHeight) width = (int)MathF.Round(v * aspectRatio);
            MarkAsChanged();
        }
    }

    public AspectRatioSource KeepAspectRatio
    {
        get => keepAspectRatio;
        set
        {
            if (keepAspectRatio == value) return;
            keepAspectRatio = value;
            // Starting to keep the ratio keeps the one the widget has now.
            if (value != AspectRatioSource.Free && height > 0) aspectRatio = width / (float)height;
        }
    }

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; MarkAsChanged(); } }
    }

    /// <summary>The four reverse borders (x left, y bottom, z right, w top); plain widgets have none.</summary>
    public virtual Vector4 reBorder
    {
        get => Vector4.Zero;
        set { }
    }

    /// <summary>The panel that clips and orders this widget: the nearest one on this object or above.</summary>
    public UIPanel? Panel => Owner.GetComponentInParent<UIPanel>();

    /// <summary>Alpha after the panels above have applied theirs.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = color.A;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<UIPanel>() is { } p) a *= p.alpha;
            return a;
        }
    }

    /// <summary>Rectangle in the widget's own space, placed by the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var o = pivot.Offset();
            return new Rect(-o.X * width, -o.Y * height, width, height);
        }
    }

    /// <summary>Rectangle in UI space (position and scale of the object and its parents; rotation ignored).</summary>
    public Rect WorldRect => UIMath.ToWorld(Owner, LocalRect);

    /// <summary>
    /// What the widget draws with; consecutive widgets of one panel with equal keys share a draw call. None for a
    /// widget that draws nothing.
    /// </summary>
    public virtual object? MaterialKey => null;

    /// <summary>The draw call this widget was put in by the last build, or none (not drawn, or disabled since).</summary>
    public UIDrawCall? DrawCall { get; internal set; }

    /// <summary>Sort key of drawing and hit-testing: panel depth first, then widget depth.</summary>
    public (int Panel, int Widget) DrawOrder => (Panel?.depth ?? 0, depth);

    /// <summary>Whether a UI-space point falls inside the widget and inside every clipping panel above it.</summary>
    public bool Contains(Vector2 point) => WorldRect.Contains(point) && UIPanel.IsInsideClips(Owner, point);

    protected override void OnEnable() => MarkAsChanged();

    protected override void OnDisable() => DrawCall = null;
}
