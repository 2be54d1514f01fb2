using Engine;

/// <summary>The whole game: it says that it runs once the launcher has handed over to its scene.</summary>
public class my_game : Component
{
    public string greeting = "";

    protected override void OnStart() => EngineLog.Info(greeting);
}
