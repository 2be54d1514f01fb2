using System.Reflection;

namespace Engine.Modules;

/// <summary>A code module loaded in the process, with its short name.</summary>
public sealed record LoadedModule(string ShortName, Assembly Assembly);
