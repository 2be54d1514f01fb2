using Engine.Bundles;

namespace BundleBuilder;

/// <summary>One bundle to build: its name, its assets and the bundles it needs directly.</summary>
public sealed class BundleDefinition
{
    public BundleDefinition(string name) => Name = name;

    /// <summary>The bundle name; "/" names a subfolder. Files and manifest use it in lower case.</summary>
    public string Name { get; }

    public List<BundleAsset> Assets { get; } = [];

    public List<string> Dependencies { get; } = [];
}
