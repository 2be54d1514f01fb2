/*
 * Passes whenever the test project compiles and its runner starts.
 */
namespace Engine.Tests;

public class SmokeTest
{
    [Fact]
    public void Builds() => Assert.True(true);
}
