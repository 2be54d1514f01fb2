using Engine;

/// <summary>The game's root component, whose code ends the process outright as soon as the game scene starts.</summary>
public class ExitingHall : Component
{
    protected override void OnStart() => Environment.Exit(0);
}
