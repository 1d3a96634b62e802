namespace Lanes.Base;

/// <summary>Lets one process run the application more than once, each time from a clean start.</summary>
public static class Singletons
{
    private static Action? forget;

    /// <summary>Drops every plain singleton without calling a hook; the next access creates it anew.</summary>
    public static void ForgetAll() => forget?.Invoke();

    internal static void Track(Action forgetOne)
    {
        lock (typeof(Singletons))
            forget += forgetOne;
    }
}
