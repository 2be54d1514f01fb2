namespace Engine.Bundles;

/// <summary>A bundle load spread over frames: the file is read at the next frame, then the request is done.</summary>
public sealed class BundleLoadRequest
{
    private readonly TaskCompletionSource<AssetBundle?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal BundleLoadRequest(string path)
    {
        EngineRuntime.Post(() =>
        {
            Bundle = AssetBundle.LoadFromFile(path);
            IsDone = true;
            _done.SetResult(Bundle);
        });
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded bundle once done; null when the file gave none.</summary>
    public AssetBundle? Bundle { get; private set; }

    public Task<AssetBundle?> Task => _done.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<AssetBundle?> GetAwaiter() => _done.Task.GetAwaiter();
}
