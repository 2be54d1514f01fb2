using Launcher.Logging;
using Launcher.Manifests;
using System.Globalization;
using System.IO;
using Engine;

/// <summary>
/// Installed content that fails to load at the module or hand-over step while the installed manifest calls it
/// current would fail at every start. Such content is given up: the installed manifest is rewritten to say
/// nothing is installed, so the next run (in this process after the player's answer, or at the next start)
/// installs every level again over what lies there.
/// </summary>
public partial class HotUpdate
{
    // The installed version given up last, kept across starts: content that fails again after it was installed
    // afresh is a fault of the content served, and installing it again and again would never end.
    internal const string GivenUpKey = "content_given_up";

    /// <summary>
    /// Gives up the installed content after <paramref name="error"/> unless nothing is installed, this run has
    /// just installed it, or this version was given up once already. Never throws: the run's failure is
    /// reported either way.
    /// </summary>
    private void GiveUpInstalledContent(Exception error)
    {
        GameData data = GameData.Instance;
        GameConfig? local = localGameConfig;
        if (!data.IsBundle() || local == null || local.bigVersion == 0) return;

        string version = InstalledVersion(local);
        if (IsDownload)
        {
            DebugHelperL.Log("GiveUpInstalledContent(): " + version + " was installed by this run and fails to load; it is kept");
            return;
        }
        if (Preferences.GetString(GivenUpKey) == version)
        {
            DebugHelperL.Log("GiveUpInstalledContent(): " + version + " was installed afresh once already and fails again; it is kept");
            return;
        }

        try
        {
            DebugHelperL.LogError("GiveUpInstalledContent(): installed content " + version + " fails to load (" + error.Message +
                                  "), so it is installed afresh");
            local.bigVersion = 0;
            local.middleVersion = 0;
            local.lowVersion = 1;
            // The manifest goes first: should the process end before the note below is kept, the content is
            // at worst given up once more, never left in place unnoted.
            WriteInstalledManifest(local);
            Preferences.SetString(GivenUpKey, version);
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugHelperL.LogError("GiveUpInstalledContent(): " + e.Message);
        }
        // Bundles still open would keep serving the given-up files to the next run.
        ResourcesManager?.Clear();
    }

    private static string InstalledVersion(GameConfig local) =>
        string.Create(CultureInfo.InvariantCulture, $"{local.bigVersion}.{local.middleVersion}.{local.lowVersion}");

    /// <summary>The hand-over went through: content given up before may be given up again should it fail later.</summary>
    private static void ForgetGivenUpContent()
    {
        if (!Preferences.HasKey(GivenUpKey)) return;
        Preferences.DeleteKey(GivenUpKey);
        Util.SavePreferences(nameof(ForgetGivenUpContent));
    }
}
