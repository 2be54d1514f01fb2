using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// The house colours a label can pick. A preset is applied every time the label prepares its layout, so it
/// wins over colours set by code or tweens in between.
/// </summary>
public static class LabelColorPreset
{
    private static readonly string[] Colours =
    [
        "#ffffff", // White
        "#0bdefd", // ThirdLevelTitle
        "#0bdefd", // PanelTitleText
        "#a4deff", // SecondLevelTitle
        "#a4deff", // PlayerItemName
        "#78ff00", // PositiveValue
        "#fe0101", // NegativeValue
        "#ffd200", // CombatPower
        "#6fd1ff", // PanelText
        "#98dcff", // TabTitleSelected
        "#387db0", // TabTitleUnselected
        "#387db0", // ExplanatoryText
    ];

    /// <summary>The preset's colour text, or null for no preset (0) and unknown values.</summary>
    public static string? HexOf(ColorChoose choose)
    {
        var i = (int)choose;
        return i >= 1 && i <= Colours.Length ? Colours[i - 1] : null;
    }

    public static void ManageColor(UILabel label)
    {
        if (HexOf(label.mColorChoose) is not { } hex) return;
        // The field, not the setter: the label is being laid out already and must not ask for another pass.
        label.color = HexColor.Parse(hex);
    }
}
