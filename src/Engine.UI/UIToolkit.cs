namespace Engine.UI;

/// <summary>Process-wide toolkit state in one place, so a host or a test can start from a clean toolkit.</summary>
public static class UIToolkit
{
    private static readonly Action[] Resets = FindResets();

    /// <summary>Calls every <see cref="ToolkitResetAttribute"/> method of the toolkit.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }

    private static Action[] FindResets() => MarkedResets.Calls(typeof(UIToolkit).Assembly, typeof(ToolkitResetAttribute));
}
