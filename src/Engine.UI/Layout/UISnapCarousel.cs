using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A row of elements (its children) that snaps one of them, the selected one, to its centre. Each element
/// has a size of its own; aligning lays the row out by those sizes around the selected element. While its
/// automatic arrangement runs it aligns every frame.
/// </summary>
public class UISnapCarousel : Component
{
    /// <summary>Size of each element, by index.</summary>
    public List<Vector2> elementSizes = new();
    /// <summary>Gap between neighbouring elements.</summary>
    public float spacing;

    /// <summary>Told the new index when the selection changes.</summary>
    public Action<int>? onSelectionChanged;

    public int SelectedIndex { get; private set; }

    public SceneObject? SelectedObject => SelectedIndex >= 0 && SelectedIndex < Owner.ChildCount ? Owner.GetChild(SelectedIndex) : null;

    public bool IsArranging { get; private set; }

    public int ElementCount => elementSizes.Count;

    /// <exception cref="ArgumentOutOfRangeException">No element has that index.</exception>
    public Vector2 GetElementSize(int index) => elementSizes[index];

    /// <exception cref="ArgumentOutOfRangeException">No element has that index.</exception>
    public void SetElementSize(int index, Vector2 size) => elementSizes[index] = size;

    /// <summary>Selects the element at <paramref name="index"/> (kept within the elements) and snaps it to the centre.</summary>
    public void ScrollTo(int index)
    {
        var i = ElementCount == 0 ? 0 : Math.Clamp(index, 0, ElementCount - 1);
        var changed = i != SelectedIndex;
        SelectedIndex = i;
        Align();
        if (changed) onSelectionChanged?.Invoke(i);
    }

    /// <summary>Places the elements side by side by their sizes, the selected one's centre on the carousel's origin.</summary>
    public void Align()
    {
        var n = Math.Min(ElementCount, Owner.ChildCount);
        if (n == 0) return;
        var centres = new float[n];
        float x = 0f;
        for (var i = 0; i < n; i++)
        {
            centres[i] = x + elementSizes[i].X / 2f;
            x += elementSizes[i].X + spacing;
        }
        var shift = centres[Math.Clamp(SelectedIndex, 0, n - 1)];
        for (var i = 0; i < n; i++)
        {
            var child = Owner.GetChild(i);
            child.LocalPosition = new Vector3(centres[i] - shift, 0f, child.LocalPosition.Z);
        }
    }

    public void StartArrange() => IsArranging = true;

    public void StopArrange() => IsArranging = false;

    protected override void OnFrame()
    {
        if (IsArranging) Align();
    }
}
