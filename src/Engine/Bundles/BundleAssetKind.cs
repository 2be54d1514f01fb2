namespace Engine.Bundles;

/// <summary>What a named blob inside a bundle holds. The numbers are stored in bundle files.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>Raw bytes, read back as a text asset (tables, code modules, documents).</summary>
    Text = 1,
    /// <summary>A scene-object template in the engine's scene-data form.</summary>
    Template = 2,
    /// <summary>A scene in the engine's scene-data form.</summary>
    Scene = 3,
    /// <summary>A sprite atlas: its description and image data.</summary>
    Atlas = 4,
    /// <summary>The dependency manifest of a set of bundles.</summary>
    Manifest = 5,
}
