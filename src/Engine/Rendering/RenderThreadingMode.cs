namespace Engine.Rendering;

/// <summary>Where drawing commands are issued: on the main thread itself, or handed to a render thread.</summary>
public enum RenderThreadingMode
{
    Direct,
    SingleThreaded,
    MultiThreaded,
}
