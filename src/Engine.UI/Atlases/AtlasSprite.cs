namespace Engine.UI;

/// <summary>
/// One named picture of an atlas: its rectangle in atlas pixels (y counting down from the top),
/// the nine-slice borders, the reverse borders (extent of an unstretched centre rectangle measured
/// from the picture's centre) and the paddings. Field order is the stored order.
/// </summary>
public sealed class AtlasSprite
{
    public string name = "";
    public int x;
    public int y;
    public int width;
    public int height;
    public int borderLeft;
    public int borderRight;
    public int borderTop;
    public int borderBottom;
    public int reverseBorderLeft;
    public int reverseBorderRight;
    public int reverseBorderTop;
    public int reverseBorderBottom;
    public int paddingLeft;
    public int paddingRight;
    public int paddingTop;
    public int paddingBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public bool hasReverseBorder => (reverseBorderLeft | reverseBorderRight | reverseBorderTop | reverseBorderBottom) != 0;

    /// <summary>Sets the reverse borders; note the argument order left, bottom, right, top.</summary>
    public void SetReverseBorder(int left, int bottom, int right, int top)
    {
        reverseBorderLeft = left;
        reverseBorderBottom = bottom;
        reverseBorderRight = right;
        reverseBorderTop = top;
    }

    public void CopyReverseBorderFrom(AtlasSprite other)
    {
        ArgumentNullException.ThrowIfNull(other);
        reverseBorderLeft = other.reverseBorderLeft;
        reverseBorderRight = other.reverseBorderRight;
        reverseBorderTop = other.reverseBorderTop;
        reverseBorderBottom = other.reverseBorderBottom;
    }

    /// <summary>Copies every field of <paramref name="other"/>.</summary>
    public void CopyFrom(AtlasSprite other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        x = other.x; y = other.y; width = other.width; height = other.height;
        borderLeft = other.borderLeft; borderRight = other.borderRight;
        borderTop = other.borderTop; borderBottom = other.borderBottom;
        CopyReverseBorderFrom(other);
        paddingLeft = other.paddingLeft; paddingRight = other.paddingRight;
        paddingTop = other.paddingTop; paddingBottom = other.paddingBottom;
    }
}
