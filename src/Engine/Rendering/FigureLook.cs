namespace Engine.Rendering;

/// <summary>A stand-in figure's pose of this frame: arm angles in degrees, lift off the ground in units, tint.</summary>
public readonly record struct FigureLook(float LeftArm, float RightArm, float Lift, Color Tint);
