using BundleBuilder;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: bundle-builder LAYOUT.json OUTPUT_DIR");
    return 2;
}
try
{
    foreach (string path in BundleSetWriter.Build(BundleLayout.Load(args[0]), args[1])) Console.WriteLine(path);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException
                              or KeyNotFoundException or InvalidOperationException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("bundle-builder: " + e.Message);
    return 1;
}
