using Engine;

/// <summary>A root component that ends the whole process as it wakes, as a game's own quit call would.</summary>
public class EndingHall : Component
{
    protected override void OnWake() => Environment.Exit(5);
}
