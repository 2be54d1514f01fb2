namespace Engine.UI;

/// <summary>How a sprite covers its widget. Values above 4 are added through <see cref="SpriteFills"/>.</summary>
public enum SpriteType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
    Advanced = 4,
}

public enum Flip { Nothing, Horizontally, Vertically, Both }

/// <summary>How a filled sprite shows its amount: a bar, or a sweep around a corner, the bottom centre or the centre.</summary>
public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>How one section of an advanced sprite is drawn.</summary>
public enum AdvancedType { Invisible, Sliced, Tiled }
