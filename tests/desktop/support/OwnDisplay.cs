using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>
/// An X display of its own for one run of the game, so that runs side by side never click into each other's window:
/// the mouse, the focus and the search for a window by its title are each the display's.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly Process server;
    private int ended;

    public OwnDisplay()
    {
        // The server takes the first free number and writes it to the descriptor that it is given once it takes clients;
        // without a reset it stays up between one client and the next. It ends when its input closes, so that it goes
        // with the tests also when they are killed.
        server = Process.Start(
            new ProcessStartInfo(
                "sh",
                [
                    "-c",
                    """Xvfb -displayfd 1 -screen 0 2560x1440x24 -nolisten tcp -noreset & read -r _; kill $!; wait $!""",
                ]
            )
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }
        )!;
        Task<string> complaints = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Patience) || number.Result is not { Length: > 0 } taken)
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display. It said:\n{complaints.Result}");
        }
        Name = ":" + taken.Trim();
    }

    /// <summary>The display's name, as the DISPLAY variable gives it.</summary>
    public string Name { get; } = "";

    /// <summary>Has a program that is yet to start use the display, or the one that the tests have when there is none.</summary>
    public static ProcessStartInfo Lend(OwnDisplay? display, ProcessStartInfo start)
    {
        if (display is not null)
            start.Environment["DISPLAY"] = display.Name;
        return start;
    }

    /// <summary>Ends the server, as a player's display ends under the programs on it; again, it does nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref ended, 1) == 1)
            return;
        server.StandardInput.Close();
        if (!server.WaitForExit(Patience))
            server.Kill(entireProcessTree: true);
        server.WaitForExit();
        server.Dispose();
    }
}
