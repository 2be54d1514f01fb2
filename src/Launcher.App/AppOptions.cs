/*
 * Turns the argument list into one immutable record, or into null and an error text. Parse walks
 * the arguments once from left to right, gathers values in locals and checks how options combine
 * only after the walk. Program acts on the result in a fixed order: null, Help, Demo, then the run
 * itself. Parse accepts --demo like any other flag; it is Program that turns it down.
 */
namespace Launcher.App;

/// <summary>
/// The command line of the launcher and of the demo host, which runs the launcher on it; <see cref="Usage"/>
/// explains each option. --help asks for that text and nothing else.
/// </summary>
public sealed record AppOptions(bool Headless, string? ScreenshotPath, int Frames, bool Demo = false, bool QuitAfterHandover = false,
    bool Agree = false, bool Help = false)
{
    public const string DemoCommand = "dotnet run --project tools/DemoHost -- --demo";

    /// <summary>
    /// Both the starting value in Parse and the number shown in the usage text, so the two stay in
    /// step.
    /// </summary>
    private const int DefaultFrames = 60;

    /// <summary>One line per option, for the launcher or (<paramref name="demo"/>) for the demo host.</summary>
    public static string Usage(bool demo) => string.Join(Environment.NewLine,
        demo ? "usage: " + DemoCommand + " [OPTION]..." : "usage: Launcher.App [OPTION]...",
        "  --headless             run without a window; every question is printed with its text id",
        "  --quit-after-handover  exit once the game scene is in: 1 when the run failed, 3 when a question needed a player",
        "  --agree                agree to the user agreement before the start, for scripts and fresh save directories",
        demo
            ? "  --screenshot FILE      save the window to the PNG file FILE once the game scene has settled, then exit"
            : "  --screenshot FILE      save the window to the PNG file FILE after --frames frames, then exit",
        demo
            ? "  --frames N             taken and unused: the demo's screenshot waits for the game scene instead"
            : $"  --frames N             the frame --screenshot saves (default {DefaultFrames})",
        demo
            ? "  --demo                 run against the demo content, built and served here (the default of this host)"
            : "  --demo                 refused: the demo runs from its own host, " + DemoCommand,
        "  -h, --help             print this and exit");

    /// <returns>The options, or null with <paramref name="error"/> set.</returns>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool headless = false;
        bool demo = false;
        bool quit = false;
        bool agree = false;
        string? shot = null;
        var frames = DefaultFrames;
        error = null;
        // An index rather than foreach, because an option with a value also consumes the argument
        // after it.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--quit-after-handover":
                    quit = true;
                    break;
                case "--agree":
                    agree = true;
                    break;
                // Returns at once: flags read so far are dropped and later arguments go unchecked,
                // but an unknown option before --help still fails.
                case "--help" or "-h":
                    return new AppOptions(false, null, frames, Help: true);
                // As the last argument it fails this guard and reaches default, which reports it
                // as incomplete.
                case "--screenshot" when i + 1 < args.Count:
                    shot = args[++i];
                    break;
                // The value is tested before i moves, so "--frames 0" falls to default with i
                // still on the option, and the error names '--frames'.
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (headless && shot != null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }
        return new AppOptions(headless, shot, frames, demo, quit, agree);
    }
}
