using Lanes.Peers;

namespace Lanes.Client.Tests;

/// <summary>A host with the services that a desktop lacks. It notes its calls as "method(arguments)".</summary>
internal sealed class PhoneHost : IAppHost, ILocationService
{
    public List<string> Calls { get; } = [];

    public ILocationService Location => this;

    public bool IsEnabledByUser { get; set; } = true;

    public bool CanDecrypt { get; set; } = true;

    public LocationServiceStatus Status { get; set; }

    public (float Longitude, float Latitude) LastFix
    {
        get => fixReadings++ > 0 && LaterFix is { } later ? later : field;
        set;
    } = (116.5f, 39.75f);

    /// <summary>The fix from the second reading on, as a service whose fix comes in between readings has.</summary>
    public (float Longitude, float Latitude)? LaterFix { get; set; }

    private int fixReadings;

    /// <summary>What starting the location service throws, as a host that was denied its permission may.</summary>
    public Exception? StartFailure { get; set; }

    public void Start() => Status = StartFailure is null ? LocationServiceStatus.Initializing : throw StartFailure;

    public string? Call(string method, object?[] args)
    {
        if (method == "getAESDecrypt")
            return CanDecrypt ? GuestCipher.Decrypt((string)args[0]!) : throw new InvalidOperationException("No key.");

        Calls.Add($"{method}({string.Join(", ", args)})");
        return null;
    }
}
