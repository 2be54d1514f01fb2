/*
 * Checks that a component which throws while it is created or woken is logged and left out, while
 * its object and the rest of the scene carry on. Three small components each throw at a different
 * moment: in the type initializer, in the constructor and in the wake call. The theory writes a
 * scene file that puts one of them between two recorders, loads it by name, then compares the load
 * result, the error log and the recorders' journal. The second test adds the waking one from code,
 * with no scene involved.
 */
namespace Engine.Tests;

public class ThrowsInTypeInitializer : Component
{
    public static readonly int Seed;

    /// <summary>
    /// The runtime wraps this exception in a TypeInitializationException whose own message lacks
    /// the text, so the theory passes only if the inner message is reported too.
    /// </summary>
    static ThrowsInTypeInitializer()
    {
        Seed = 1;
        throw new InvalidOperationException("boom in the type initializer");
    }
}

public class ThrowsInConstructor : Component
{
    public ThrowsInConstructor() => throw new InvalidOperationException("boom in the constructor");
}

public class ThrowsInWake : Recorder
{
    protected internal override void OnWake()
    {
        // The base call comes first so that the wake is journaled before the throw; the tests
        // accept "bad.wake" and expect "live.wake".
        base.OnWake();
        throw new InvalidOperationException("boom in wake");
    }
}

public class ThrowingComponentTests : EngineTest
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only {{type}} is filled in.
    /// </summary>
    private static string Hall(string type) => $$"""
        { "objects": [
          { "name": "hall", "components": [
              { "type": "Recorder", "fields": { "label": "before" } },
              { "type": "{{type}}", "fields": { "label": "bad" } },
              { "type": "Recorder", "fields": { "label": "after" } } ],
            "children": [ { "name": "child", "components": [ { "type": "Recorder" } ] } ] } ] }
        """;

    [Theory]
    [InlineData("Engine.Tests.ThrowsInTypeInitializer", "boom in the type initializer")]
    [InlineData("Engine.Tests.ThrowsInConstructor", "boom in the constructor")]
    [InlineData("Engine.Tests.ThrowsInWake", "boom in wake")]
    public void A_component_that_throws_while_created_or_woken_is_logged_and_left_out_and_the_scene_loads(string type, string message)
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        File.WriteAllText(Path.Combine(TempDir, "scenes", "hall.scene.json"), Hall(type));

        var load = Scenes.Load("hall");
        Step();

        Assert.NotNull(load.Scene);
        string failure = Assert.Single(load.FailedComponents);
        Assert.Contains(type, failure);
        Assert.Contains(message, failure);
        Assert.Contains(failure, load.Problems);
        Assert.Contains(Errors(), e => e.Contains(message, StringComparison.Ordinal));
        SceneObject hall = SceneObject.Find("hall")!;
        // ThrowsInWake is itself a Recorder, so it would show up here between the two labels if it
        // had stayed on the object.
        Assert.Equal(["before", "after"], hall.GetComponents<Recorder>().Select(r => r.Label));
        Assert.DoesNotContain(hall.Components, c => c.GetType().FullName == type);

        Step(2);
        string[] journal = Recorder.Take();
        // The rest of the scene lives its life; the left-out component does nothing after its failed wake.
        Assert.Contains("after.frame", journal);
        Assert.Contains("child.frame", journal);
        Assert.DoesNotContain(journal, j => j.StartsWith("bad.", StringComparison.Ordinal) && j != "bad.wake");
    }

    [Fact]
    public void A_component_added_by_code_that_throws_in_wake_is_left_out_too()
    {
        var o = new SceneObject("live");

        var c = o.AddComponent<ThrowsInWake>();
        Step(2);

        // AddComponent still returns the instance when its wake throws, but already destroyed and
        // no longer found on its owner.
        Assert.True(c.IsDestroyed);
        Assert.Null(o.GetComponent<ThrowsInWake>());
        Assert.Equal(["live.wake"], Recorder.Take());
        Assert.Contains(Errors(), e => e.Contains("boom in wake", StringComparison.Ordinal));
    }
}
