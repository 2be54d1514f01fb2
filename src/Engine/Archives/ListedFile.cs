namespace Engine.Archives;

/// <summary>What a manifest lists for an unpacked file: its length and its MD5 as hex ("" when none is listed).</summary>
public readonly record struct ListedFile(long Size, string Md5);
