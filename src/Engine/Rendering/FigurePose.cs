namespace Engine.Rendering;

/// <summary>How a <see cref="StandInFigure"/> holds itself while one clip plays (or at rest, with no clip named).</summary>
public sealed class FigurePose
{
    /// <summary>The clip of the figure's clip animation that brings this pose in.</summary>
    public string clip = "";

    /// <summary>Arm angles in degrees: 0 hangs straight down, 90 points sideways, 180 straight up.</summary>
    public float leftArm;
    public float rightArm;

    /// <summary>Degrees the right arm swings either way about its angle, twice a second.</summary>
    public float swing;

    /// <summary>Height of one hop over the clip's length, as a fraction of the figure's height.</summary>
    public float hop;

    public Color tint = Color.White;
}
