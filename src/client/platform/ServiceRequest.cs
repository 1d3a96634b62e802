namespace Lanes.Client;

/// <summary>A request to one of the outside services, whose answers are short texts.</summary>
internal static class ServiceRequest
{
    /// <summary>
    /// The least that an answer must bring in any <see cref="FloorSeconds"/> once it has begun. A server that sends a
    /// byte now and then never falls silent, and would keep its caller waiting for good; these answers are far shorter,
    /// and come whole within that time.
    /// </summary>
    public const long FloorBytes = 1024;

    /// <summary>
    /// Twice the silence that a request may keep. An answer of a few hundred bytes never brings <see cref="FloorBytes"/>
    /// in a window that it does not end in, so the window must hold all of it: a slow server that pauses midway for as
    /// long as the silence watch allows still answers within one.
    /// </summary>
    public const int FloorSeconds = 30;

    /// <summary>
    /// The window of a request whose caller lets the host stay silent for <paramref name="timeout"/> seconds (below 1 for
    /// the default): twice that silence, as <see cref="FloorSeconds"/> is of the default's, and never less, up to the
    /// longest window that an int holds.
    /// </summary>
    public static int FloorSecondsFor(int timeout) =>
        (int)Math.Clamp(2L * TesselWebRequestData.SilenceSeconds(timeout), FloorSeconds, int.MaxValue);

    public static void Get(string address, OnGetResponse? response, OnRequestError? error) =>
        WebRequest.Instance.SendMessage(For(address), response, error);

    /// <summary>Sent once, as JSON.</summary>
    public static void PostJson(string address, string json, OnGetResponse? response, OnRequestError? error) =>
        WebRequest.Instance.SendMessage(For(address, json), response, error);

    /// <summary>A GET, or with <paramref name="json"/> a POST of it.</summary>
    internal static TesselWebRequestData For(string address, string? json = null) =>
        new(address)
        {
            json = json,
            floorBytes = FloorBytes,
            floorSeconds = FloorSeconds,
        };
}
