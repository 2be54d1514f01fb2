namespace Engine;

/// <summary>The host application around the client (the Android activity): methods called by name.</summary>
public interface IHostActivity
{
    T? Call<T>(string method, params object?[] args);

    void Call(string method, params object?[] args);
}
