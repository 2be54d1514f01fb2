/*
 * Times two stages of reading a text table separately, the load and the decoding of cells, and
 * prints time and allocation for each. BuildTable makes the UTF-8 bytes once and a single
 * TextAsset over them serves the whole run, while Measure creates a new dbcl on every call. The
 * samples must be sorted before the report, which picks median and minimum by index.
 */
using Launcher.Records;
using System.Diagnostics;
using System.Text;
using Engine;

// Parses a generated 100,000-row text table (id + seven language columns) the way the launcher does at
// start-up: one pass over the bytes for the cell offsets, then the id and one text cell of every row.
const int Rows = 100_000;
// Odd, so that index 15 / 2 = 7 of the sorted samples is the true median, with seven on either
// side.
const int Runs = 15;

byte[] table = BuildTable(Rows);
EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxPlayer });
var asset = new TextAsset("t_lang", table);

// Warm-up: JIT and first-touch costs stay out of the figures.
Measure(asset);

var parse = new List<double>();
var lookup = new List<double>();
long parseBytes = 0, lookupBytes = 0;
for (int i = 0; i < Runs; i++)
{
    var (p, l, pa, la) = Measure(asset);
    parse.Add(p);
    lookup.Add(l);
    // Overwritten each time, so the report shows the last run's allocation, not a median.
    parseBytes = pa;
    lookupBytes = la;
}
parse.Sort();
lookup.Sort();

Console.WriteLine($"table: {Rows:N0} rows x 8 columns, {table.Length / 1048576.0:F1} MiB");
Console.WriteLine($"load_txt (one pass, offsets only): median {parse[Runs / 2]:F1} ms, min {parse[0]:F1} ms, " +
                  $"{table.Length / 1048576.0 / (parse[Runs / 2] / 1000):F0} MiB/s, {parseBytes / 1048576.0:F1} MiB allocated");
Console.WriteLine($"decode id + text of every row: median {lookup[Runs / 2]:F1} ms, min {lookup[0]:F1} ms, " +
                  $"{lookupBytes / 1048576.0:F1} MiB allocated");
return;

static (double ParseMs, double LookupMs, long ParseAlloc, long LookupAlloc) Measure(TextAsset asset)
{
    // Counts this thread only; anything allocated on another thread would be missing from the
    // figures.
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    var t = new dbcl();
    t.load_txt(asset, -1, false);
    double parseMs = sw.Elapsed.TotalMilliseconds;
    long a1 = GC.GetAllocatedBytesForCurrentThread();

    sw.Restart();
    var map = new Dictionary<string, string>(t.get_y());
    for (int r = 0; r < t.get_y(); r++) map.TryAdd(t.get(0, r), t.get(3, r));
    double lookupMs = sw.Elapsed.TotalMilliseconds;
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    // TryAdd skips a repeated id silently, which leaves the map smaller than the row count and
    // ends the benchmark here.
    if (map.Count != t.get_y()) throw new InvalidOperationException("rows lost");
    return (parseMs, lookupMs, a1 - a0, a2 - a1);
}

static byte[] BuildTable(int rows)
{
    var sb = new StringBuilder();
    sb.Append("id\tzh\ttw\ten\tja\tko\tfr\tde\n");
    sb.Append("header\t-\t-\t-\t-\t-\t-\t-\n");
    for (int r = 0; r < rows; r++)
    {
        // Ids run from 10000 to 109999 without repeats, which the row count check in Measure
        // relies on.
        sb.Append(10000 + r).Append('\t')
          .Append("文本").Append(r).Append('\t')
          .Append("文本").Append(r).Append('\t')
          .Append("Text number ").Append(r).Append("{nn}second line\t")
          .Append("テキスト").Append(r).Append('\t')
          .Append("텍스트").Append(r).Append('\t')
          .Append("Texte ").Append(r).Append('\t')
          .Append("Text ").Append(r).Append('\n');
    }
    return Encoding.UTF8.GetBytes(sb.ToString());
}
