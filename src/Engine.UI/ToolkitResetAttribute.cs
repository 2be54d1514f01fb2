namespace Engine.UI;

/// <summary>
/// Marks the static, parameterless method that puts its type's process-wide toolkit state back to a clean start;
/// <see cref="UIToolkit.Reset"/> calls every marked method of the toolkit.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
internal sealed class ToolkitResetAttribute : Attribute;
