/*
 * Takes the selected index from the carousel below this object and, when CenterCatch finds that it
 * has moved, shrinks the previous centre element and enlarges the new one; the name label is
 * updated separately by OnSelectionChanage.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Toolkit;

/// <summary>
/// A character carousel that enlarges the element at its centre and shows the selected character's name.
/// </summary>
public class UISelect : Component
{
    public UISnapCarousel? scrollView;
    /// <summary>
    /// Index of the element last enlarged, which returns to normal size at the next change.
    /// </summary>
    public int exCenterIndex;
    public int curCenterIndex;
    public UILabel? curSelectCharName;

    private static readonly Vector2 ElementSize = new(250f, 700f);

    protected override void OnWake() => scrollView = Owner.GetComponentInChildren<UISnapCarousel>();

    protected override void OnEnable() => scrollView?.StartArrange();

    protected override void OnDisable() => scrollView?.StopArrange();

    /// <summary>Follows the carousel's selection: a newly centred element is enlarged.</summary>
    public void CenterCatch()
    {
        if (scrollView == null) return;
        curCenterIndex = scrollView.SelectedIndex;
        if (curCenterIndex != exCenterIndex && curCenterIndex < scrollView.ElementCount) ChangeCenterItem();
    }

    private void ChangeCenterItem()
    {
        try
        {
            scrollView!.SetElementSize(exCenterIndex, ElementSize);
            // The centre element becomes 300 by 840, from 250 by 700.
            scrollView.SetElementSize(curCenterIndex, ElementSize * 1.2f);
            scrollView.Align();
            // Reached only if nothing above threw; after a caught exception the old index stays,
            // so the next CenterCatch can try again.
            exCenterIndex = curCenterIndex;
        }
        catch (ArgumentOutOfRangeException e)
        {
            EngineLog.Info(e.Message + "Maybe No SnapTarget - Error Indedx: " + curCenterIndex);
        }
    }

    public void OnSelectionChanage()
    {
        // With nothing selected the label keeps its previous text.
        if (scrollView?.SelectedObject is { } selected && curSelectCharName != null) curSelectCharName.Text = selected.Name;
    }
}
