namespace Engine.Animation;

/// <summary>
/// A state machine of clips driven by triggers. A fired trigger stays set until a transition of the current
/// state takes it, at the next frame or later. Transitions are tried in list order; at most one per frame.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();

    public List<AnimatorTransition> transitions = new();

    /// <summary>The state entered first; the first of <see cref="states"/> when "".</summary>
    public string entry = "";

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    private string? _current;

    /// <summary>The current state's name: the entry state until a transition or <see cref="Enter"/>; null without states.</summary>
    public string? CurrentState
    {
        get
        {
            // States given after the component was added (by code) still get their entry state.
            if (_current == null && states.Count > 0 && states[0] != null) _current = entry.Length > 0 ? entry : states[0].name;
            return _current;
        }
        private set => _current = value;
    }

    /// <summary>Seconds in the current state.</summary>
    public float StateTime { get; private set; }

    public void FireTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters <paramref name="state"/> at once, from its start. False when there is no such state.</summary>
    public bool Enter(string state)
    {
        if (!states.Exists(s => s?.name == state)) return false;
        CurrentState = state;
        StateTime = 0f;
        return true;
    }

    protected internal override void OnFrame()
    {
        if (CurrentState == null) return;
        StateTime += EngineTime.DeltaTime;
        var clip = states.Find(s => s?.name == CurrentState)?.clip;
        bool completed = clip != null && !clip.Loop && StateTime >= clip.Length;
        foreach (var t in transitions)
        {
            if (t == null || (t.from.Length > 0 && t.from != CurrentState)) continue;
            if (t.trigger.Length == 0 ? !completed : !_triggers.Contains(t.trigger)) continue;
            if (!Enter(t.to))
            {
                EngineLog.Warning($"{this}: transition to unknown state '{t.to}'.");
                continue;
            }
            if (t.trigger.Length > 0) _triggers.Remove(t.trigger);
            return;
        }
    }
}
