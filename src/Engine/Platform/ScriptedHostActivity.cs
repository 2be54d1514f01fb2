/*
 * Plays the host by looking up an answer under the method's name and queuing each call with its
 * arguments. A test registers answers, installs the instance as HostActivity.Current, and
 * afterwards reads the recorded calls. Concurrent collections allow calls from several threads.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>A host for tests: answers methods by name and records every call.</summary>
public sealed class ScriptedHostActivity : IHostActivity
{
    private readonly ConcurrentDictionary<string, Func<object?[], object?>> _answers = new();
    private readonly ConcurrentQueue<(string Method, object?[] Args)> _calls = new();

    public IReadOnlyList<(string Method, object?[] Args)> Calls => _calls.ToArray();

    /// <summary>Answers <paramref name="method"/> with a fixed value.</summary>
    public ScriptedHostActivity Answer(string method, object? value)
    {
        _answers[method] = _ => value;
        return this;
    }

    /// <summary>Answers <paramref name="method"/> by running <paramref name="answer"/> (which may also throw).</summary>
    public ScriptedHostActivity Answer(string method, Func<object?[], object?> answer)
    {
        _answers[method] = answer;
        return this;
    }

    public T? Call<T>(string method, params object?[] args)
    {
        // Queued before the answer runs, so a call whose answer throws is still recorded.
        _calls.Enqueue((method, args));
        // A method without an answer gives the default: 0 for int, null for string.
        if (!_answers.TryGetValue(method, out var answer)) return default;
        var value = answer(args);
        if (value is null) return default;
        if (value is T typed) return typed;
        // Converts an answer of another type, such as int 5 requested as long. The nullable
        // wrapper is removed first because ChangeType cannot convert to int?.
        return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Call(string method, params object?[] args)
    {
        _calls.Enqueue((method, args));
        if (_answers.TryGetValue(method, out var answer)) answer(args);
    }

    /// <summary>
    /// Evaluated on enumeration, so calls made before then are included; Calls is a snapshot.
    /// </summary>
    public IEnumerable<object?[]> CallsOf(string method) => _calls.Where(c => c.Method == method).Select(c => c.Args);
}
