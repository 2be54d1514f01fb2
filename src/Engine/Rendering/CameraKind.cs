namespace Engine.Rendering;

/// <summary>
/// A base camera draws the scene with its own clear; overlay cameras are drawn on top of it, in the order of
/// the base camera's stack, and never on their own.
/// </summary>
public enum CameraKind
{
    Base,
    Overlay,
}
