using System.Collections;
using Engine;
using Lanes.Scripting;

namespace Lanes.Client;

public enum LocationState
{
    NotAllowed,
    TimeOut,
    Failed,
    Success,
}

/// <summary>Asks the host for one fix and tells a script the outcome, the longitude and the latitude.</summary>
public sealed class Location
{
    private const int MaxWaitSeconds = 20;

    private LuaFunction? m_End;

    public LocationState locationState { get; set; }

    private static ILocationService? Service => PlatformServices.Host?.Location;

    public bool IsUserEnable() => Service is { IsEnabledByUser: true };

    /// <summary>Of overlapping queries, the last function hears every outcome.</summary>
    public void Locate(LuaFunction? onEnd)
    {
        m_End = onEnd;
        SDKProxy.Instance.StartRoutine(Query());
    }

    public void OnLocatoinFinish(float longitude, float latitude) => m_End?.Invoke(locationState, longitude, latitude);

    private IEnumerator Query()
    {
        if (Service is not { IsEnabledByUser: true } service)
        {
            Finish(LocationState.NotAllowed);
            yield break;
        }

        service.Start();
        int waitsLeft = MaxWaitSeconds;
        for (; service.Status == LocationServiceStatus.Initializing && waitsLeft > 0; waitsLeft--)
            yield return Yielder.GetWaitSeconds(1);

        // The last wait ends the query, whatever the service says by then.
        if (waitsLeft == 0)
        {
            Debuger.LogError("Timed out!");
            Finish(LocationState.TimeOut);
        }
        else if (service.Status == LocationServiceStatus.Running)
            Finish(LocationState.Success, service.LastFix);
        else
        {
            // A service that stopped has no fix to give, any more than one that failed.
            Debuger.LogError("Unable to determine device location");
            Finish(LocationState.Failed);
        }
    }

    private void Finish(LocationState state, (float Longitude, float Latitude) fix = default)
    {
        locationState = state;
        OnLocatoinFinish(fix.Longitude, fix.Latitude);
    }
}
