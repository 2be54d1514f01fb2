using System.Reflection;

namespace Launcher.SaveFile.Nrbf;

/// <summary>
/// Resolves an assembly-qualified type name from a stored file among the libraries already loaded in the
/// process, by simple library name and ignoring versions. A name from a file never loads a library: the types
/// a save file may hold are all loaded before it is read.
/// </summary>
public static class LoadedTypeResolver
{
    private static readonly Assembly CoreAssembly = typeof(object).Assembly;

    public static Type? Find(string assemblyQualifiedName)
    {
        try
        {
            return Type.GetType(assemblyQualifiedName, FindAssembly, FindType, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    private static Assembly? FindAssembly(AssemblyName name)
    {
        // Files of earlier runtimes name the core library "mscorlib".
        if (name.Name is "mscorlib" or "netstandard" || name.Name == CoreAssembly.GetName().Name) return CoreAssembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(assembly.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase)) return assembly;
        }
        return null;
    }

    private static Type? FindType(Assembly? assembly, string name, bool ignoreCase) =>
        (assembly ?? CoreAssembly).GetType(name, throwOnError: false, ignoreCase);
}
