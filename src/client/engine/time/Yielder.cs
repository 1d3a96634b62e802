/*
 * Keeps one wait object per distinct duration, so that routines waiting equally long share it
 * instead of allocating.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Wait objects that routines share.</summary>
public static class Yielder
{
    /// <summary>
    /// Nothing is removed, so each new duration adds a lasting entry.
    /// </summary>
    private static readonly Dictionary<float, Wait> waitSecondsDict = [];

    public static Wait endOfFrame => Wait.EndOfFrame;

    public static Wait fixedUpdate => Wait.FixedStep;

    public static Wait GetWaitSeconds(float time)
    {
        if (!waitSecondsDict.TryGetValue(time, out Wait? wait))
            waitSecondsDict[time] = wait = Wait.Seconds(time);
        return wait;
    }
}
