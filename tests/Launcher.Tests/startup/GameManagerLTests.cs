/*
 * Checks text lookup through the static GameManagerL._instance, which a root sets when it wakes.
 * LauncherScene.Start supplies a root with text tables; the failing cases replace or clear that
 * instance.
 */
using Engine;

namespace Launcher.Tests.startup;

public sealed class GameManagerLTests
{
    [Theory]
    [InlineData("20903", "Network error")]
    [InlineData("99999", "99999")]
    public void A_text_id_resolves_through_the_root_or_comes_back_unchanged(string id, string expected)
    {
        LauncherScene.Start();

        Assert.Equal(expected, GameManagerL.Text(id));
    }

    [Fact]
    public void The_last_root_to_wake_is_the_instance_and_a_root_without_tables_fails_lookups()
    {
        GameManagerL first = LauncherScene.Start();
        Assert.Same(first, GameManagerL._instance);

        // The component is added to an inactive object, so it does not wake and the first root
        // stays the instance until SetActive(true).
        var inactive = new SceneObject("later");
        inactive.SetActive(false);
        var second = inactive.AddComponent<GameManagerL>();
        Assert.Same(first, GameManagerL._instance);

        inactive.SetActive(true);
        Assert.Same(second, GameManagerL._instance);
        Assert.Throws<NullReferenceException>(() => GameManagerL.Text("20903"));
    }

    [Fact]
    public void Before_a_root_wakes_a_lookup_fails()
    {
        LauncherScene.Start();
        // Clearing the field recreates the state before any root has woken.
        GameManagerL._instance = null;

        Assert.Throws<NullReferenceException>(() => GameManagerL.Text("20903"));
    }
}
