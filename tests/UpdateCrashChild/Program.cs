using Engine;

// Installs the patches kc.(low+1) .. kc.last of a content tree into the data directory under DATA_ROOT,
// the way the patch loop does: unpack, raise the low version, merge and rewrite "version.json". It prints a
// line for each 64 KiB unpacked ("u"), before ("w") and after ("d") each manifest write, and "complete" at
// the end, so that a parent can kill it at varied points.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: UpdateCrashChild DATA_ROOT TREE_DIR KC LAST_PATCH");
    return 2;
}
string tree = args[1];
int kc = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
int last = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = args[0] });

GameConfig local = ManifestJson.Read<GameConfig>(File.ReadAllText(Util.DataPath + "version.json"));
HotUpdate hot = new SceneObject("update").AddComponent<HotUpdate>();
hot.localGameConfig = local;
for (int n = local.lowVersion + 1; n <= last; n++)
{
    string name = Path.Combine(tree, $"{kc}", $"{kc}.{n}");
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
Console.WriteLine("complete");
return 0;
