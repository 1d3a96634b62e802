using System.Text;
using System.Text.Json;
using System.Web;

namespace Lanes.Peers;

/// <summary>A request as the server received it.</summary>
/// <param name="Target">The path and the query, as they were sent.</param>
public sealed record Request(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string Path => Uri.UnescapeDataString(Target.Split('?')[0]);

    /// <summary>A decoded field of the query or of the posted form.</summary>
    public string? this[string name] =>
        HttpUtility.ParseQueryString(Target.Split('?', 2).ElementAtOrDefault(1) ?? "")[name]
        ?? HttpUtility.ParseQueryString(Body)[name];
}

/// <param name="Location">Where a redirect leads.</param>
public sealed record Reply(byte[] Body, int Status = 200, string? Location = null)
{
    public static Reply NotFound { get; } = new([], 404);

    public static Reply Redirect(string location) => new([], 302, location);

    public static Reply Text(string text) => new(Encoding.UTF8.GetBytes(text));

    public static Reply Json(object value) => new(JsonSerializer.SerializeToUtf8Bytes(value));
}

/// <summary>The ways in which a server or a network lets a client down.</summary>
public enum Fault
{
    None,
    NotFound,

    /// <summary>The right length, with one byte changed.</summary>
    Corrupt,

    /// <summary>Half the body, and then the connection closes.</summary>
    Cut,

    /// <summary>Half the body, and then nothing until the faults are cleared.</summary>
    Stall,

    /// <summary>No answer at all until the faults are cleared.</summary>
    Silence,

    /// <summary>No answer until the faults are cleared, and then the whole of it.</summary>
    Late,

    /// <summary>The body without a stated length, and after it filler without end, until the client gives up.</summary>
    Flood,

    /// <summary>As <see cref="Flood"/>, under a stated length far above the body's.</summary>
    Overstate,

    /// <summary>
    /// A stated length of <see cref="WebServer.TrickleLength"/>, and then one byte every
    /// <see cref="WebServer.TrickleInterval"/> until the faults are cleared or the client gives up.
    /// </summary>
    Trickle,

    /// <summary>
    /// The body without a stated length, <see cref="WebServer.DribblePiece"/> bytes every
    /// <see cref="WebServer.DribbleInterval"/>, and then the end of the connection.
    /// </summary>
    Dribble,
}
