/*
 * Reports cooperation within a side: votes to give up, help with buildings and soldiers, and the
 * gains from talents. TellSide limits votes, answers, assist gold and talents to the player's
 * group, AssistApplyEvent reaches one player, and assisted buildings and soldiers are broadcast,
 * so the enemy sees them too. All three ways end in SaveBattleEvent, so a recording holds these
 * events as well.
 */
namespace BattleManager;

// Votes, assists and team talents.
public sealed partial class BattleSyncSystem
{
    /// <summary>
    /// The player's id is written as an Int32 here but as a byte in GiveUpOperat.
    /// </summary>
    public void StartGiveUp(Player player) =>
        TellSide(player, BattleEventType.StartGiveUp, Payload().AddInt32(player.ID));

    /// <summary>
    /// Agreement travels as the byte 1, refusal as 0.
    /// </summary>
    public void GiveUpOperat(Player player, bool isAgree) =>
        TellSide(player, BattleEventType.GiveUpOperate, Payload().AddByte(player.ID).AddByte(isAgree ? 1 : 0));

    /// <summary>
    /// The builder comes before the owner in the payload. Both are single bytes, so swapping them
    /// would still encode and would quietly name the wrong player.
    /// </summary>
    public void AssitBuildingEvent(int placementIndex, int buildingID, int buildPlayerID, int ownPlayerID) =>
        Broadcast(
            BattleEventType.AssitBuilding,
            Payload().AddByte(placementIndex).AddInt32(buildingID).AddByte(buildPlayerID).AddByte(ownPlayerID)
        );

    public void UpgradeAssitBuildingEvent(int placementIndex, int buildingID, int buildPlayerID, int ownPlayerID) =>
        Broadcast(
            BattleEventType.UpgradeAssitBuilding,
            Payload().AddByte(placementIndex).AddInt32(buildingID).AddByte(buildPlayerID).AddByte(ownPlayerID)
        );

    /// <summary>
    /// Leaves out the building's id; the placement index and the two players identify it.
    /// </summary>
    public void SellAssitBuildingEvent(int placementIndex, int buildPlayerID, int ownPlayerID) =>
        Broadcast(
            BattleEventType.SellAssitBuilding,
            Payload().AddByte(placementIndex).AddByte(buildPlayerID).AddByte(ownPlayerID)
        );

    /// <summary>
    /// Uses the same reasons as GoldChangeEvent but adds the player's id, because the whole side
    /// receives it and must know whose gold is meant.
    /// </summary>
    public void AssistGoldChangeEvent(Player player, int gold, eGoldChange type) =>
        TellSide(
            player,
            BattleEventType.AssistGoldChange,
            Payload().AddByte(player.ID).AddInt32(gold).AddByte((int)type)
        );

    public void SyncAssistSoilder(int playerID, int placeID, int targetID) =>
        Broadcast(BattleEventType.SyncAssistSoilder, Payload().AddByte(playerID).AddInt32(placeID).AddByte(targetID));

    /// <summary>Shows a player the request of the ally with the given id.</summary>
    public void AssistApplyEvent(Player player, int playerID, int type, int placeID) =>
        SaveBattleEvent(
            For(
                SyncType.MyPerson,
                player,
                BattleEventType.AssistApply,
                Payload().AddByte(playerID).AddByte(type).AddByte(placeID)
            )
        );

    /// <summary>Type 1 answers an offer of soldiers, type 2 a request for them.</summary>
    public void DealAssistEvent(int type, Player player, int senderID, bool isAgree, int placeID) =>
        TellSide(
            player,
            BattleEventType.DealAssistEvent,
            Payload().AddByte(type).AddByte(player.ID).AddByte(senderID).AddByte(isAgree ? 1 : 0).AddByte(placeID)
        );

    public void SyncBreakGold(Player player, int gold) =>
        TellSide(player, BattleEventType.SyncBreakGold, Payload().AddByte(player.ID).AddInt32(gold));

    public void SyncGoldTalentEvent(Player player, int gold) =>
        TellSide(player, BattleEventType.SyncGoldTalent, Payload().AddByte(player.ID).AddInt32(gold));

    /// <summary>
    /// Two players are named: the one whose side is told, and the one in ownPlayerID, who does not
    /// affect the receivers.
    /// </summary>
    public void SyncCreatureTalentEvent(Player player, int ownPlayerID, int buildID) =>
        TellSide(
            player,
            BattleEventType.SyncCreatureTalent,
            Payload().AddByte(player.ID).AddByte(ownPlayerID).AddInt32(buildID)
        );

    public void SyncMagicTalentEvent(Player player, int magicID) =>
        TellSide(player, BattleEventType.SyncMagicTalent, Payload().AddByte(player.ID).AddInt32(magicID));
}
