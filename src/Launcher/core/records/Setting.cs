using Engine;

/// <summary>Process-wide default settings; a new player record takes its defaults from here.</summary>
public class Setting
{
    public static int Fps = 0;
    public static int Resolution = 1;
    public static int Quality = 1;
    public static int Music = 1;
    public static float MusicVolume = 0.6f;
    public static int Sound = 1;
    public static float SoundVolume = 1.0f;
    public static int Voice = 1;
    public static float VoiceVolume = 1.0f;
    public static int Gyro = 0;
    public static int Skill = 0;
    public static int Hall_dress = 0;
    public static int AntiAliasing = 0;

    public Setting()
    {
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
