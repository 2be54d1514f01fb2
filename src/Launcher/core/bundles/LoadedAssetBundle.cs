using Engine;
using Engine.Bundles;

namespace Launcher.Bundles;

/// <summary>One bundle in the cache of <see cref="ResourcesManagerL"/>, with the number of times it was asked for.</summary>
public class LoadedAssetBundle
{
    public AssetBundle? AssetBundle;
    public int ReferencedCount;
    public Task<AssetBundle>? DownLoadTask;
    public Task? LoadTask;
    public int DownLoadNum;
    public BundleLoadRequest? assetBundleCreateRequest;

    public LoadedAssetBundle(AssetBundle? assetBundle)
    {
        AssetBundle = assetBundle;
        ReferencedCount = 1;
        DownLoadNum = 3;
    }
}
