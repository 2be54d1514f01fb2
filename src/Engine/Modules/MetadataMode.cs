namespace Engine.Modules;

/// <summary>How supplied library metadata must relate to the program's own copy of that library.</summary>
public enum MetadataMode
{
    /// <summary>The supplied metadata holds exactly the types of the program's copy.</summary>
    Consistent = 1,
    /// <summary>The supplied metadata holds at least the types of the program's copy; it may hold more.</summary>
    SuperSet = 2,
}
