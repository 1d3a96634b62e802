namespace BattleManager;

/// <summary>A building on one of a lane's places. It does nothing itself: it is the lane's record of the place.</summary>
public sealed class BuildActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine)
{
    public Player? PayPlayer { get; set; }

    /// <summary>The gold paid for the building so far, upgrades included.</summary>
    public int CostGold { get; set; }

    /// <summary>The building has spawned a creature.</summary>
    public bool IsCreated { get; set; }
    public bool IsCreatedAfterUpgrade { get; set; }

    /// <summary>
    /// Who gets the next creature: -1 for the owner, a teammate's id, or <see cref="CommonDef.KingLinePlayerFlag"/>
    /// plus a guard slot.
    /// </summary>
    public int AssistPlayer { get; set; } = -1;

    public override void Destroy()
    {
        LeavePlay(leaveLine: false);
        ActorFactory.DeposeActor(this);
    }
}
