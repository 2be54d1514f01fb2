namespace Engine.UI;

public enum EffectStyle { None, Shadow, Outline }

public enum Overflow
{
    /// <summary>Shrink the font until the text fits.</summary>
    ShrinkContent,
    /// <summary>Wrap at the width and cut off the lines that do not fit the height.</summary>
    ClampContent,
    /// <summary>Grow the widget to the text, no wrapping.</summary>
    ResizeFreely,
    /// <summary>Wrap at the width and grow the height.</summary>
    ResizeHeight,
}

public enum TextAlignment { Left, Center, Right }

/// <summary>Colour presets a label can pick; 0 leaves the label's colour as set.</summary>
public enum ColorChoose
{
    Initail = 0,
    White = 1,
    ThirdLevelTitle = 2,
    PanelTitleText = 3,
    SecondLevelTitle = 4,
    PlayerItemName = 5,
    PositiveValue = 6,
    NegativeValue = 7,
    CombatPower = 8,
    PanelText = 9,
    TabTitleSelected = 10,
    TabTitleUnselected = 11,
    ExplanatoryText = 12,
}
