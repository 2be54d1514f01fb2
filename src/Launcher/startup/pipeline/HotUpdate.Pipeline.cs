using Launcher.Bundles;
using Launcher.Download;
using Launcher.Pipeline;
using Launcher.Logging;
using Launcher.Build;
using Launcher.Modules;
using System.Globalization;
using Launcher.Config;
using Engine;

/// <summary>
/// The update pipeline: one chain of steps on the main thread from the remote configuration to the game scene.
/// A run that ends with an error tells the player which step failed and offers to try again or to quit. One run
/// goes at a time: a start asked for while a run is under way, its last question included, is ignored.
/// </summary>
public partial class HotUpdate
{
    private const string ConfigFile = "serverlist.xml";
    private const string GameScene = "scene/game_main";
    private const string GameRootName = "game_main";
    private const string NoticeSeparator = "{language}";
    // What a notice without a section for the player's language reads.
    private const string NoNotice = "Check.";

    private const string ConfigStatus = "20830";
    private const string VersionStatus = "20822";
    private const string RestartQuestion = "21630";
    private const string NoticeStatus = "20831";
    private const string EnterStatus = "20236";

    // The text the player sees when a run ends in the step that was under way.
    internal const string ConfigFailed = "21651";
    internal const string VersionFailed = "21652";
    internal const string ContentFailed = "21653";
    internal const string RestartFailed = "21654";
    internal const string NoticeFailed = "21655";
    internal const string ModuleFailed = "21656";
    internal const string EnterFailed = "21657";
    // In place of the step's text when the data directory cannot be made or written: its path and the reason.
    internal const string DataDirectoryFailed = "21659";
    // Not a step of a run: the start-up before the first run.
    internal const string StartFailed = "21650";

    // A run that ran out of room on the device: "{0}" the megabytes needed, "{1}" those free.
    internal const string OutOfSpaceText = "21670";

    // The buttons of the question that ends a failed run.
    internal const string TryAgainText = "21658";
    internal const string QuitText = "21525";

    private string _step = ConfigFailed;
    private bool _running;
    // The level or patch whose unpacked files differed from its manifest once in this run.
    private string? _mismatchedOnce;

    /// <summary>A run has started and not yet ended, its last question included.</summary>
    internal bool RunUnderWay => _running;

    /// <summary>Raised with the failed step's text id when a run ends with an error, before the player is asked.</summary>
    internal static event Action<string>? RunFailed;

    [LauncherReset]
    private static void ForgetListeners() => RunFailed = null;

    /// <summary>Starts a run and returns when the run first waits; while a run is under way it does nothing.</summary>
    public void startproduce()
    {
        // Two runs would share the view's progress, the one dialog and the download folder.
        if (_running)
        {
            DebugHelperL.Log("startproduce(): a run is under way; this start is ignored");
            return;
        }
        // Marked only once set up, so that a set-up that fails leaves later starts free to try again.
        init();
        _running = true;
        Run().Forget();
    }

    private void init()
    {
        ResourcesManager = GameManagerL._instance!.ResourcesManager;
        update_slider(0);
        m_value!.Text = "0%";
        m_num!.Text = "";
        m_speed!.Owner.SetActive(false);
        GameData data = GameData.Instance;
        localGameConfig = data.localGameConfig;
        tempGameConfig = data.tempGameConfig;
        remoteGameConfig = data.remoteGameConfig;
        IsDownload = false;
        _mismatchedOnce = null;
    }

    private async Task Run()
    {
        bool again = false;
        try
        {
            await CheckVersion();
            ForgetModuleLoading();
        }
        catch (Exception e)
        {
            again = await EndWithError(e);
        }
        finally
        {
            _running = false;
        }
        if (again) startproduce();
    }

    /// <summary>The steps one after another, each to its end before the next begins.</summary>
    private async Task CheckVersion()
    {
        _step = ConfigFailed;
        await DownLoadConfig();
        _step = VersionFailed;
        await CheckAotVer();
        _step = ContentFailed;
        await CheckAssetsVer();
        _step = RestartFailed;
        await CheckReboot();
        _step = NoticeFailed;
        await GetGonggao();
        _step = ModuleFailed;
        await LoadAssemblyMeta();
        _step = EnterFailed;
        await startgame();
    }

