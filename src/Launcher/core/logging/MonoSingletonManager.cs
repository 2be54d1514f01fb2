using Engine;

/// <summary>Base of scene components of which the one live instance is found by type.</summary>
public abstract class MonoSingletonManager<T> : Component where T : Component
{
    protected static T? instance;

    protected MonoSingletonManager()
    {
    }

    /// <summary>The stored live component, searched for again while there is none; never creates one.</summary>
    public static T? GetInstance()
    {
        if (instance is null || instance.IsDestroyed)
            instance = FindFirst<T>();
        return instance;
    }

    /// <summary>Any destroyed component of the class clears the stored one, so the next lookup searches again.</summary>
    protected override void OnDestroy()
    {
        instance = null;
    }
}
