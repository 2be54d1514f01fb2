/*
 * Runs one of four builds, chosen by the number of arguments and, except in the two-argument
 * layout form, by the first word. Each branch sets the list of written paths and the output
 * folder, which the shared ending reports. The exit code is 0 on success, 1 for a failure caught
 * below and 2 when the arguments fit no form.
 */
using BundleBuilder;
using ContentBuilder;

const string Usage = "usage: bundle-builder LAYOUT.json OUTPUT_DIR\n" +
                     "       bundle-builder module MODULE.dll SCENE.json LAUNCHER_BUILD_DIR BIG_LEVEL_DIR\n" +
                     "       bundle-builder content CONTENT_DIR OUTPUT_DIR [--res-url URL]\n" +
                     "       bundle-builder demo CONTENT_DIR CHANNEL_ID RES_URL";

try
{
    IReadOnlyList<string> written;
    string output;
    if (args.Length is 3 or 5 && args[0] == "content")
    {
        ContentDefinition def = ContentDefinition.Load(Path.Combine(args[1], "content.json"));
        if (args.Length == 5)
        {
            // Thrown inside the try, so a wrong option name prints the usage with exit code 1, not
            // 2.
            if (args[3] != "--res-url") throw new ArgumentException(Usage);
            // Must precede the build, which copies this value into the server list in place of the
            // one from content.json.
            def.ResUrl = args[4];
        }
        written = ContentTreeWriter.Build(def, args[1], args[2]);
        output = args[2];
    }
    else if (args.Length == 5 && args[0] == "module")
    {
        LauncherBuild build = LauncherBuild.Open(args[3]);
        List<BundleDefinition> bundles = GameModulePacker.Bundles(Path.GetFileName(args[1]), File.ReadAllBytes(args[1]),
            File.ReadAllBytes(args[2]), build);
        Console.WriteLine($"packing {args[1]} for the launcher build in {build.Folder} ({build.TargetFramework}, {build.Runtime})");
        written = BundleSetWriter.Build(bundles, args[4]);
        output = args[4];
    }
    else if (args.Length == 4 && args[0] == "demo")
    {
        // The sample game module travels next to this program, built with it.
        string modules = Path.Combine(AppContext.BaseDirectory, "demo");
        // The URL, args[3], is passed before the channel id, args[2], the reverse of their
        // command-line order.
        written = DemoContent.WriteContent(args[1], args[3], args[2],
            File.ReadAllBytes(Path.Combine(modules, "gamecode.dll")), File.ReadAllBytes(Path.Combine(modules, "game_main.scene.json")));
        output = args[1];
    }
    else if (args.Length == 2)
    {
        written = BundleSetWriter.Build(BundleLayout.Load(args[0]), args[1]);
        output = args[1];
    }
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    // Only files whose bytes changed are written, so the list says what a rebuild changed.
    foreach (string path in written) Console.WriteLine(path);
    // An empty list is still a success and returns 0.
    if (written.Count == 0) Console.WriteLine($"nothing changed in {output}");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException
                              or KeyNotFoundException or InvalidOperationException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("bundle-builder: " + e.Message);
    return 1;
}
