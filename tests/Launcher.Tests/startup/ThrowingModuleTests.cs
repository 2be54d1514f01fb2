using ContentBuilder;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// A whole launch whose downloaded game module, its MD5s right, throws while its game scene comes in: the
/// hand-over step reports its failure and the client goes on running.
/// </summary>
public sealed class ThrowingModuleTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    // the game root's component, what the log says of it
    [InlineData("ThrowingHall", "sys cannot start")]
    [InlineData("WakeThrowingHall", "the hall cannot wake")]
    public void A_game_scene_whose_component_throws_fails_the_hand_over_and_the_client_lives(string component, string reason)
    {
        DemoContent.Build(_server.Tree, _server.Server.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            GameModuleFixture.Module("gamecode_throwing"), GameModuleFixture.Scene("game_main." + component));
        using var f = new LaunchFixture(_server.BaseUrl);

        string question = f.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(HotUpdate.EnterFailed), question);
        Assert.Equal("gamecode_throwing", LoadDll.GameModule!.GetName().Name);
        string failure = Assert.Single(f.Log.Lines, l => l.StartsWith("CheckVersion(): " + HotUpdate.EnterFailed, StringComparison.Ordinal));
        Assert.Contains(component, failure);
        Assert.Contains(reason, failure);
        // The rest of the game scene came in without the component, and frames go on.
        SceneObject hall = SceneObject.Find("game_main")!;
        Assert.NotNull(hall.FindChild("title"));
        Assert.DoesNotContain(hall.Components, c => c.GetType().Name == component);
        for (int i = 0; i < 5; i++) EngineRuntime.RunFrame();
        Assert.Equal(LaunchFixture.Text(HotUpdate.EnterFailed), f.Question);
    }
}
