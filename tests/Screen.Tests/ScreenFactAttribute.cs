using Engine.Desktop;

namespace Screen.Tests;

/// <summary>A test that needs a real window: skipped, saying why, where no display can be opened.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (!DesktopHost.CanOpenWindow)
            Skip = "no display to open a window on (DISPLAY is unset); run under xvfb-run or scripts/test.sh";
    }
}
