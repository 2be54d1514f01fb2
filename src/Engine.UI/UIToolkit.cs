namespace Engine.UI;

/// <summary>Process-wide toolkit state in one place, so a host or a test can start from a clean toolkit.</summary>
public static class UIToolkit
{
    public static void Reset()
    {
        UIHooks.Reset();
        UIEventDispatcher.Reset();
        AtlasLibrary.Reset();
        FontLibrary.Reset();
        SpriteFills.Reset();
        UIScreen.Reset();
        UIDrawCalls.Reset();
    }
}
