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

    public (float Longitude, float Latitude) LastFix => (116.5f, 39.75f);

    public void Start() => Status = LocationServiceStatus.Initializing;

    public string? Call(string method, object?[] args)
    {
        if (method == "getAESDecrypt")
            return CanDecrypt ? GuestCipher.Decrypt((string)args[0]!) : throw new InvalidOperationException("No key.");

        Calls.Add($"{method}({string.Join(", ", args)})");
        return null;
    }
}
