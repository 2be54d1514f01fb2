using System;

namespace Launcher.Build;


/// <summary>The packaged settings file is missing or malformed; the message names the file and the key.</summary>
public sealed class LauncherSettingsException : Exception
{
    public string FilePath { get; }
    /// <summary>The offending key as a dotted path, or null when the file as a whole is at fault.</summary>
    public string? Key { get; }

    public LauncherSettingsException(string filePath, string? key, string problem, Exception? inner = null)
        : base(key is null ? $"settings file \"{filePath}\" {problem}" : $"settings file \"{filePath}\": key \"{key}\" {problem}", inner)
    {
        FilePath = filePath;
        Key = key;
    }
}
