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

public enum FillDirection { Horizontal, Vertical }

/// <summary>How one section of an advanced sprite is drawn.</summary>
public enum AdvancedType { Invisible, Sliced, Tiled }
