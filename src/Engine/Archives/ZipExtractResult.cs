namespace Engine.Archives;

/// <summary>Results of <see cref="ZipExtractor.Extract"/>: 1 is success, every other value a failure.</summary>
public static class ZipExtractResult
{
    public const int Success = 1;

    /// <summary>The archive file is missing or is not a ZIP archive.</summary>
    public const int NoArchive = 0;

    /// <summary>An entry would land outside the target directory; nothing was written.</summary>
    public const int UnsafeEntry = -1;

    /// <summary>An entry's data is damaged: bad checksum, wrong length or broken compressed data.</summary>
    public const int Corrupt = -2;

    /// <summary>A password was given; encrypted archives are not supported.</summary>
    public const int Unsupported = -3;

    /// <summary>The archive declares more bytes than the target's file system has free, or the file system filled up while it was written; nothing of it stays.</summary>
    public const int NoSpace = -4;

    /// <summary>A target could not be written: a file stands where a folder is needed, or the file system refuses the name or the write.</summary>
    public const int WriteFailed = -5;

    /// <summary>An entry is whole but is not the file its manifest lists: another length or another MD5; nothing was written.</summary>
    public const int Mismatch = -6;
}
