namespace Engine.Archives;

/// <summary>What one unpacking came to: a <see cref="ZipExtractResult"/> code and, on failure, its cause.</summary>
public readonly record struct ZipExtraction(int Result, string? Failure)
{
    public bool Succeeded => Result == ZipExtractResult.Success;

    /// <summary>For <see cref="ZipExtractResult.NoSpace"/>: the bytes the archive declares.</summary>
    public long SpaceNeeded { get; init; }

    /// <summary>For <see cref="ZipExtractResult.NoSpace"/>: the bytes that were free under the target when it failed.</summary>
    public long SpaceFree { get; init; }

    public static ZipExtraction Done => new(ZipExtractResult.Success, null);
}
