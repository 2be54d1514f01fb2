using Launcher.Logging;
using System.Text;

public partial class Util
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The whole file as text (encoding from its byte-order mark, UTF-8 without one); "" when it does not exist.</summary>
    public static string ReadFile(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    /// <summary>Writes <paramref name="str"/> as the whole file, UTF-8 without a byte-order mark; a failure is logged.</summary>
    public static void WriteFile(string file, string str)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Utf8NoBom.GetBytes(str));
            stream.Flush();
        }
        catch (Exception e)
        {
            DebugHelperL.Log(file + ":" + e);
        }
    }

    /// <summary>Like <see cref="WriteFile"/>, writing asynchronously; the task completes normally even when the write fails.</summary>
    public static async Task WriteFileAsync(string file, string str)
    {
        try
        {
            await using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read, 4096, useAsync: true);
            await stream.WriteAsync(Utf8NoBom.GetBytes(str));
            await stream.FlushAsync();
        }
        catch (Exception e)
        {
            DebugHelperL.Log(file + ":" + e);
        }
    }

    /// <summary>
    /// Writes one "key:value" line per entry, in the map's order, with line feeds in values written as "{nn}",
    /// the text tables' line-break marker. A failure is logged; the lines written before it stay.
    /// </summary>
    public static void save_file(string path, Dictionary<string, string> dict)
    {
        try
        {
            using var writer = new StreamWriter(path, append: false, Utf8NoBom);
            foreach (var (key, value) in dict)
            {
                writer.Write(key + ":" + value.Replace("\n", "{nn}"));
                writer.WriteLine();
            }
        }
        catch (Exception e)
        {
            DebugHelperL.Log(e.ToString());
        }
    }
}
