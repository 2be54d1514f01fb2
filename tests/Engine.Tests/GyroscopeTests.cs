/*
 * Checks that EngineRuntime.Start puts the static Gyroscope state back to identity and disabled
 * after a test has changed both.
 */
using System.Numerics;

namespace Engine.Tests;

public class GyroscopeTests
{
    [Fact]
    public void A_fresh_runtime_reports_no_rotation()
    {
        EngineRuntime.Start();
        Gyroscope.Attitude = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        Gyroscope.Enabled = true;
        EngineRuntime.Start();
        Assert.Equal(Quaternion.Identity, Gyroscope.Attitude);
        Assert.False(Gyroscope.Enabled);
    }
}
