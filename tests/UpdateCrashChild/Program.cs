using Launcher.Manifests;
using Engine;

// Installs the patches kc.(low+1) .. kc.last of a content tree into the data directory under DATA_ROOT,
// the way the patch loop does: unpack, raise the low version, merge and rewrite "version.json". It prints a
// line for each 64 KiB unpacked ("u"), before ("w") and after ("d") each manifest write, and "complete" at
// the end, so that a parent can kill it at varied points.
// With "rewrite" it does not end there: it merges the last patch again and rewrites the manifest over and
// over, printing "r" before each rewrite, so that a parent killing it at a random moment can land inside
// the file write itself rather than in building the text.
if (args.Length is not (4 or 5) || (args.Length == 5 && args[4] != "rewrite"))
{
    Console.Error.WriteLine("usage: UpdateCrashChild DATA_ROOT TREE_DIR KC LAST_PATCH [rewrite]");
    return 2;
}
string tree = args[1];
int kc = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
int last = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
bool rewrite = args.Length == 5;
EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = args[0] });

GameConfig local = ManifestJson.Read<GameConfig>(File.ReadAllText(Util.DataPath + "version.json"));
HotUpdate hot = new SceneObject("update").AddComponent<HotUpdate>();
hot.localGameConfig = local;
string PatchName(int n) => Path.Combine(tree, $"{kc}", $"{kc}.{n}");
for (int n = local.lowVersion + 1; n <= last; n++)
{
    string name = PatchName(n);
    hot.remoteGameConfig = ManifestJson.Read<GameConfig>(File.ReadAllText(name + ".json"));
    Volatile.Write(ref hot.progress2[0], 0);
    Task<bool> unpack = hot.ExtractZip(name + ".zip", Util.DataPath);
    int shown = 0;
    while (!unpack.IsCompleted)
    {
        int now = Volatile.Read(ref hot.progress2[0]);
        if (now - shown >= 64 * 1024)
        {
            shown = now;
            Console.WriteLine($"u {n} {now}");
        }
        await Task.Yield();
    }
    if (!await unpack) return 3;
    local.lowVersion = n;
    Console.WriteLine($"w {n}");
    hot.finish_update();
    Console.WriteLine($"d {n}");
}
if (rewrite)
{
    hot.remoteGameConfig = ManifestJson.Read<GameConfig>(File.ReadAllText(PatchName(last) + ".json"));
    for (long i = 0; ; i++)
    {
        Console.WriteLine($"r {i}");
        hot.finish_update();
    }
}
Console.WriteLine("complete");
return 0;
