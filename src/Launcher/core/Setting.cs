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

    // Engine numbering of the system languages that pick a non-English default.
    const int SysChinese = 6;
    const int SysFrench = 14;
    const int SysGerman = 15;
    const int SysJapanese = 22;
    const int SysKorean = 23;
    const int SysChineseSimplified = 40;
    const int SysChineseTraditional = 41;

    public Setting()
    {
    }

    /// <summary>0 on a Chinese device, 1 elsewhere; read at each use so a later system language counts.</summary>
    public static int Language => (int)ConfigData.m_sys_language switch
    {
        SysChinese or SysChineseSimplified or SysChineseTraditional => 0,
        _ => 1,
    };

    /// <summary>The 0-based UI language for the device's system language; English when unlisted.</summary>
    public static int TextLanguage => (int)ConfigData.m_sys_language switch
    {
        SysChinese or SysChineseSimplified => 0,
        SysChineseTraditional => 1,
        SysJapanese => 3,
        SysKorean => 4,
        SysFrench => 5,
        SysGerman => 6,
        _ => 2,
    };
}
