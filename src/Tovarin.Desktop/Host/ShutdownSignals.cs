using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Host;

/// <summary>
/// SIGTERM, SIGHUP and SIGINT end the frame loop instead of the process, so the window closes and the
/// player record is written: .NET would otherwise stop the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not every system has every signal; the others still stop the loop cleanly.
            }
        }
    }

    /// <summary>The signal that asked to stop, or 0.</summary>
    public int Received => _received;

    public bool StopRequested => _received != 0;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
