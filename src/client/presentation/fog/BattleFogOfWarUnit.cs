using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>An object's presence in the fog: it may light its lane, and is told whether it can be seen.</summary>
public sealed class BattleFogOfWarUnit : Component
{
    public event Action<bool>? visiableAction;

    /// <summary>Whether it lights its lane.</summary>
    public bool unveil { get; set; }

    /// <summary>It is of the side that looks, and so carries its lane's view on when it walks into the home ahead.</summary>
    public bool ownSide { get; set; }

    /// <summary>Its cell at the last recomputation.</summary>
    public int index { get; internal set; } = int.MinValue;

    public Vector3 Position() => Transform.Position;

    public void UpdateVisable(bool visible)
    {
        if (BattleFogOfWar.Instance)
            visiableAction?.Invoke(visible);
    }

    protected override void OnEnabled() => BattleFogOfWar.Instance?.AddFogUnit(this);

    protected override void OnDisabled() => BattleFogOfWar.Instance?.RemoveFogUnit(this);
}
