/*
 * Handles the purchase and upgrade of buildings on a lane, for a player's own side or for an
 * ally's account. The player entry points look up the player and pass on to TrueAddBuild or
 * TrueUpgradeBuild, where payer and owner are the same person unless it is an assist. Both methods
 * finish their checks before they take gold, because nothing afterwards gives it back. Then they
 * change the building, announce it and record the purchase. Buildings live in BuildList, by side
 * and place id.
 */
namespace BattleManager;

// Building and upgrading. The payer differs from the owner when an ally builds out of its assist purse.
public partial class NormalLine
{
    public virtual void onPlayerAddBuild(int playerID, int buildID, int placeID)
    {
        Player player = GetPlayer(playerID);
        TrueAddBuild(player, player, placeID, buildID);
    }

    public void onPlayerUpgradeBuild(int playerID, int buildID, int placeID) =>
        TrueUpgradeBuild(GetPlayer(playerID), buildID, placeID);

    /// <summary>
    /// Does nothing on this lane; assists take effect only where a subclass overrides this and its
    /// upgrade counterpart.
    /// </summary>
    public virtual void onPlayerAssitBuild(int playerID, int targetID, int buildID, int placeID) { }

    public virtual void onPlayerUpgradeAssitBuild(int playerID, int targetID, int buildID, int placeID) { }

    /// <summary>
    /// Returns false without charging anyone if a check fails. Payer and owner must share a side,
    /// so either one's group finds the same slots.
    /// </summary>
    public virtual bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID)
    {
        bool isAssist = buildPlayer != ownPlayer;
        if (buildPlayer.MyGroup != ownPlayer.MyGroup || !buildPlayer.ValidAddBuild(buildID, isAssist))
            return false;
        if (BuildingConfig.Instance.GetData(buildID) is not { } row)
            return false;
        // PlaceBuilding relies on this: an unknown place has no point to look up, and adding a
        // taken place to the dictionary would throw.
        if (!IsPlace(placeID) || BuildList[buildPlayer.MyGroup].ContainsKey(placeID))
            return buildPlayer.Refuse(ResouceLackType.PosError);

        // The hero is noted on the payer, even when an ally will own it.
        if (row.IsHero)
        {
            buildPlayer.HasBuildHero = true;
            buildPlayer.HeroId = buildID;
        }
        if (isAssist)
        {
            buildPlayer.ChangeAssistGold(-row.GoldCost, eGoldChange.BuildBuilding);
            AddAssitBuildPlayerID(ownPlayer, buildPlayer);
            AddAssitBuildMoney(ownPlayer, buildPlayer, row.GoldCost);
        }
        else
        {
            buildPlayer.ChangeMyGold(-row.GoldCost, eGoldChange.BuildBuilding);
            // A hero brings a fixed amount of power and other buildings bring their cost. An
            // assisted build brings no power here.
            buildPlayer.ChangePower(row.IsHero ? FightConst.Int("HeroPower1") : row.GoldCost);
        }

        PlaceBuilding(buildPlayer, ownPlayer, placeID, buildID, row.GoldCost);
        if (isAssist)
            CountAssistBuild(ownPlayer, buildPlayer, buildings: 1, row.GoldCost);
        RecordPurchase(ownPlayer, buildPlayer, buildID);
        return true;
    }

    public virtual void SyncAddBuild(BuildActor buildActor, int placeID, int buildID) =>
        Battle.SyncSystem.CreateBuildingEvent(placeID, buildID, PlayersOf(buildActor).Owner.ID);

    /// <summary>Only whoever paid for a building may upgrade it.</summary>
    public virtual bool TrueUpgradeBuild(Player player, int buildID, int placeID)
    {
        // Slots are searched on the payer's side. UpgradeHeroes passes the owner, so a hero that
        // an ally paid for is turned down here.
        if (!BuildList[player.MyGroup].TryGetValue(placeID, out var building) || building.PayPlayer != player)
            return false;
        if (BuildingConfig.Instance.GetData(buildID) is not { } row)
            return false;

        Player owner = PlayersOf(building).Owner;
        bool isAssist = player != owner;
        // The new row must name the current building as its predecessor, so no step of an upgrade
        // chain can be skipped.
        if (!player.ValidUpgradeBuild(buildID, isAssist) || row.FrontBuilding != building.DataID)
            return false;

        // The price may differ from the listed cost, and power follows the listed cost: if a cost
        // of 100 is priced at 80, the player pays 80 and a building that is no hero brings 100
        // power.
        int price = player.GetUpgradePrice(row.GoldCost);
        if (isAssist)
        {
            player.ChangeAssistGold(-price, eGoldChange.UpdateBuilding);
        }
        else
        {
            player.ChangeMyGold(-price, eGoldChange.UpdateBuilding);
            owner.ChangePower(row.IsHero ? FightConst.Int("HeroPower2") : row.GoldCost);
        }

        // The building is changed in place and keeps its slot. UpgradeHeroes is still enumerating
        // the slots when it calls this method, so adding an entry here would break its loop.
        building.DataID = buildID;
        // CostGold adds up what was really paid, from the first build through later upgrades.
        building.CostGold += price;
        SyncUpgradeBuild(building, placeID, buildID);
        RecordPurchase(owner, player, buildID);
        return true;
    }

    public virtual void SyncUpgradeBuild(BuildActor buildActor, int placeID, int buildID) =>
        Battle.SyncSystem.UpgradeBuildingEvent(placeID, buildID, PlayersOf(buildActor).Owner.ID);

    public static void AddAssitBuildPlayerID(Player ownPlayer, Player payPlayer) =>
        ownPlayer.AssistBuildPlayerID.Raise(payPlayer.ID);

    public static void AddAssitBuildMoney(Player ownPlayer, Player payPlayer, int money) =>
        ownPlayer.AssistBuildMoney.Raise(payPlayer.ID, money);

    /// <summary>
    /// Credits the payer with the buildings, and books the gold for both the owner and the owner's
    /// opponent.
    /// </summary>
    private static void CountAssistBuild(Player owner, Player payer, int buildings, int gold)
    {
        payer.AssitBuildNum += buildings;
        owner.PlayerStatist.AddBeAssistedBuildGold(gold);
        owner.Opponent.PlayerStatist.AddEnemyBeAssistedBuildGold(gold);
    }

    /// <summary>
    /// Use and activity count for the payer, while the twin build is recorded under the owner.
    /// </summary>
    private void RecordPurchase(Player owner, Player payer, int buildID)
    {
        payer.AddUsedBuild(buildID);
        payer.PlayerStatist.RemoveIdleFlag();
        Battle.AddTwinBuild(owner.ID, buildID);
    }
}
