namespace Launcher.Tests.startup;

/// <summary>
/// A test against a real nginx: skipped, saying why, where none is installed, except under CI, which installs
/// it, so that a missing nginx fails there instead of passing unseen.
/// </summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Executable == null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "nginx is not installed (Debian: apt-get install nginx-light); CI installs it and runs this test";
    }
}
