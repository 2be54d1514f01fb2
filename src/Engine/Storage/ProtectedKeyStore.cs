using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// The device's protected key storage: named random keys, each in a file of its own in a per-user folder that
/// only the user can open. The folder lies outside the application's data folders, so a copied or uploaded
/// save file does not carry the key that protects it.
/// </summary>
public static class ProtectedKeyStore
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string? _folder;

    /// <summary>Where the keys live; settable so that tests and hosts can place them.</summary>
    public static string Folder
    {
        get => _folder ??= Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            Platform.ProductName.Length == 0 ? "Launcher" : Platform.ProductName,
            "keys");
        set => _folder = value;
    }

    /// <summary>
    /// The key of that name, or null when there is none of that length. A key that is there but cannot be read
    /// (no rights, not a file, a link that leads nowhere) fails with the I/O error.
    /// </summary>
    public static byte[]? Find(string name, int length)
    {
        try
        {
            var key = File.ReadAllBytes(PathOf(name));
            return key.Length == length ? key : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The key of that name; a new random one is made when there is none or the stored one is damaged. A key that
    /// cannot be read is not replaced, since it may still protect values: that fails as <see cref="Find"/> does.
    /// </summary>
    public static byte[] GetOrCreate(string name, int length)
    {
        var key = Find(name, length);
        if (key is not null) return key;
        key = RandomNumberGenerator.GetBytes(length);
        CreateFolder();
        string path = PathOf(name);
        byte[] made = key;
        try
        {
            AtomicFile.Write(path, stream => stream.Write(made), KeyFile with { Overwrite = false });
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another start made the key first: use that one, unless it is the damaged key this replaces.
            var existing = Find(name, length);
            if (existing is not null) return existing;
            AtomicFile.Write(path, stream => stream.Write(made), KeyFile);
            return key;
        }
    }

    // Owner-only from its creation on: the key is never readable by others, not even while it is written.
    private static readonly AtomicFileOptions KeyFile = new() { UnixCreateMode = OwnerOnlyFile };

    private static void CreateFolder()
    {
        // On Windows the per-user profile folder's access list already keeps other users out.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else Directory.CreateDirectory(Folder, OwnerOnlyFolder);
    }

    private static string PathOf(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException("not a key name: " + name, nameof(name));
        }
        return Path.Combine(Folder, name + ".key");
    }
}
