namespace Lanes.Client;

public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>A device's means of finding out where it is.</summary>
public interface ILocationService
{
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>In degrees; valid while the service is running.</summary>
    (float Longitude, float Latitude) LastFix { get; }

    void Start();
}
