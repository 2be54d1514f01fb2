using System.Numerics;

namespace Engine.UI;

/// <summary>Moves its object's local position toward <see cref="target"/> a little each frame, and stops there.</summary>
public sealed class SpringPosition : Component
{
    public Vector3 target;
    /// <summary>How fast the remaining distance shrinks (per second, as an exponent).</summary>
    public float strength = 10f;

    protected override void OnFrame()
    {
        var pos = Owner.LocalPosition;
        var next = Vector3.Lerp(pos, target, 1f - MathF.Exp(-strength * EngineTime.DeltaTime));
        if ((target - next).LengthSquared() < 0.0001f)
        {
            next = target;
            Enabled = false;
        }
        Owner.LocalPosition = next;
    }

    /// <summary>Starts (or retargets) the spring on <paramref name="obj"/>.</summary>
    public static SpringPosition Begin(SceneObject obj, Vector3 pos, float strength)
    {
        var sp = obj.GetComponent<SpringPosition>() ?? obj.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.Enabled = true;
        return sp;
    }
}
