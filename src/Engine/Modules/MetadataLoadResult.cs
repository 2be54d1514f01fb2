namespace Engine.Modules;

/// <summary>The answer of <see cref="CodeModules.LoadMetadata"/>; callers log its name.</summary>
public enum MetadataLoadResult
{
    Ok = 0,
    /// <summary>The bytes are no ECMA-335 image with metadata.</summary>
    BadImageFormat,
    /// <summary>The image carries no assembly definition (a bare module).</summary>
    NotAnAssembly,
    /// <summary>The program has no library of the image's name.</summary>
    LibraryNotFound,
    /// <summary>The image lacks types the program's copy of the library has.</summary>
    MissingTypes,
    /// <summary>The image has types the program's copy lacks, which the consistent mode does not allow.</summary>
    ExtraTypes,
    /// <summary>The mode is none of <see cref="MetadataMode"/>.</summary>
    UnknownMode,
}
