/*
 * Tells players about gold, cards, battle power and purchases, with the receivers chosen per
 * event. The makers build a record through For, which asks GetSyncPlayers who may hear it; the
 * sending methods pass such a record to SaveBattleEvent, which puts it in both the live and the
 * video list. A magic purchase is told to the player's side, while magic used, science and titles
 * go to everyone. Tips and chat are added to the live list directly.
 */
namespace BattleManager;

// A player's gold, cards and purchases. The makers give their event back, for snapshots, instead of sending it.
public sealed partial class BattleSyncSystem
{
    /// <summary>
    /// With MyPerson the record for player 3 has the receivers [3]; with NullGroup it has none.
    /// </summary>
    public SyncEvent CreateGoldChangeEvent(SyncType syncType, Player player, int nowGold, eGoldChange type) =>
        For(syncType, player, BattleEventType.GoldChange, Payload().AddInt32(nowGold).AddByte((int)type));

    public SyncEvent CreateMyBattlePowerEvent(SyncType syncType, Player player) =>
        For(
            syncType,
            player,
            BattleEventType.SyncMyBattlePower,
            Payload().AddByte(player.ID).AddInt32(player.BattlePower)
        );

    public SyncEvent CreateCardChangeNumEvent(Player player, int changeNum, int armyNum) =>
        For(SyncType.MyPerson, player, BattleEventType.ChangeCardNum, Payload().AddByte(changeNum).AddByte(armyNum));

    /// <summary>
    /// A null player is allowed: rules relative to a player then give an empty receiver list, but
    /// the record is still made.
    /// </summary>
    public SyncEvent CreateRefreshCardEvent(SyncType syncType, Player? player, string cardString) =>
        For(syncType, player, BattleEventType.RefreshCard, Payload().AddString(cardString));

    public SyncEvent CreateNextCardEvent(SyncType syncType, Player? player, string nextString) =>
        For(syncType, player, BattleEventType.NextCard, Payload().AddString(nextString));

    /// <summary>
    /// EnemyGroup is taken from the given player's point of view, so the foes receive this player's
    /// power. Telling the player's own side takes a separate call to SyncMyBattlePower.
    /// </summary>
    public void SyncEnemyBattlePower(Player player) =>
        SaveBattleEvent(
            For(
                SyncType.EnemyGroup,
                player,
                BattleEventType.SyncEnemyBattlePower,
                Payload().AddByte(player.ID).AddInt32(player.BattlePower)
            )
        );

    /// <summary>
    /// Kept to the player's side, so the enemy gets no notice of the purchase; UseMagicEvent, in
    /// contrast, goes to everyone.
    /// </summary>
    public void BuyMagicEvent(Player player, int indexID, int magicID) =>
        TellSide(player, BattleEventType.BuyMagic, Payload().AddByte(player.ID).AddByte(indexID).AddInt32(magicID));

    public void UseMagicEvent(Player player, int magicID, int lineID, int index) =>
        Broadcast(
            BattleEventType.UseMagic,
            Payload().AddByte(player.ID).AddInt32(magicID).AddByte(lineID).AddByte(index)
        );

    /// <summary>Also announces a hero talent, by its id.</summary>
    public void BuyScienceEvent(Player player, int scienceID) =>
        Broadcast(BattleEventType.BuyScience, Payload().AddByte(player.ID).AddInt32(scienceID));

    public void GoldChangeEvent(Player player, int nowGold, eGoldChange type) =>
        SaveBattleEvent(CreateGoldChangeEvent(SyncType.MyPerson, player, nowGold, type));

    public void SyncMyBattlePower(Player player) => SaveBattleEvent(CreateMyBattlePowerEvent(SyncType.MyGroup, player));

    public void SyncCardChangeNum(Player player, int changeNum, int armyNum) =>
        SaveBattleEvent(CreateCardChangeNumEvent(player, changeNum, armyNum));

    /// <summary>
    /// If the lookup yields null, the record goes into both lists without receivers, so no player
    /// is named in it though a recording still holds it.
    /// </summary>
    public void RefreshCardEvent(int playerID, string cardString) =>
        SaveBattleEvent(CreateRefreshCardEvent(SyncType.MyPerson, _battle.GetPlayer(playerID), cardString));

    public void NextCardEvent(int playerID, string nextString) =>
        SaveBattleEvent(CreateNextCardEvent(SyncType.MyPerson, _battle.GetPlayer(playerID), nextString));

    /// <summary>Also enters the title into the player's statistics.</summary>
    public void TitleWord(Player player, int titleID)
    {
        // The message carries the id as one byte, while the statistics get the full int.
        Broadcast(BattleEventType.TitleWord, Payload().AddByte(player.ID).AddByte(titleID));
        player.PlayerStatist.AddTitle(titleID);
    }

    /// <summary>Tips are never recorded.</summary>
    public void ShowLackTipsEvent(int playerID, ResouceLackType lackType) =>
        _frameEvents.Add(createMsg([playerID], (int)BattleEventType.ShowLackTips, Payload().AddByte((int)lackType)));

    /// <summary>Chat is never recorded.</summary>
    public void SendChatMsg(int destPlayerID, int srcPlayerID, int chatType, string content) =>
        _frameEvents.Add(
            createMsg(
                [destPlayerID],
                (int)BattleEventType.SendChatMsg,
                Payload().AddInt32(srcPlayerID).AddInt32(chatType).AddString(content)
            )
        );
}
