using System.Text.Json;

namespace Launcher.Manifests;

/// <summary>
/// The members a fetched manifest must hold for the launcher to act on it. Reading fills an absent member
/// with its default, which for a fetched file would be taken as the server's word: a level manifest without
/// "lowVersion" would install low version 0, a batch description without "md5file" a level of no parts.
/// The installed "version.json" is not held to this; one that cannot be read means nothing is installed.
/// </summary>
public sealed class ManifestShape
{
    /// <summary>A big or middle level's "version.json": its versions become the installed ones.</summary>
    public static readonly ManifestShape Level = new(["bigVersion", "middleVersion", "lowVersion", "md5file"], []);

    /// <summary>A level's "zipfile.json": the parts are fetched by name and size, the unpacked total drives the bar.</summary>
    public static readonly ManifestShape Batch = new(["uncompresssize", "md5file"], ["size"]);

    /// <summary>A numbered patch manifest: its file list is merged; a missing digest means no check.</summary>
    public static readonly ManifestShape Patch = new(["md5file"], []);

    private readonly string[] _members;
    private readonly string[] _entryMembers;

    private ManifestShape(string[] members, string[] entryMembers)
    {
        _members = members;
        _entryMembers = entryMembers;
    }

    /// <summary>What <paramref name="root"/> lacks, or null when it holds every member; null or absent count alike.</summary>
    public string? Missing(JsonElement root)
    {
        // Anything but an object is left to the reader, which refuses it as malformed.
        if (root.ValueKind != JsonValueKind.Object) return null;
        foreach (string member in _members)
        {
            if (!Holds(root, member)) return "it has no \"" + member + "\"";
        }
        if (_entryMembers.Length == 0 || root.GetProperty("md5file") is not { ValueKind: JsonValueKind.Array } entries) return null;
        int i = 0;
        foreach (JsonElement entry in entries.EnumerateArray())
        {
            foreach (string member in _entryMembers)
            {
                if (entry.ValueKind == JsonValueKind.Object && !Holds(entry, member))
                    return "md5file entry " + i + " has no \"" + member + "\"";
            }
            i++;
        }
        return null;
    }

    private static bool Holds(JsonElement o, string member) =>
        o.TryGetProperty(member, out JsonElement value) && value.ValueKind != JsonValueKind.Null;
}
