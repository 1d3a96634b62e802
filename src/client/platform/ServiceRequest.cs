namespace Lanes.Client;

/// <summary>A request to one of the outside services, whose answers are short texts.</summary>
internal static class ServiceRequest
{
    /// <summary>
    /// The least that an answer must bring in any <see cref="TesselWebRequestData.FloorSeconds"/> once it has begun. A
    /// server that sends a byte now and then never falls silent, and would keep its caller waiting for good; these
    /// answers are far shorter, and come whole within that time.
    /// </summary>
    public const long FloorBytes = 1024;

    public static void Get(string address, OnGetResponse? response, OnRequestError? error) =>
        WebRequest.Instance.SendMessage(new TesselWebRequestData(address) { floorBytes = FloorBytes }, response, error);

    /// <summary>Sent once, as JSON.</summary>
    public static void PostJson(string address, string json, OnGetResponse? response, OnRequestError? error) =>
        WebRequest.Instance.SendMessage(
            new TesselWebRequestData(address) { json = json, floorBytes = FloorBytes },
            response,
            error
        );
}
