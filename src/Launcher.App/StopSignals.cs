using System.Runtime.InteropServices;
using Engine;

namespace Launcher.App;

/// <summary>
/// Ctrl+C and a service manager's stop end the run the way the client quits: at the end of a frame, with the
/// preferences saved and the window closed; the exit code is the one a shell gives a process a signal ended, so
/// an interrupted run never reads as one that handed over. Code of the game module that ends the process
/// outright (Environment.Exit) still leaves the preferences saved.
/// </summary>
internal static class StopSignals
{
    // Kept for the whole process: a registration that is collected stops handling its signal.
    private static PosixSignalRegistration[]? _registrations;

    public static void Install()
    {
        if (_registrations != null) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SavePreferences();
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, 130)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, 143)),
        ];
    }

    private static void Stop(PosixSignalContext context, int exitCode)
    {
        context.Cancel = true;
        // A quit already under way keeps the exit code it chose.
        EngineRuntime.Post(() =>
        {
            if (!Platform.QuitRequested) Platform.Quit(exitCode);
        });
    }

    private static void SavePreferences()
    {
        try { Preferences.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("preferences not saved: " + e.Message); }
    }
}
