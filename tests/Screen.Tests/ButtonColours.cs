namespace Screen.Tests;

/// <summary>The hues of the launcher atlas's gold and blue buttons, told apart from the dark screens around them.</summary>
internal static class ButtonColours
{
    /// <summary>The gold button's deep amber inside: red over green over blue.</summary>
    public static bool Gold(Engine.Color c) => c.R > 0.4f && c.R > c.G + 0.1f && c.G > c.B + 0.1f;

    public static bool Blue(Engine.Color c) => c.B > 0.45f && c.B > c.R + 0.3f;
}