    /// <summary>
    /// The run is over: the error goes to the log and the player reads which step failed, so the screen never
    /// stays on a status line that nothing will change. True when the player wants to try again; quitting ends
    /// the client.
    /// </summary>
    private async Task<bool> EndWithError(Exception error)
    {
        string step = _step;
        ForgetModuleLoading();
        DebugHelperL.LogError("CheckVersion(): " + step + ": " + error);
        if (step is ModuleFailed or EnterFailed) GiveUpInstalledContent(error);
        // A module refused by its checks, a data directory that cannot be written and a full disk say so; every
        // other error names the step it ended.
        string textId = error switch
        {
            CodeModuleRejectedException => ModuleRejectedTextId,
            DataDirectoryException => DataDirectoryFailed,
            OutOfSpaceException => OutOfSpaceText,
            _ => step,
        };
        return await AskTryAgainOrQuit(step, textId, "CheckVersion()", () => error switch
        {
            DataDirectoryException d => string.Format(CultureInfo.CurrentCulture, GameManagerL.Text(textId), d.DataPath, d.Reason),
            OutOfSpaceException space => OutOfSpaceMessage(space),
            _ => GameManagerL.Text(textId),
        });
    }

    /// <summary>
    /// The question that ends a failed run, or a failed start: the text of <paramref name="textId"/>, or the one
    /// <paramref name="message"/> words from it, with "try again" and "quit". True when the player wants to try
    /// again; quitting ends the client. <paramref name="step"/> is what <see cref="RunFailed"/> is told. The text
    /// is looked up inside the guard, since a start may fail before the text tables are there.
    /// </summary>
    internal static async Task<bool> AskTryAgainOrQuit(string step, string textId, string caller, Func<string>? message = null)
    {
        message ??= () => GameManagerL.Text(textId);
        RunFailed?.Invoke(step);
        bool again;
        try
        {
            again = await root_guil._instance!.show_resource_tishi_dialog_box_async(message(), "", GameManagerL.Text(TryAgainText), GameManagerL.Text(QuitText), textId);
        }
        catch (Exception e)
        {
            // Without a dialog nobody could answer; the log holds both errors.
            DebugHelperL.LogError(caller + ": the error cannot be shown: " + e);
            return false;
        }
        if (!again) Platform.Quit();
        return again;
    }

