using System.Diagnostics.CodeAnalysis;

namespace Lanes.Runtime;

/// <summary>
/// Anything that the engine can destroy. A destroyed object compares equal to null, so a stale reference reads as
/// absent. <c>?.</c>, <c>??</c> and <c>is null</c> bypass that: put <c>OrNull()</c> in front of them.
/// </summary>
public abstract class EngineObject
{
    private static int _lastId;

    public int InstanceId { get; } = Interlocked.Increment(ref _lastId);

    [NotSerialized]
    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>True from the first clean-up call on; the object still tests as present until the last has run.</summary>
    internal bool IsDying { get; set; }

    /// <summary>Destroys the object late in this frame, or in the frame when the scaled delay has passed.</summary>
    public void Destroy(float delaySeconds = 0)
    {
        if (!IsDying)
            Graveyard.Schedule(this, delaySeconds);
    }

    public void DestroyNow()
    {
        if (IsDying)
            return;
        IsDying = true;
        TearDown();
        IsDestroyed = IsDying;
    }

    /// <summary>Cleans up, or refuses by clearing <see cref="IsDying"/>.</summary>
    private protected abstract void TearDown();

    public static bool operator ==(EngineObject? left, EngineObject? right) =>
        ReferenceEquals(left.OrNull(), right.OrNull());

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? value) => value is { IsDestroyed: false };

    // Identity, even once destroyed, so that a dead key can still be removed from a collection.
    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public sealed override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The object, or a true null once it is destroyed.</summary>
    public static T? OrNull<T>(this T? value)
        where T : EngineObject => value is { IsDestroyed: false } ? value : null;
}
