/*
 * Checks that a request to release unused assets is answered by its subscribers at the next step,
 * not during the call, and that a restart drops those subscribers.
 */
namespace Engine.Tests;

public class AssetReleaseTests : EngineTest
{
    [Fact]
    public void OwnersAnswerAtTheNextDrainAndAFailingOneDoesNotStopTheOthers()
    {
        var answered = new List<string>();
        Assets.ReleaseUnusedRequested += () => answered.Add("bundles");
        // Subscribed between two working owners, so "textures" in the list shows that the
        // exception did not end the round.
        Assets.ReleaseUnusedRequested += () => throw new InvalidOperationException("cache broke");
        Assets.ReleaseUnusedRequested += () => answered.Add("textures");

        var release = Assets.ReleaseUnused();
        Assert.False(release.IsDone);
        Assert.Empty(answered);

        Step();
        Assert.True(release.IsDone);
        // An owner's exception goes to the error log and does not fault the task.
        Assert.True(release.Task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "bundles", "textures" }, answered);
        Assert.Contains(Errors(), e => e.Contains("cache broke"));
    }

    [Fact]
    public void ARestartForgetsTheOwners()
    {
        int calls = 0;
        Assets.ReleaseUnusedRequested += () => calls++;
        // The handler is added before the restart and the request made after it, so a surviving
        // subscription would raise the count.
        Restart();
        var release = Assets.ReleaseUnused();
        Step();
        Assert.True(release.IsDone);
        Assert.Equal(0, calls);
    }
}
