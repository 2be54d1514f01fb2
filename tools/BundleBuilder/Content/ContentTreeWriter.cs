using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Xml;
using BundleBuilder;

namespace ContentBuilder;

/// <summary>
/// Writes a download-server tree from a content folder. Under the output folder (the remote base URL):
/// <code>
/// serverlist.xml                     remote configuration naming the targets, the patch series and the base URL
/// B/version.json, B/zipfile.json     big level manifest and batch description
/// B/big.B.i.zip                      big level archive parts
/// B/M/...                            the middle level, alike (parts middle.B.M.i.zip)
/// kc/kc.n.json, kc/kc.n.zip          patch n: manifest (themd5 = archive MD5 in upper case) and archive
/// </code>
/// Archives hold their entries in name order with a fixed time stamp, so the same content gives the same bytes,
/// and a file is written only when its bytes changed.
/// </summary>
public static class ContentTreeWriter
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Builds the tree; returns the files written because their bytes changed, in tree order, serverlist.xml last.</summary>
    public static IReadOnlyList<string> Build(ContentDefinition def, string contentDir, string outputDir)
    {
        var written = new List<string>();
        int targetMiddle = def.Middle?.Version ?? def.Big?.MiddleVersion ?? 0;
        int? lastLevelLow = def.Middle?.LowVersion ?? def.Big?.LowVersion;

        if (def.Big is { } big)
        {
            string dir = Path.Combine(outputDir, Num(def.ResourceVersion));
            WriteLevel(Path.Combine(contentDir, big.Folder), dir, $"big.{Num(def.ResourceVersion)}", def.PartSize,
                new VersionManifest { bigVersion = def.ResourceVersion, middleVersion = big.MiddleVersion, lowVersion = big.LowVersion, themd5 = "" },
                written);
        }
        if (def.Middle is { } middle)
        {
            string dir = Path.Combine(outputDir, Num(def.ResourceVersion), Num(middle.Version));
            WriteLevel(Path.Combine(contentDir, middle.Folder), dir,
                $"middle.{Num(def.ResourceVersion)}.{Num(middle.Version)}", def.PartSize,
                new VersionManifest { bigVersion = def.ResourceVersion, middleVersion = middle.Version, lowVersion = middle.LowVersion, themd5 = "" },
                written);
        }

        int? highestPatch = null;
        if (def.Patches is { } patches)
        {
            foreach ((int n, string folder) in NumberedFolders(Path.Combine(contentDir, patches)))
            {
                WritePatch(def, targetMiddle, n, folder, outputDir, written);
                highestPatch = n;
            }
        }

        if (def.Notice is { } notice && NoticeWriter.Write(notice, contentDir, outputDir, out string noticePath)) written.Add(noticePath);

        int targetLow = def.TargetLow ?? highestPatch ?? lastLevelLow ?? 0;
        string serverList = Path.Combine(outputDir, def.ServerList);
        if (QuietFile.Write(serverList, s => WriteServerList(def, targetMiddle, targetLow, s))) written.Add(serverList);
        return written;
    }

    private static void WriteLevel(string sourceDir, string levelDir, string partPrefix, long partSize, VersionManifest manifest,
        List<string> written)
    {
        Directory.CreateDirectory(levelDir);
        List<(string Relative, string Full)> files = ListFiles(sourceDir);
        var batch = new PartBatch();
        int start = 0;
        for (int part = 0; start < files.Count; part++)
        {
            // Whole files per part; a part closes once it holds at least the part size.
            int end = start;
            long bytes = 0;
            while (end < files.Count && (end == start || bytes < partSize)) bytes += new FileInfo(files[end++].Full).Length;
            string name = $"{partPrefix}.{Num(part)}.zip";
            string path = Path.Combine(levelDir, name);
            if (WriteZip(path, files.GetRange(start, end - start))) written.Add(path);
            long length = new FileInfo(path).Length;
            batch.md5file.Add(new ManifestEntry { name = name, size = length, md5 = ManifestText.Md5Of(path) });
            batch.size += length;
            batch.uncompresssize += bytes;
            start = end;
        }
        manifest.md5file.AddRange(Entries(files, manifest.bigVersion, manifest.lowVersion));
        WriteJson(Path.Combine(levelDir, "version.json"), ManifestText.Write(manifest), written);
        WriteJson(Path.Combine(levelDir, "zipfile.json"), ManifestText.Write(batch), written);
    }

    private static void WritePatch(ContentDefinition def, int targetMiddle, int n, string sourceDir, string outputDir,
        List<string> written)
    {
        string kc = Num(def.Kc);
        string dir = Path.Combine(outputDir, kc);
        Directory.CreateDirectory(dir);
        List<(string Relative, string Full)> files = ListFiles(sourceDir);
        string zip = Path.Combine(dir, $"{kc}.{Num(n)}.zip");
        if (WriteZip(zip, files)) written.Add(zip);
        var manifest = new VersionManifest
        {
            bigVersion = def.ResourceVersion,
            middleVersion = targetMiddle,
            lowVersion = n,
            themd5 = ManifestText.Md5Of(zip).ToUpperInvariant(),
        };
        manifest.md5file.AddRange(Entries(files, def.ResourceVersion, n));
        WriteJson(Path.Combine(dir, $"{kc}.{Num(n)}.json"), ManifestText.Write(manifest), written);
    }

    private static IEnumerable<ManifestEntry> Entries(List<(string Relative, string Full)> files, int highver, int lowver) =>
        files.Select(f => new ManifestEntry
        {
            name = f.Relative,
            size = new FileInfo(f.Full).Length,
            md5 = ManifestText.Md5Of(f.Full),
            highver = highver,
            lowver = lowver,
        });

    private static bool WriteZip(string path, List<(string Relative, string Full)> files) =>
        QuietFile.Write(path, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            foreach (var (relative, full) in files)
            {
                ZipArchiveEntry entry = zip.CreateEntry(relative, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using Stream target = entry.Open();
                using FileStream source = File.OpenRead(full);
                source.CopyTo(target);
            }
        });

    private static void WriteJson(string path, string json, List<string> written)
    {
        if (QuietFile.WriteBytes(path, Utf8NoBom.GetBytes(json))) written.Add(path);
    }

    /// <summary>
    /// Lists files at any depth with forward slashes, which become the names in both archives and
    /// manifests. Ordinal order does not vary with the machine's culture, which keeps the split
    /// into parts stable. A missing folder throws instead of passing for an empty one.
    /// </summary>
    private static List<(string Relative, string Full)> ListFiles(string dir)
    {
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"content folder {dir} is missing");
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(dir, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .ToList();
    }

    private static IEnumerable<(int N, string Folder)> NumberedFolders(string dir)
    {
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"patch folder {dir} is missing");
        var result = new List<(int, string)>();
        foreach (string sub in Directory.EnumerateDirectories(dir))
        {
            string name = Path.GetFileName(sub);
            // NumberStyles.None refuses signs and spaces, and numbers too large for an int fail to
            // parse. Comparing with Num(n) refuses leading zeros: "01" parses as 1 but is not "1",
            // so two folders can't claim the same patch.
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || Num(n) != name)
                throw new FormatException($"patch folder {sub}: the name must be a low version (1, 2, ...)");
            result.Add((n, sub));
        }
        // Sorting by number puts 9 before 10, which sorting by name would reverse.
        return result.OrderBy(r => r.Item1);
    }

    private static void WriteServerList(ContentDefinition def, int targetMiddle, int targetLow, Stream stream)
    {
        var settings = new XmlWriterSettings { Indent = true, Encoding = Utf8NoBom, CloseOutput = false };
        using XmlWriter w = XmlWriter.Create(stream, settings);
        w.WriteStartElement("root");

        w.WriteStartElement("channellist");
        foreach (Dictionary<string, string> channel in def.Channels) Element(w, "channel", channel);
        w.WriteEndElement();

        // The base URL gets "/" + version appended by the client, so it must not end with one.
        string resUrl = def.ResUrl.TrimEnd('/');
        w.WriteStartElement("versionlist");
        var version = new Dictionary<string, string>
        {
            ["ver"] = Num(def.ResourceVersion),
            ["ab_version"] = Num(targetLow),
            ["asset_high_ver"] = Num(def.Kc),
            ["middle_ver"] = Num(targetMiddle),
            ["res_url"] = resUrl,
        };
        foreach (var (key, value) in def.VersionAttributes) version[key] = value;
        var elements = new List<Dictionary<string, string>> { version };
        // The patch series takes its target low version from the element of its own number.
        if (def.Kc >= 1 && def.Kc != def.ResourceVersion)
            elements.Add(new Dictionary<string, string> { ["ver"] = Num(def.Kc), ["ab_version"] = Num(targetLow) });
        foreach (Dictionary<string, string> earlier in def.EarlierBuilds) AddEarlierBuild(def, earlier, elements);
        foreach (Dictionary<string, string> element in elements) Element(w, "version", element);
        w.WriteEndElement();

        w.WriteStartElement("serverlist");
        foreach (Dictionary<string, string> server in def.Servers) Element(w, "server", server);
        w.WriteEndElement();

        w.WriteEndElement();
    }

    /// <summary>
    /// An earlier launcher build reads only the element of its own number. With a higher "high_ver" it asks the
    /// player to update instead of finding no configuration and giving up its installed content. The patch
    /// series' element of the same number is the same element to it, so the two are written as one.
    /// </summary>
    private static void AddEarlierBuild(ContentDefinition def, Dictionary<string, string> earlier, List<Dictionary<string, string>> elements)
    {
        if (!earlier.TryGetValue("ver", out string? verText) ||
            !int.TryParse(verText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ver))
            throw new FormatException("an earlier build needs \"ver\", the resource version of that launcher build");
        if (ver >= def.ResourceVersion)
            throw new FormatException($"earlier build {Num(ver)}: an earlier build's version must be below this one, {Num(def.ResourceVersion)}");
        Dictionary<string, string>? element = elements.Find(e => e["ver"] == Num(ver));
        if (element == null)
        {
            element = new Dictionary<string, string> { ["ver"] = Num(ver) };
            elements.Add(element);
        }
        element.TryAdd("high_ver", Num(def.ResourceVersion));
        foreach (var (key, value) in earlier)
        {
            if (key != "ver") element[key] = value;
        }
    }

    private static void Element(XmlWriter w, string name, Dictionary<string, string> attributes)
    {
        w.WriteStartElement(name);
        // The writer escapes the values, but the keys must be valid XML attribute names.
        foreach (var (key, value) in attributes) w.WriteAttributeString(key, value);
        w.WriteEndElement();
    }

    /// <summary>
    /// Gives the one spelling of a number used in paths, file names and attributes, and the one
    /// NumberedFolders checks folder names against.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
