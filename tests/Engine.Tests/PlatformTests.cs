/*
 * Exercises the engine's links to its surroundings: saved preferences, the platform and its
 * language, host calls and the window backend. Tests call Restart with new options to choose a
 * platform or host, or to make the engine read its preferences from disk again. Restarting on the
 * same TempDir stands for closing and reopening the program, so a value counts as kept when it is
 * found after that.
 */
namespace Engine.Tests;

public class PlatformTests : EngineTest
{
    [Fact]
    public void PreferencesSurviveARestartOfTheEngine()
    {
        Preferences.SetInt("debugsaveint", 7);
        Preferences.SetFloat("voice_volume", 0.25f);
        Preferences.SetString("_fenbianlv", "0_2_1920x1080_1");
        Preferences.Save();
        // Set after Save, so it lives in memory and is gone after the restart.
        Preferences.SetInt("unsaved", 1);

        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.Equal(7, Preferences.GetInt("debugsaveint"));
        Assert.Equal(0.25f, Preferences.GetFloat("voice_volume"));
        Assert.Equal("0_2_1920x1080_1", Preferences.GetString("_fenbianlv"));
        Assert.False(Preferences.HasKey("unsaved"));
        Assert.Equal(3, Preferences.GetInt("voice_volume", 3)); // stored as float, asked as int
        // Saving leaves a single file behind, with no temporary file beside it.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(TempDir).Select(Path.GetFileName));

        Preferences.DeleteKey("debugsaveint");
        // Writes the deletion out; the key would otherwise still be in the file.
        Preferences.Save();
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.False(Preferences.HasKey("debugsaveint"));
        Assert.True(Preferences.HasKey("voice_volume"));
    }

    [Fact]
    public void AnUnreadablePreferencesFileStartsEmptyAndIsReplacedOnSave()
    {
        // Cut-off JSON is logged as a warning and read as no preferences at all, and the next Save
        // writes a readable file over it.
        File.WriteAllText(Path.Combine(TempDir, Preferences.FileName), "{ half-writ");
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.False(Preferences.HasKey("x"));
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains(Preferences.FileName));
        Preferences.SetString("x", "y");
        Preferences.Save();
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.Equal("y", Preferences.GetString("x"));
    }

    [Fact]
    public void OpenUrlIsRecordedAndNotOpenedOnASimulatedPlatform()
    {
        Restart(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = TempDir });
        Platform.OpenUrl("https://example.invalid/update");
        // On the simulated platform the call ends in this list, and it leaves no log entry.
        Assert.Equal(new[] { "https://example.invalid/update" }, Platform.OpenedUrls);
        Assert.True(Platform.IsMobile);
        Assert.False(Platform.IsEditor);
        Platform.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, Platform.Reachability);
        Assert.Empty(Log);
    }

    [Fact]
    public void HostCallsFailClearlyWithoutAHostAndAScriptedHostAnswersAndRecords()
    {
        var ex = Assert.Throws<HostUnavailableException>(() => HostActivity.Call<string>("getCountry"));
        Assert.Contains("no host activity", ex.Message);

        // An answer is either a fixed value or a function. A method without an answer gives null
        // for a reference type and is recorded like the others.
        var host = new ScriptedHostActivity().Answer("getCountry", "KR").Answer("Getlanager", _ => 3);
        Restart(new RuntimeOptions { Host = host, PersistentDataPath = TempDir });
        Assert.Equal("KR", HostActivity.Call<string>("getCountry"));
        Assert.Equal(3, HostActivity.Call<int>("Getlanager"));
        Assert.Null(HostActivity.Call<string>("unknown"));
        HostActivity.Call("AppsFlyerPoint", "start", 1);
        Assert.Equal(new[] { "getCountry", "Getlanager", "unknown", "AppsFlyerPoint" }, host.Calls.Select(c => c.Method));
        // CallsOf gives one argument array for each recorded call of that name.
        Assert.Equal(new object?[] { "start", 1 }, host.CallsOf("AppsFlyerPoint").Single());
    }

    private sealed class Receiver : Component
    {
        public string? Got;
        public void re_char_ge_android_CheckVersion(string arg) => Got = arg;
    }

    [Fact]
    public void AHostMessageReachesTheNamedObjectOnTheNextFrame()
    {
        var r = new SceneObject("GameManager").AddComponent<Receiver>();
        var t = new Thread(() => HostActivity.SendToSceneObject("GameManager", "re_char_ge_android_CheckVersion", "1.2"));
        t.Start();
        // Joining first makes sure the message has been sent, so the null below shows that it
        // waits for a frame and is not merely late.
        t.Join();
        Assert.Null(r.Got);
        Step();
        Assert.Equal("1.2", r.Got);
    }

    /// <summary>
    /// The region tells the two Chinese scripts apart, and the empty name is the invariant culture,
    /// which counts as English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("", SystemLanguage.English)]
    public void LanguageOfACulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Platform.LanguageOf(new System.Globalization.CultureInfo(culture)));

    [Fact]
    public void ResolutionRequestsReachTheWindowBackend()
    {
        (int, int, FullScreenMode)? asked = null;
        // The handler runs within SetResolution, so no Step is needed before the assertions.
        Display.ResolutionRequested += (w, h, m) => asked = (w, h, m);
        Display.SetResolution(1280, 720, false);
        Assert.Equal((1280, 720, FullScreenMode.Windowed), asked);
        Assert.Equal(1280, Display.Width);
        Assert.False(Display.FullScreen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Display.MoveMainWindowTo(5));
    }
}
