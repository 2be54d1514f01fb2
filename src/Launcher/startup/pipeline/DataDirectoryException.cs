using System;
using System.IO;

/// <summary>The data directory cannot be made or written to; the message names it and the system's reason.</summary>
public sealed class DataDirectoryException(string dataPath, string reason, Exception inner)
    : IOException("The data directory " + dataPath + " cannot be written: " + reason, inner)
{
    public string DataPath { get; } = dataPath;

    public string Reason { get; } = reason;
}
