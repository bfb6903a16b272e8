using System.Runtime.InteropServices;

namespace Gobble.Engine;

/// <summary>
/// Turns the signals that end a desktop program (the session logging out or shutting down, Ctrl+C in a terminal, the
/// terminal closing) into the application's quit, so the run ends the way closing the window does: at the end of
/// the frame, with everything saved on the way out. A second signal while that is under way ends the process at once.
/// </summary>
public sealed class QuitOnTermination : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Application _application;

    public QuitOnTermination(Application application)
    {
        _application = application;
        foreach (var signal in Signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal ends the program its own way.
            }
        }
    }

    // On a thread of the runtime's: only the quit flag is touched here, the frame loop does the rest.
    private void OnSignal(PosixSignalContext context)
    {
        if (_application.IsQuitRequested) return;
        context.Cancel = true;
        Log.Info($"Asked to end ({context.Signal}): saving and closing.");
        _application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
