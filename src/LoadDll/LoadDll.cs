using System.Reflection;
using Engine;

/// <summary>
/// Holds the loaded game module and its two types that the launcher and the toolkit's hooks call into, for
/// the rest of the process. It is a component only so that scenes can name it; nothing uses an instance.
/// </summary>
public class LoadDll : Component
{
    /// <summary>Unset until the first successful load; a module stays loaded until the process ends.</summary>
    public static Assembly? GameModule;
    /// <summary>The module's type "sys"; unset when it has none.</summary>
    public static Type? sys;
    /// <summary>The module's type "ConfigManager"; unset when it has none.</summary>
    public static Type? Configmanager;
}
