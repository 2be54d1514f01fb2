namespace Launcher.Modules;

/// <summary>A downloaded code module whose file is not the one the installed manifest names; it was not loaded.</summary>
public sealed class CodeModuleRejectedException(string message) : Exception(message);
