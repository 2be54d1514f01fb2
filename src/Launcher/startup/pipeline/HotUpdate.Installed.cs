using Launcher.Manifests;
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine;

/// <summary>
/// Checks of the installed content at the start of the content step, for damage that no step of a run would
/// report: a start that ended while the game module loaded or took over (the process ended, or its stack
/// overflowed), and installed files that are not the length the installed manifest lists. Either gives the
/// content up once, so this very run installs it afresh.
/// </summary>
public partial class HotUpdate
{
    // The installed version whose game module is loading or taking over; it stays set only when that start
    // never came back from the module.
    internal const string ModuleLoadingKey = "module_loading";

    /// <summary>Gives the installed content up when the last start ended inside its game module or a file has the wrong length.</summary>
    private async Task CheckInstalledContent()
    {
        GameConfig local = localGameConfig!;
        string crashed = Preferences.GetString(ModuleLoadingKey);
        if (crashed.Length != 0)
        {
            Preferences.DeleteKey(ModuleLoadingKey);
            Util.SavePreferences(nameof(CheckInstalledContent));
        }
        // Content of another big version is deleted whole anyway; giving it up instead would skip that deletion.
        if (local.bigVersion == 0 || local.bigVersion != tempGameConfig!.bigVersion) return;

        if (crashed == InstalledVersion(local))
        {
            GiveUpInstalledContent(new InvalidOperationException("the last start ended while its game module loaded or took over"));
            return;
        }
        // Lengths only: a stat per file is cheap enough for every start, a digest of every file is not.
        List<Md5File> entries = local.md5file;
        string data = Util.DataPath;
        string? damaged = await Task.Run(() => FirstWrongLength(entries, data));
        if (damaged != null) GiveUpInstalledContent(new InvalidDataException(damaged));
    }

    /// <summary>
    /// The first installed file, where the bundle manager would find it, whose length is not the one listed;
    /// null when there is none. A listed file found in neither place comes with the application.
    /// </summary>
    private static string? FirstWrongLength(List<Md5File> entries, string data)
    {
        foreach (Md5File entry in entries)
        {
            var file = new FileInfo(data + entry.name);
            if (!file.Exists) file = new FileInfo(data + "Local/" + entry.name);
            if (file.Exists && file.Length != entry.size)
                return file.FullName + " holds " + file.Length + " bytes and the installed manifest lists " + entry.size;
        }
        return null;
    }

    /// <summary>
    /// Noted before the game module loads and taken back when the run ends: a start that finds it set knows that
    /// the last one ended inside the module, which no error handler of that start could report.
    /// </summary>
    private void NoteModuleLoading()
    {
        if (!GameData.Instance.IsBundle() || localGameConfig is not { bigVersion: not 0 } local) return;
        Preferences.SetString(ModuleLoadingKey, InstalledVersion(local));
        Util.SavePreferences(nameof(NoteModuleLoading));
    }

    /// <summary>The run came back from the module step, whatever its outcome.</summary>
    private static void ForgetModuleLoading()
    {
        if (!Preferences.HasKey(ModuleLoadingKey)) return;
        Preferences.DeleteKey(ModuleLoadingKey);
        Util.SavePreferences(nameof(ForgetModuleLoading));
    }
}
