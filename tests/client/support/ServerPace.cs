using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Moves a test's clock on by so much each time more of an answer to one path has left the server, so that a floor on
/// what an answer brings in a while is met or missed by the answer's own pace, whatever the machine's load.
/// </summary>
internal sealed class ServerPace(WebServer server, string path, SteppedClock clock, TimeSpan each)
{
    private long sent = server.SentTo(path);

    /// <summary>The pieces seen so far.</summary>
    public int Pieces { get; private set; }

    /// <summary>Called at every step of the test's wait.</summary>
    public void Follow()
    {
        if (server.SentTo(path) is var now && now != sent)
        {
            (sent, Pieces) = (now, Pieces + 1);
            clock.Advance(each);
        }
    }
}
