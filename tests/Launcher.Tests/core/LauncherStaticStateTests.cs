using Launcher.Build;
using StaticStateSupport;

namespace Launcher.Tests.core;

/// <summary>The launcher's process-wide state is put back by its marked resets, as the engine's and the toolkit's are.</summary>
public class LauncherStaticStateTests
{
    // State that is meant to outlive a fresh start, each with the reason.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Launcher.Host.InterOp.NativeDelegate"] = "the host library's message function, registered once as the type loads",
        ["DebugHelperL.t_reportingHostFailure"] = "a guard of one thread's own call, set only while that call runs",
        ["Launcher.SingleInstance.DataDirectoryLock"] = "the data directory's lock belongs to the process and is held until it ends",
        ["Launcher.SaveFile.Nrbf.NrbfReader.RecordFills"] = "array fillers made per element type, the same for the whole process",
        ["Launcher.SaveFile.Nrbf.NrbfReader.ObjectFills"] = "array fillers made per element type, the same for the whole process",
        ["Launcher.SaveFile.Nrbf.StoredShape.Shapes"] = "the stored shape of each type, the same for the whole process",
    };

    [Fact]
    public void Every_mutable_static_field_of_the_launcher_is_put_back_by_its_types_reset() =>
        StaticResets.AssertAllReset(typeof(LauncherState).Assembly, typeof(LauncherResetAttribute), ProcessWide);
}
