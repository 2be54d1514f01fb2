using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace BundleBuilder;

/// <summary>
/// A build of the launcher that game modules are packed for: the output of <c>dotnet build</c> or
/// <c>dotnet publish</c> of the launcher program, as files of a folder or packed into its single-file program.
/// It names the runtime it runs on and carries, or names, every library a game module may use.
/// </summary>
public sealed class LauncherBuild
{
    public const string SystemLibrary = "Launcher";
    private const string Program = "Launcher.App";
    private const string RuntimeFramework = "Microsoft.NETCore.App";

    private readonly Dictionary<string, Func<byte[]>> _files;
    private readonly HashSet<string> _ownLibraries;
    private readonly string? _sharedRuntime;

    private LauncherBuild(string folder, Dictionary<string, Func<byte[]>> files, HashSet<string> ownLibraries,
        string targetFramework, string runtime, string? sharedRuntime)
    {
        Folder = folder;
        _files = files;
        _ownLibraries = ownLibraries;
        TargetFramework = targetFramework;
        Runtime = runtime;
        _sharedRuntime = sharedRuntime;
    }

    public string Folder { get; }

    /// <summary>The framework the launcher is compiled for, as a project names it: "net10.0".</summary>
    public string TargetFramework { get; }

    /// <summary>The runtime it runs on: "Microsoft.NETCore.App 10.0.12", with "(its own)" when the build carries it.</summary>
    public string Runtime { get; }

    /// <summary>Opens the build in <paramref name="folder"/>; refuses a folder that holds no launcher build.</summary>
    public static LauncherBuild Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"the launcher build {folder} is missing");
        var files = new Dictionary<string, Func<byte[]>>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.EnumerateFiles(folder)) files[Path.GetFileName(file)] = () => File.ReadAllBytes(file);
        // A single-file publish packs the libraries into the program itself.
        foreach (string program in new[] { Program, Program + ".exe" }.Select(p => Path.Combine(folder, p)).Where(File.Exists))
        {
            foreach (var (name, read) in SingleFileProgram.Files(program)) files.TryAdd(name, read);
        }
        if (!files.ContainsKey(SystemLibrary + ".dll"))
            throw new ArgumentException($"{folder} holds no launcher build: there is no {SystemLibrary}.dll in it, nor in a single-file {Program} program");
        if (!files.TryGetValue(Program + ".runtimeconfig.json", out Func<byte[]>? config))
            throw new ArgumentException($"the launcher build in {folder} has no {Program}.runtimeconfig.json, which names its runtime");

        using JsonDocument runtimeConfig = JsonDocument.Parse(config());
        JsonElement options = runtimeConfig.RootElement.GetProperty("runtimeOptions");
        string tfm = options.GetProperty("tfm").GetString()!;
        string version = FrameworkVersion(options, folder);
        HashSet<string> own = OwnLibraries(files, folder);
        if (files.ContainsKey("System.Private.CoreLib.dll"))
            return new LauncherBuild(folder, files, own, tfm, $"{RuntimeFramework} {version} (its own)", null);
        string shared = SharedRuntime(version, folder);
        return new LauncherBuild(folder, files, own, tfm, $"{RuntimeFramework} {Path.GetFileName(shared)}", shared);
    }

    /// <summary>The bytes of the library of this name the launcher runs with, or null when it has none.</summary>
    public byte[]? Library(string name)
    {
        if (_files.TryGetValue(name + ".dll", out Func<byte[]>? read)) return read();
        if (_sharedRuntime != null && File.Exists(Path.Combine(_sharedRuntime, name + ".dll")))
            return File.ReadAllBytes(Path.Combine(_sharedRuntime, name + ".dll"));
        return null;
    }

    /// <summary>Whether the library is the launcher's own (its projects and packages) rather than the runtime's.</summary>
    public bool IsOwnLibrary(string name) => _ownLibraries.Contains(name);

    private static string FrameworkVersion(JsonElement options, string folder)
    {
        // A self-contained build lists the frameworks it includes; a framework-dependent one names one or several.
        IEnumerable<JsonElement> frameworks =
            options.TryGetProperty("includedFrameworks", out JsonElement included) ? included.EnumerateArray()
            : options.TryGetProperty("frameworks", out JsonElement several) ? several.EnumerateArray()
            : options.TryGetProperty("framework", out JsonElement one) ? [one] : [];
        foreach (JsonElement f in frameworks)
        {
            if (f.GetProperty("name").GetString() == RuntimeFramework) return f.GetProperty("version").GetString()!;
        }
        throw new ArgumentException($"the launcher build in {folder} names no {RuntimeFramework} runtime");
    }

    private static HashSet<string> OwnLibraries(Dictionary<string, Func<byte[]>> files, string folder)
    {
        if (!files.TryGetValue(Program + ".deps.json", out Func<byte[]>? deps))
            throw new ArgumentException($"the launcher build in {folder} has no {Program}.deps.json, which lists its libraries");
        using JsonDocument doc = JsonDocument.Parse(deps());
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (JsonProperty target in doc.RootElement.GetProperty("targets").EnumerateObject())
        foreach (JsonProperty library in target.Value.EnumerateObject())
        {
            // A self-contained build lists the runtime as a library of its own kind.
            if (library.Name.StartsWith("runtimepack.", StringComparison.Ordinal)) continue;
            if (!library.Value.TryGetProperty("runtime", out JsonElement runtime)) continue;
            foreach (JsonProperty file in runtime.EnumerateObject()) own.Add(Path.GetFileNameWithoutExtension(file.Name));
        }
        return own;
    }

    /// <summary>
    /// The installed shared runtime a framework-dependent build starts on here: the latest patch of the version
    /// it names, as the .NET host picks it.
    /// </summary>
    private static string SharedRuntime(string version, string folder)
    {
        Version wanted = Version.Parse(version);
        string runtimes = Path.GetDirectoryName(RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar))!;
        string? best = Directory.EnumerateDirectories(runtimes)
            .Select(d => (Dir: d, Ok: Version.TryParse(Path.GetFileName(d), out Version? v), V: v))
            .Where(d => d.Ok && d.V!.Major == wanted.Major && d.V.Minor == wanted.Minor && d.V >= wanted)
            .OrderByDescending(d => d.V)
            .Select(d => d.Dir)
            .FirstOrDefault();
        return best ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
            "the launcher build in {0} runs on the shared runtime {1} {2}, which is not installed here: pack for a self-contained publish of the launcher, or install that runtime",
            folder, RuntimeFramework, version));
    }
}
