using System.Runtime.InteropServices;

namespace Fireline.Desktop;

/// <summary>
/// A request to stop after the current frame, so that a run ends the normal way (last screenshot, store
/// listing, store closed). <see cref="OnInterrupt"/> raises it on the first Ctrl+C or SIGTERM; a second
/// one ends the process at once.
/// </summary>
public sealed class StopSignal : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public static StopSignal OnInterrupt()
    {
        var signal = new StopSignal();
        signal.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, signal.Handle));
        signal.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal.Handle));
        return signal;
    }

    public bool Requested => requested;

    public void Request() => requested = true;

    void Handle(PosixSignalContext context)
    {
        if (requested) return;
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
