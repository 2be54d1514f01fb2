using System;
using System.Collections.Generic;
using Engine;

/// <summary>
/// Runs work that other threads post, once per frame on the main thread. One re-entrant lock guards both
/// queues and the argument, and the drain holds it while the actions run, so an action may post more work.
/// </summary>
public class FunctionManagerL : Component
{
    private readonly Queue<Action> _ExecuteOnMainThread;
    private readonly Queue<Action<string>> _ExecuteOnMainThread1;
    private string? parm;

    public FunctionManagerL()
    {
        _ExecuteOnMainThread = new Queue<Action>();
        _ExecuteOnMainThread1 = new Queue<Action<string>>();
    }

    // The plain queue doubles as the lock: it is never replaced, and Monitor is re-entrant.
    private object Gate => _ExecuteOnMainThread;

    public void AddFunction(Action action)
    {
        lock (Gate) _ExecuteOnMainThread.Enqueue(action);
    }

    /// <summary>Queues a string action; every string action of the next drain receives the last <paramref name="name"/> given.</summary>
    public void AddFunction(Action<string> action, string name)
    {
        lock (Gate)
        {
            _ExecuteOnMainThread1.Enqueue(action);
            parm = name;
        }
    }

    public void ClearFunction()
    {
        lock (Gate)
        {
            _ExecuteOnMainThread.Clear();
            _ExecuteOnMainThread1.Clear();
        }
    }

    /// <summary>
    /// Empties both queues. A failing action ends the drain: it is already removed, the rest stay for the next
    /// frame, and the failure goes to the frame loop, which logs it.
    /// </summary>
    protected override void OnFrame()
    {
        lock (Gate)
        {
            while (_ExecuteOnMainThread.Count > 0)
                _ExecuteOnMainThread.Dequeue()();
            while (_ExecuteOnMainThread1.Count > 0)
                _ExecuteOnMainThread1.Dequeue()(parm!);
        }
    }
}
