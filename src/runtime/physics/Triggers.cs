/*
 * Finds the overlapping pairs in each physics step and tells the listeners on both objects what
 * changed. Update first collects all pairs, then reports exits, and only then stays and enters.
 * The two static lists carry the state from one step to the next, and Forget empties it without
 * any exit calls.
 */
namespace Lanes.Runtime;

/// <summary>A component that hears of overlaps between a collider of its object and another, one of them a trigger.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }

    /// <summary>At each later fixed step of the overlap.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>Also when the other was disabled or destroyed.</summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>Compares the overlaps of each fixed step with those of the step before.</summary>
internal static class Triggers
{
    private static List<(Collider, Collider)> _overlaps = [];
    private static List<(Collider, Collider)> _previous = [];

    public static void Update()
    {
        (_previous, _overlaps) = (_overlaps, _previous);
        // After the swap this list holds the pairs from two steps ago, so its storage is used
        // again.
        _overlaps.Clear();
        foreach (var collider in Physics.Colliders)
            if (collider.IsTrigger)
                FindOverlaps(collider);

        foreach (var pair in _previous)
            if (!_overlaps.Contains(pair))
                TellBoth(pair, static (listener, other) => listener.OnTriggerExit(other));
        foreach (var pair in _overlaps)
            if (_previous.Contains(pair))
                TellBoth(pair, static (listener, other) => listener.OnTriggerStay(other));
            else
                TellBoth(pair, static (listener, other) => listener.OnTriggerEnter(other));
    }

    /// <summary>
    /// New lists, not cleared ones, so that a reset from within a listener does not break a loop
    /// over the old ones.
    /// </summary>
    public static void Forget() => (_overlaps, _previous) = ([], []);

    private static void FindOverlaps(Collider trigger)
    {
        foreach (var other in Physics.Colliders)
        {
            // Two triggers would find each other twice. With ids 3 and 7 only the turn of 3 adds
            // the pair, as (3, 7), and this same order in each step lets Contains match it.
            var foundFromItsSide = other.IsTrigger && other.InstanceId < trigger.InstanceId;
            if (!foundFromItsSide && other.SceneObject != trigger.SceneObject && trigger.Overlaps(other))
                _overlaps.Add((trigger, other));
        }
    }

    private static void TellBoth((Collider One, Collider Other) pair, Action<ITriggerListener, Collider> call)
    {
        Tell(pair.One, pair.Other, call);
        Tell(pair.Other, pair.One, call);
    }

    private static void Tell(Collider own, Collider other, Action<ITriggerListener, Collider> call)
    {
        // Works on a copy, so a listener may add or remove components of its object during the
        // calls.
        using var components = Scratch<Component>.Borrow();
        components.Items.AddRange(own.SceneObject.Components);
        foreach (var component in components.Span)
        {
            try
            {
                if (component is ITriggerListener listener && component.IsActiveAndEnabled)
                    call(listener, other);
            }
            catch (Exception exception)
            {
                // Caught for each listener, so that one failure does not keep the others from
                // hearing.
                EngineLog.Exception(exception, component);
            }
        }
    }
}
