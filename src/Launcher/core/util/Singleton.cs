using System;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Threading;

/// <summary>
/// A process-wide instance of a plain class, made on the first read from any thread. The factory runs at
/// most once; if it fails, every read fails with that same error instead of trying again.
/// </summary>
public class Singleton<T> where T : class
{
    private static readonly Lazy<T> _instance = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => _instance.Value;

    protected Singleton()
    {
    }

    private static T Create()
    {
        try
        {
            return (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The constructor's own error is the useful one; Lazy keeps it for every later read.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
