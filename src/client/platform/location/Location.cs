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
    private const float MaxLongitude = 180;
    private const float MaxLatitude = 90;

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

    // The host's service may throw at any call: one that was refused its permission, or lost, is asked no more. The
    // script hears one outcome, whatever the service did, and only the service's failures are caught on its way.
    private IEnumerator Query()
    {
        var finding = new Finding();
        for (IEnumerator steps = Look(finding); Advance(steps, finding); )
            yield return steps.Current;
        locationState = finding.State;
        OnLocatoinFinish(finding.Fix.Longitude, finding.Fix.Latitude);
    }

    private static IEnumerator Look(Finding finding)
    {
        if (Service is not { IsEnabledByUser: true } service)
        {
            finding.State = LocationState.NotAllowed;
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
            finding.State = LocationState.TimeOut;
        }
        else if (service.Status == LocationServiceStatus.Running && service.LastFix is var fix && IsOnEarth(fix))
            (finding.State, finding.Fix) = (LocationState.Success, fix);
        else
        {
            // A service that stopped has no fix to give, any more than one that failed or named no place on Earth.
            Debuger.LogError("Unable to determine device location");
            finding.State = LocationState.Failed;
        }
    }

    private static bool Advance(IEnumerator steps, Finding finding)
    {
        try
        {
            return steps.MoveNext();
        }
        catch (Exception error)
        {
            bool denied = error is UnauthorizedAccessException or System.Security.SecurityException;
            // Its kind alone: the service's own text may say where the player is.
            Debuger.LogError("Unable to determine device location: {0}", error.GetType().Name);
            finding.State = denied ? LocationState.NotAllowed : LocationState.Failed;
            return false;
        }
    }

    private static bool IsOnEarth((float Longitude, float Latitude) fix) =>
        Math.Abs(fix.Longitude) <= MaxLongitude && Math.Abs(fix.Latitude) <= MaxLatitude;

    /// <summary>What one query found; a place only with success.</summary>
    private sealed class Finding
    {
        public LocationState State { get; set; }

        public (float Longitude, float Latitude) Fix { get; set; }
    }
}
