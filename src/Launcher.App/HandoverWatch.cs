using Engine;

namespace Launcher.App;

/// <summary>Watches a run from the frame loop: the update view's first frame, the game scene's root appearing, or the run ending with an error.</summary>
internal sealed class HandoverWatch : IDisposable
{
    // Frames the game scene is left to draw before the screenshot.
    private const int SettleFrames = 10;

    private readonly bool _quit;
    private int _sinceHandover = -1;
    private bool _viewShown;

    public HandoverWatch(bool quitAfterHandover)
    {
        _quit = quitAfterHandover;
        HotUpdate.RunFailed += OnFailed;
    }

    /// <summary>The game scene has been on screen for a few frames.</summary>
    public bool Settled => _sinceHandover >= SettleFrames;

    /// <summary>Called once per frame.</summary>
    public void Frame()
    {
        if (!_viewShown && GameManagerL._instance?.updatego is { ActiveInHierarchy: true })
        {
            _viewShown = true;
            Console.WriteLine("update view: first frame");
        }
        if (_sinceHandover < 0)
        {
            if (SceneObject.Find("game_main") == null) return;
            _sinceHandover = 0;
            Console.WriteLine("hand-over: the game scene is loaded");
        }
        else
        {
            _sinceHandover++;
        }
        if (_quit && Settled) Platform.Quit();
    }

    private void OnFailed(string textId)
    {
        Console.Error.WriteLine("the update run ended with an error (" + textId + ")");
        if (_quit) Platform.Quit(1);
    }

    public void Dispose() => HotUpdate.RunFailed -= OnFailed;
}
