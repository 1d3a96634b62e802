using System.Runtime.CompilerServices;

namespace Lanes.Tests;

/// <summary>Waits for another thread or process, with patience enough for a busy machine.</summary>
internal static class Eventually
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    public static void Holds(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Assert.True(SpinWait.SpinUntil(condition, Patience), $"This never held: {what}");

    /// <summary>Takes a step before each look at the condition.</summary>
    public static void Holds(
        Action step,
        Func<bool> condition,
        [CallerArgumentExpression(nameof(condition))] string what = ""
    ) =>
        Holds(
            () =>
            {
                step();
                return condition();
            },
            what
        );
}
