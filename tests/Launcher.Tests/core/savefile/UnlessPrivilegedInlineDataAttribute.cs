using System.Reflection;
using Xunit.Sdk;

namespace Launcher.Tests.SaveFile;

/// <summary>A row of a theory that file rights decide: skipped, saying why, where the tests run privileged.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class UnlessPrivilegedInlineDataAttribute : DataAttribute
{
    private readonly object?[] _data;

    public UnlessPrivilegedInlineDataAttribute(params object?[] data)
    {
        _data = data;
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) Skip = "file rights do not keep a privileged user out (and are set as Unix modes); run the tests as an ordinary user on Unix";
    }

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => [_data];
}
