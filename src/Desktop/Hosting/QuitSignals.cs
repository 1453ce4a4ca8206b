using System.Runtime.InteropServices;

namespace Gemfall.Desktop;

/// <summary>
/// SIGTERM (a logout, a service manager) and Ctrl+C end the game through its normal quit, on the
/// engine's thread: the frame loop sees the request, stops, and the quit handlers and the last
/// log lines run as when the window is closed.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = [];
    volatile string? _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true; // not the runtime's abrupt exit: the loop ends the game itself
                    _received = context.Signal.ToString();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // this system has no such signal
            }
        }
    }

    /// <summary>The signal that asked the game to quit ("SIGTERM"), or null.</summary>
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
