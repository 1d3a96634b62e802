using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>How far a moving effect goes in a frame.</summary>
internal static class Flight
{
    /// <summary>
    /// Toward a point by at most the speed's distance in this frame, without passing it. A distance that is none, less
    /// than none, or no number (an endless speed in a paused frame gives one) moves nothing: the point would be left
    /// behind, or the effect put nowhere for good.
    /// </summary>
    public static Vector3 Toward(Vector3 from, Vector3 to, float speed)
    {
        float step = speed * FrameTime.Delta;
        return step > 0 ? from.MoveTowards(to, step) : from;
    }
}
