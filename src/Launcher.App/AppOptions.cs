namespace Launcher.App;

/// <summary>
/// The command line: --headless (no window; each question is printed), --quit-after-handover (exit once the game
/// scene is in: 1 when the run failed, 3 when a question needed a player), --agree (the player agrees to the user
/// agreement, for scripts and fresh save directories), --screenshot FILE [--frames N] (save the window and exit; in
/// the demo, after the hand-over). --demo marks a run against the demo content, which only the demo host serves.
/// </summary>
public sealed record AppOptions(bool Headless, string? ScreenshotPath, int Frames, bool Demo = false, bool QuitAfterHandover = false,
    bool Agree = false)
{
    public const string Usage = "usage: Launcher.App [--headless] [--quit-after-handover] [--agree] [--screenshot FILE [--frames N]]";

    public const string DemoCommand = "dotnet run --project tools/DemoHost -- --demo [--headless] [--quit-after-handover] [--agree] [--screenshot FILE]";

    /// <returns>The options, or null with <paramref name="error"/> set.</returns>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool headless = false;
        bool demo = false;
        bool quit = false;
        bool agree = false;
        string? shot = null;
        var frames = 60;
        error = null;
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
                case "--screenshot" when i + 1 < args.Count:
                    shot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        if (headless && shot != null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }
        return new AppOptions(headless, shot, frames, demo, quit, agree);
    }
}
