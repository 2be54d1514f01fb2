using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: wake (once, when the object is first active in the
/// hierarchy) → enable → start (once, before its first frame) → per frame / fixed step → disable → destroy.
/// Public fields are the component's scene data.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public string Name => Owner.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (!Woken || !Owner.ActiveInHierarchy) return;
            if (value) TurnOn();
            else TurnOff();
        }
    }

    public bool IsActiveAndEnabled => IsOn && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool Woken { get; private set; }
    internal bool IsOn { get; private set; }
    internal bool Started { get; set; }

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A camera is about to draw this component's object (it has a renderer on a layer the camera draws).</summary>
    protected internal virtual void OnWillRender() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Calls the parameterless method <paramref name="method"/> of this component after <paramref name="seconds"/>.</summary>
    public void CallLater(string method, float seconds) => Schedule(method, seconds, -1);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string method, float delay, float interval) => Schedule(method, delay, Math.Max(0, interval));

    /// <summary>Cancels the pending calls of <paramref name="method"/>, or all of this component's when null.</summary>
    public void CancelCalls(string? method = null)
    {
        foreach (var c in World.Calls)
            if (c.Target == this && (method == null || c.Name == method)) c.Cancelled = true;
    }

    public bool IsCallPending(string method) =>
        World.Calls.Exists(c => c.Target == this && !c.Cancelled && c.Name == method);

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindFirst<T>() where T : class
    {
        foreach (var c in World.Live)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public static IReadOnlyList<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in World.Live)
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    public override string ToString() => $"{Owner?.Name} ({GetType().Name})";

    private void Schedule(string method, float delay, double interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        var m = FindParameterless(GetType(), method);
        if (m == null)
        {
            EngineLog.Error($"Cannot call {GetType().Name}.{method} later: no such method without parameters.");
            return;
        }
        World.Calls.Add(new DelayedCall(this, method, m, EngineTime.TimeAsDouble + Math.Max(0, delay), interval));
    }

    private static MethodInfo? FindParameterless(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>The owner became active in the hierarchy (or this component was added to an active owner).</summary>
    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Woken)
        {
            Woken = true;
            World.Live.Add(this);
            try
            {
                OnWake();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                LeaveOut("waking", ex);
                return;
            }
        }
        if (_enabled && !IsOn && !IsDestroyed && Owner.ActiveInHierarchy) TurnOn();
    }

    /// <summary>
    /// A component whose wake failed is in no state to run: it is taken off its object without further hooks,
    /// as if never added, and the rest of the object and the loop go on.
    /// </summary>
    private void LeaveOut(string step, Exception ex)
    {
        IsDestroyed = true;
        World.Live.Remove(this);
        CancelCalls();
        Owner.RemoveComponent(this);
        string failure = $"object '{Owner.HierarchyPath}': {GetType().FullName} left out: it threw while {step}: {SceneDataReader.Messages(ex)}";
        EngineLog.Error(failure);
        World.LeftOut?.Add(failure);
    }

    internal void Deactivate()
    {
        if (IsOn) TurnOff();
    }

    private void TurnOn()
    {
        IsOn = true;
        World.Guard(OnEnable);
        if (!Started) World.PendingStart.Add(this);
    }

    private void TurnOff()
    {
        IsOn = false;
        World.Guard(OnDisable);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (Woken) World.Guard(OnDestroy);
        World.Live.Remove(this);
        CancelCalls();
        Owner.RemoveComponent(this);
    }
}
