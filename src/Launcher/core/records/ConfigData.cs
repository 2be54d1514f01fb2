using Launcher.Build;
using Engine;

namespace Launcher.Records;

/// <summary>Device facts that the language defaults of <see cref="Setting"/> depend on.</summary>
public class ConfigData
{
    /// <summary>The device's system language; Chinese (Simplified) until start-up stores the real one.</summary>
    public static SystemLanguage m_sys_language;

    static ConfigData() => Reset();

    [LauncherReset]
    private static void Reset() => m_sys_language = SystemLanguage.ChineseSimplified;
}
