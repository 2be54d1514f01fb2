using Engine;

/// <summary>A root component that fails in its wake step.</summary>
public class WakeThrowingHall : Component
{
    protected override void OnWake() => throw new InvalidOperationException("the hall cannot wake");
}
