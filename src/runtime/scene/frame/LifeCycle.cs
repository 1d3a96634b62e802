/*
 * Components enter through Join, wait among the newcomers until StartNewcomers gives them their
 * Start call, then sit in one roster for each repeating call they take. CallAll walks such a
 * roster, while Broadcast goes over the components found in the scenes. Both deliver through Call,
 * which logs an exception and goes on.
 */
using System.Runtime.ExceptionServices;

namespace Lanes.Runtime;

internal enum LifeCall
{
    // The calls that repeat come first: they number the rosters.
    FixedStep,
    Frame,
    LateFrame,
    Start,
    Destroy,
    Focus,
    Blur,
    Pause,
    Resume,
    Quit,
    ParentChanged,
    ChildrenChanged,
}

/// <summary>Delivers life-cycle calls, so that one component's exception never costs another its call.</summary>
internal static class LifeCycle
{
    /// <summary>
    /// Indexed by FixedStep, Frame and LateFrame, 0 to 2: a fourth repeating call needs a fourth
    /// roster.
    /// </summary>
    private static readonly Roster<Component>[] Repeating = [new(), new(), new()];
    private static readonly Roster<Component> Newcomers = new();

    public static void Join(Component component)
    {
        if (!component.HasStarted)
        {
            Newcomers.Add(component);
            return;
        }
        foreach (var call in component.RepeatingCalls)
            Repeating[(int)call].Add(component);
    }

    public static void Leave(Component component)
    {
        Newcomers.Remove(component);
        foreach (var call in component.RepeatingCalls)
            Repeating[(int)call].Remove(component);
    }

    public static void StartNewcomers()
    {
        // A Start call may bring in newcomers that the walk under way does not visit, so it walks
        // again until none are left.
        while (Newcomers.Count > 0)
        {
            foreach (var component in Newcomers)
            {
                // HasStarted is set before Join, which would otherwise queue the component again.
                // Start comes last, so that a Leave during it also clears the repeating rosters.
                Newcomers.Remove(component);
                component.HasStarted = true;
                Join(component);
                Call(component, LifeCall.Start);
            }
        }
    }

    public static void CallAll(LifeCall call)
    {
        StartNewcomers();
        foreach (var component in Repeating[(int)call])
            Call(component, call);
    }

    public static void Broadcast(LifeCall call)
    {
        foreach (var component in Scene.FindAll<Component>())
            if (component is { IsAwake: true, IsDying: false })
                Call(component, call);
    }

    public static void Call(Component component, LifeCall call)
    {
        try
        {
            component.Receive(call);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, component);
        }
    }

    /// <summary>Wakes, enables or disables each component as its state asks, and can pass on the first failure.</summary>
    public static void Settle(ReadOnlySpan<Component> components, bool rethrow)
    {
        ExceptionDispatchInfo? first = null;
        foreach (var component in components)
        {
            try
            {
                component.Settle();
            }
            catch (Exception exception)
            {
                // With rethrow, the first failure is held back unlogged and thrown once all have
                // settled; later ones are logged.
                if (rethrow && first is null)
                    first = ExceptionDispatchInfo.Capture(exception);
                else
                    EngineLog.Exception(exception, component);
            }
        }
        first?.Throw();
    }
}
