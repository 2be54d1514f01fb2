namespace Engine.Archives;

/// <summary>The steps of an unpacking that touch a target's file, as a test seam sees them.</summary>
internal enum UnpackStep
{
    /// <summary>A checked temporary is forced to the disk.</summary>
    Flush,

    /// <summary>A temporary takes its target's place.</summary>
    Rename,

    /// <summary>After a failed rename, a target gets back the file it had, or loses the new one.</summary>
    PutBack,
}
