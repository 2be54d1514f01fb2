namespace Screen.Tests;

/// <summary>A launcher root that serves text lookups but does not run the start-up sequence.</summary>
public sealed class LookupRoot : GameManagerL
{
    protected override void OnStart()
    {
    }
}
