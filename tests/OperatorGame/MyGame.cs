using Engine;

/// <summary>The whole game: it says that it runs once the launcher has handed over to its scene.</summary>
public class MyGame : Component
{
    public string greeting = "";

    protected override void OnStart() => EngineLog.Info(greeting);
}
