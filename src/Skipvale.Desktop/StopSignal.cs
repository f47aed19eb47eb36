using System.Runtime.InteropServices;

namespace Skipvale.Desktop;

/// <summary>
/// Turns the first interrupt or termination signal (Ctrl+C in the terminal, <c>kill</c>) into a
/// request to end the run the ordinary way, so that its report and recording are still written; a
/// second signal ends the program at once.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] m_registrations;
    private volatile bool m_requested;

    private StopSignal()
    {
        m_registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    /// <summary>Whether a signal asked the run to end.</summary>
    public bool requested => m_requested;

    public static StopSignal Listen() => new();

    private void Handle(PosixSignalContext context)
    {
        if (m_requested) return;
        m_requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in m_registrations) registration.Dispose();
    }
}
