/// <summary>Device facts that the language defaults of <see cref="Setting"/> depend on.</summary>
public class ConfigData
{
    /// <summary>The device's system language in the engine's numbering; Chinese (Simplified) until start-up stores the real one.</summary>
    public static int m_sys_language = 40;
}
