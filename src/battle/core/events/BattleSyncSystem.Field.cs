/*
 * Reports the battle's progress and the objects on its map: rounds, buildings, gods, diamonds,
 * towers, kings and guards. Every method goes through Broadcast, so both sides receive the same
 * facts and the recording gets them too. The methods only report; the caller changes the battle
 * itself and passes in the result. Buildings are named by placement index and player, diamonds by
 * map type and group, so these must agree between the event that introduces a thing and the later
 * ones about it.
 */
namespace BattleManager;

// The course of the battle, and what stands on the field.
public sealed partial class BattleSyncSystem
{
    /// <summary>Closes a step in which the actors ran.</summary>
    public void UpdateEndEvent() => Broadcast(BattleEventType.BattleUpdateEnd, payload: null);

    /// <summary>
    /// The round is written as one byte, so only 0 to 255 can be told apart.
    /// </summary>
    public void ShowRoundTipsEvent(int round) => Broadcast(BattleEventType.ShowRoundTips, Payload().AddByte(round));

    /// <summary>Only the low byte of the god's id travels.</summary>
    public void BattleEndEvent(GroupDef loseGroup, int deadGodID) =>
        Broadcast(BattleEventType.BattleEnd, Payload().AddByte((int)loseGroup).AddByte(deadGodID));

    public void CreateBuildingEvent(int placementIndex, int buildingID, int playerID) =>
        Broadcast(
            BattleEventType.CreateBuilding,
            Payload().AddByte(placementIndex).AddInt32(buildingID).AddByte(playerID)
        );

    public void UpgradeBuildingEvent(int placementIndex, int buildingID, int playerID) =>
        Broadcast(
            BattleEventType.UpgradeBuilding,
            Payload().AddByte(placementIndex).AddInt32(buildingID).AddByte(playerID)
        );

    /// <summary>
    /// Sent under the SellBuilding type whatever the cause, so a reader cannot tell a sale from
    /// another removal. The building's id is left out, as the placement index and player identify
    /// it.
    /// </summary>
    public void DestroyBuildingEvent(int placementIndex, int playerID) =>
        Broadcast(BattleEventType.SellBuilding, Payload().AddByte(placementIndex).AddByte(playerID));

    public void GodInitEvent(
        int godID,
        GroupDef group,
        MapType mapType,
        int level,
        int diamondID,
        int hpRatio,
        int atkRatio
    ) =>
        Broadcast(
            BattleEventType.GodInit,
            Payload()
                .AddInt32(godID)
                .AddByte((int)group)
                .AddByte((int)mapType)
                .AddByte(level)
                .AddInt32(diamondID)
                .AddInt32(hpRatio)
                .AddInt32(atkRatio)
        );

    /// <summary>
    /// Marks only upgrades that take time. GodArea returns before this call when the player's
    /// FastUpgrade is set, so a reader must accept a finished upgrade that had no start.
    /// </summary>
    public void StartUpgradeDiamond(MapType mapType, GroupDef group) =>
        Broadcast(BattleEventType.StartUpgradeDiamond, Payload().AddByte((int)mapType).AddByte((int)group));

    /// <summary>
    /// GodArea calls this after it has retired the old god and set up the next, so the actor id is
    /// the new god's and the reader can move over to it.
    /// </summary>
    public void UpgradeDiamondEvent(MapType mapType, GroupDef group, int actorID) =>
        Broadcast(
            BattleEventType.UpgradeDiamond,
            Payload().AddByte((int)mapType).AddByte((int)group).AddInt32(actorID)
        );

    public void InitDiamondEvent(MapType mapType, GroupDef group, int diamondID, int level) =>
        Broadcast(
            BattleEventType.InitDiamond,
            Payload().AddByte((int)mapType).AddByte((int)group).AddInt32(diamondID).AddByte(level)
        );

    public void DiamondHitEvent(MapType mapType, GroupDef group, int actorID, int hp, int baseDamage) =>
        Broadcast(
            BattleEventType.DiamondHit,
            Payload().AddByte((int)mapType).AddByte((int)group).AddInt32(actorID).AddInt32(hp).AddInt32(baseDamage)
        );

    /// <summary>
    /// The tower's height is dropped, whereas InitKingEvent sends the king's position with it.
    /// </summary>
    public void CreateTowerEvent(Actor towerActor, Vector3 pos, MapType mapType) =>
        Broadcast(
            BattleEventType.CreateTower,
            Payload()
                .AddInt32(towerActor.ActorID)
                .AddInt32(towerActor.DataID)
                .AddByte((int)towerActor.MyGroup)
                .AddVector3(Grounded(pos))
                .AddByte((int)mapType)
        );

    public void BreakTowerEvent(MapType mapType, GroupDef group) =>
        Broadcast(BattleEventType.BreakTower, Payload().AddByte((int)mapType).AddByte((int)group));

    public void InitKingEvent(Actor actor, Vector3 pos) =>
        Broadcast(
            BattleEventType.InitKingEvent,
            Payload().AddInt32(actor.ActorID).AddInt32(actor.DataID).AddByte((int)actor.MyGroup).AddVector3(Exact(pos))
        );

    /// <summary>
    /// Has the same payload layout as GuardState, the snapshot's record of a guard, so a change to
    /// one concerns the other.
    /// </summary>
    public void RefreshGuardEvent(int playerID, int pos, int dataID, int level) =>
        Broadcast(
            BattleEventType.RefreshGuardEvent,
            Payload().AddByte(playerID).AddByte(pos).AddInt32(dataID).AddInt32(level)
        );

    public void GuardAttackEvent(GroupDef group) =>
        Broadcast(BattleEventType.GuardAttack, Payload().AddByte((int)group));

    public void SendAIBuildLevel(int level) => Broadcast(BattleEventType.AIBuildLevel, Payload().AddInt32(level));
}
