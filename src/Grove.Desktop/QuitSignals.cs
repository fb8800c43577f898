using System.Runtime.InteropServices;

namespace Grove.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C, <c>kill</c>) ask the game to quit the way
/// closing the window does: the hosts see <see cref="Requested"/>, finish the frame and quit with the
/// game's quit hooks, so the record is stored.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    private QuitSignals()
    {
    }

    public bool Requested => requested;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every desktop has every signal.
            }
        }

        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        // The game quits by itself, in its own time.
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
