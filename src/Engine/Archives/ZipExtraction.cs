namespace Engine.Archives;

/// <summary>What one unpacking came to: a <see cref="ZipExtractResult"/> code and, on failure, its cause.</summary>
public readonly record struct ZipExtraction(int Result, string? Failure)
{
    public bool Succeeded => Result == ZipExtractResult.Success;

    public static ZipExtraction Done => new(ZipExtractResult.Success, null);
}