    /// <summary>The player reads how much room to make: the megabytes needed, rounded up, and those free.</summary>
    private static string OutOfSpaceMessage(OutOfSpaceException space)
    {
        const long megabyte = 1024 * 1024;
        long needed = space.Needed / megabyte + (space.Needed % megabyte == 0 ? 0 : 1);
        return GameManagerL.Text(OutOfSpaceText)
            .Replace("{0}", needed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", (space.Free / megabyte).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private void ShowStatus(string id) => set_desc(FormatText(id));

    private async Task<bool> Ask(string textId) =>
        await root_guil._instance!.show_resource_tishi_dialog_box_async(GameManagerL.Text(textId), textId: textId);

    private async Task DownLoadConfig()
    {
        ShowStatus(ConfigStatus);
        string text = await DownLoadManager.Instance.RequestText(ConfigFile, update_slider, GameData.WhyNotAConfiguration);
        GameData.Instance.parse_config_file(text);
    }

    private async Task CheckAotVer()
    {
        ShowStatus(VersionStatus);
        GameData data = GameData.Instance;
        if (data.IsBundle() && data.AppVersion < data.aotBigver) await update_ver_tip();
    }

    /// <summary>
    /// The forced application update: asks until the player quits or the configuration names a package with
    /// its checksum; every other OK opens the channel's update page and asks again.
    /// </summary>
    public async Task update_ver_tip()
    {
        GameData data = GameData.Instance;
        while (data.m_current_chanel is { } channel)
        {
            bool ok = await root_guil._instance!.show_resource_tishi_dialog_box_async(channel.m_dialog_content, Owner.Name, "", "");
            if (!ok)
            {
                Platform.Quit();
                return;
            }
            if (data.m_load_apk_url.Length != 0 && channel.m_load_apk_md5.Length != 0) return;
            OpenUpdatePage(channel);
        }
    }

    private static void OpenUpdatePage(channel channel)
    {
        if (channel.m_open_url == LauncherSettings.Current.TapStorePage)
        {
            try
            {
                HostActivity.Call("tapupdate");
            }
            catch (Exception e)
            {
                DebugHelperL.Log("tapupdate(): " + e.Message);
                Platform.OpenUrl(channel.m_open_url);
            }
            return;
        }
        if (channel.channelid == StreamerChannelId())
        {
            string? answer = HostBridgeL._instance!.getznchannel();
            if (!string.IsNullOrEmpty(answer)) Platform.OpenUrl(channel.m_zbopen_url + answer);
            return;
        }
        Platform.OpenUrl(channel.m_open_url);
    }

    private static string StreamerChannelId() =>
        LauncherSettings.Current.ChannelId(ChannelTable.Find(Channel.ZHUBO)!.ChannelId);

    /// <summary>Content that arrived while the game module was already loaded reaches the game only after a restart.</summary>
    private async Task CheckReboot()
    {
        while (LoadDll.GameModule != null && IsDownload)
        {
            if (await Ask(RestartQuestion))
            {
                EngineLog.Error("True");
                Platform.Quit();
                return;
            }
        }
    }

    private async Task GetGonggao()
    {
        ShowStatus(NoticeStatus);
        channel channel = GameData.Instance.m_current_chanel
            ?? throw new NullReferenceException("GetGonggao(): no channel record");
        string text = await DownLoadManager.Instance.RequestText(channel.channelgonggao, update_slider);
        GameData.Instance.m_gonggao = text;
        gonggaoDeal(text);
    }

    /// <summary>
    /// Keeps the player's language's section of a notice. Sections start with "{language}" and a key such
    /// as "{en}" followed by CR LF; a notice without separators is kept whole.
    /// </summary>
    public void gonggaoDeal(string _text)
    {
        GameData data = GameData.Instance;
        if (!_text.Contains(NoticeSeparator, StringComparison.Ordinal))
        {
            data.m_gonggao = _text;
            return;
        }
        string code = data.m_language switch
        {
            e_language.Simplified => "sim",
            e_language.Tranditional => "tran",
            e_language.English => "en",
            e_language.Japanese => "jp",
            _ => "ko",
        };
        string key = "{" + code + "}\r\n";
        foreach (string part in _text.Split(NoticeSeparator))
        {
            if (!part.StartsWith(key, StringComparison.Ordinal)) continue;
            data.m_gonggao = part.Replace(key, "", StringComparison.Ordinal);
            return;
        }
        data.m_gonggao = NoNotice;
    }

    /// <summary>
    /// The hand-over: the game scene joins the launcher scene, loaded from the bundles. A scene that does not
    /// come in, or comes in without components whose code threw, fails the step: the game would not run.
    /// </summary>
    private async Task startgame()
    {
        ShowStatus(EnterStatus);
        ResourcesManagerL bundles = ResourcesManager!;
        bundles.Clear();
        // Left from an earlier hand-over in this process; it must be gone before its scene loads again.
        if (SceneObject.Find(GameRootName) is { } earlier) SceneObject.DestroyImmediate(earlier);
        SceneLoad? load = bundles.RequestScene(GameScene, LoadSceneMode.Additive);
        if (load == null)
        {
            ForgetGivenUpContent();
            return;
        }
        Scene? scene = await load;
        if (scene == null)
            throw new InvalidOperationException("startgame(): " + GameScene + " did not load: " + string.Join("; ", load.Problems));
        if (load.FailedComponents.Count > 0)
            throw new InvalidOperationException("startgame(): " + GameScene + " came in with components left out: "
                                                + string.Join("; ", load.FailedComponents));
        ForgetGivenUpContent();
    }
}
