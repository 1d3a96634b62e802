namespace Game.Component;

/// <summary>An object's place in the order of its effect, which a <see cref="UIEffectDepth"/> above it applies.</summary>
public sealed class UIEffectOrder : Lanes.Runtime.Component
{
    public int Order;

    /// <summary>Whether graphics that get a canvas of their own can still be clicked.</summary>
    public bool RaycastTarget;
}
