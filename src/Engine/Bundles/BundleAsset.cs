namespace Engine.Bundles;

/// <summary>One named, typed blob as stored in a bundle file.</summary>
public sealed class BundleAsset
{
    public BundleAsset(string name, BundleAssetKind kind, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Kind = kind;
        Data = data;
    }

    public string Name { get; }

    public BundleAssetKind Kind { get; }

    public byte[] Data { get; }
}
