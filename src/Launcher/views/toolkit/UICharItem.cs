using Engine;
using Engine.UI;

namespace Launcher.Toolkit;

/// <summary>An element of a character carousel: a click goes back to the first character, or from it to a random other one.</summary>
public class UICharItem : Component
{
    public int index;
    public UISnapCarousel? scrollView;

    protected override void OnWake() => scrollView = Owner.GetComponentInParent<UISnapCarousel>();

    public void OnItemClick()
    {
        if (index != 0)
        {
            index = 0;
        }
        else
        {
            var next = index;
            while (next == index) next = EngineRandom.Range(0, 6);
            index = next;
        }
        scrollView?.ScrollTo(index);
    }
}
