using Launcher.Build;
using Engine;
using Launcher.Records;

/// <summary>Process-wide default settings; a new player record takes its defaults from here.</summary>
public class Setting
{
    public static int Fps;
    public static int Resolution;
    public static int Quality;
    public static int Music;
    public static float MusicVolume;
    public static int Sound;
    public static float SoundVolume;
    public static int Voice;
    public static float VoiceVolume;
    public static int Gyro;
    public static int Skill;
    public static int Hall_dress;
    public static int AntiAliasing;

    static Setting() => Reset();

    public Setting()
    {
    }

    [LauncherReset]
    private static void Reset()
    {
        Fps = 0;
        Resolution = 1;
        Quality = 1;
        Music = 1;
        MusicVolume = 0.6f;
        Sound = 1;
        SoundVolume = 1.0f;
        Voice = 1;
        VoiceVolume = 1.0f;
        Gyro = 0;
        Skill = 0;
        Hall_dress = 0;
        AntiAliasing = 0;
    }

    /// <summary>0 on a Chinese device, 1 elsewhere; read at each use so a later system language counts.</summary>
    public static int Language => ConfigData.m_sys_language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => 0,
        _ => 1,
    };

    /// <summary>The 0-based UI language for the device's system language; English when unlisted.</summary>
    public static int TextLanguage => ConfigData.m_sys_language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => 0,
        SystemLanguage.ChineseTraditional => 1,
        SystemLanguage.Japanese => 3,
        SystemLanguage.Korean => 4,
        SystemLanguage.French => 5,
        SystemLanguage.German => 6,
        _ => 2,
    };
}
