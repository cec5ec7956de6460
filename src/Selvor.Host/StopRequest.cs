using System.Runtime.InteropServices;

namespace Selvor.Host;

/// <summary>
/// A stop asked from outside the game: SIGTERM, or SIGINT from the terminal. The frame loops end
/// after the frame in hand, so the host saves and writes its summary as after a normal last frame.
/// A second signal while stopping is not held back: a stuck stop can still be ended.
/// </summary>
internal sealed class StopRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public bool Requested => requested;

    public void Request() => requested = true;

    /// <summary>A stop request that the process's termination and interrupt signals set.</summary>
    public static StopRequest FromSignals()
    {
        var stop = new StopRequest();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                stop.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (stop.requested) return;
                    context.Cancel = true;
                    stop.Request();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return stop;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
