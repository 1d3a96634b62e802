/*
 * Takes a building off the lane for a player and pays back all or half of its cost. TrueSellBuild
 * does the work: it checks the right to sell, settles the refund, reverses the bookkeeping,
 * removes the building and reports the sale. The outcome turns on IsCreated, which buildCreatures
 * sets when the building first spawns at the start of a round.
 */
namespace BattleManager;

// Selling. Until its first spawn a building is simply taken back; afterwards it is worth half.
public partial class NormalLine
{
    /// <summary>Higher grades are reached only with a hero, who must then stay.</summary>
    private const int LastGradeToSellHero = 2;

    public virtual void onPlayerSellBuild(int playerID, int placeID) => TrueSellBuild(GetPlayer(playerID), placeID);

    public virtual void onPlayerSellAssitBuild(int playerID, int targetID, int placeID) { }

    /// <summary>The owner or the payer may sell; the refund is always the payer's.</summary>
    public void TrueSellBuild(Player player, int placeID)
    {
        if (!BuildList[player.MyGroup].TryGetValue(placeID, out var building))
            return;

        var (owner, payer) = PlayersOf(building);
        bool isHero = RowOf(building).IsHero;
        if ((player != owner && player != payer) || (isHero && !MaySellHero(player, building)))
            return;

        int refund = building.CostGold;
        // A cost of 75 comes back whole before the first spawn or while SellUse is below SellNum,
        // and as 37 afterwards, since the division drops the fraction.
        if (!building.IsCreated)
            UndoPurchase(player, building, isHero);
        else if (player.SellUse < player.SellNum)
            player.SellUse++;
        else
            refund /= 2;

        CancelAssignment(building);
        // Power falls by the full cost even when only half is refunded. A building that an ally
        // paid for leaves the owner's power alone.
        if (payer == owner)
            owner.ChangePower(isHero ? -FightConst.Int("HeroPower1") : -building.CostGold);
        BuildList[player.MyGroup].Remove(placeID);
        building.Destroy();
        Refund(owner, payer, refund);

        player.SellBuildNum++;
        // Runs after Destroy, so PlayersOf must still resolve a destroyed building.
        SyncSellBuild(building, placeID);
        player.PlayerStatist.RemoveIdleFlag();
        Battle.RemoveTwinBuild(owner.ID, building.DataID);
    }

    public virtual void SyncSellBuild(BuildActor buildActor, int placeID) =>
        Battle.SyncSystem.DestroyBuildingEvent(placeID, PlayersOf(buildActor).Owner.ID);

    public static void DelAssitBuildMoney(Player ownPlayer, Player payPlayer, int money) =>
        ownPlayer.AssistBuildMoney.Lower(payPlayer.ID, money);

    public static void DelAssistBuildPlayerID(Player ownPlayer, Player payPlayer) =>
        ownPlayer.AssistBuildPlayerID.Lower(payPlayer.ID);

    /// <summary>Lets a mode take back what it had promised of the next creature of a building that is sold.</summary>
    protected virtual void CancelAssignment(BuildActor building) { }

    protected virtual bool MaySellHero(Player player, BuildActor hero)
    {
        // A hero held back by a ban has not been marked as created, so it can still be sold.
        if (hero.IsCreated)
            return false;

        HomeState home = Battle.GetHomeState(player);
        return home.IsUpgrading ? player.Refuse(ResouceLackType.UpgradeGod) : home.Grade <= LastGradeToSellHero;
    }

    private static void UndoPurchase(Player seller, BuildActor building, bool isHero)
    {
        var (owner, payer) = PlayersOf(building);
        if (isHero)
        {
            // ValidBuildWithoutCard refuses a hero while this is set; clearing it lets the seller
            // buy another.
            seller.HasBuildHero = false;
            seller.HeroId = 0;
        }
        payer.DeleteUsedBuild(building.DataID);
        if (payer != owner)
            CountAssistBuild(owner, payer, buildings: -1, -building.CostGold);
    }

    private static void Refund(Player owner, Player payer, int gold)
    {
        if (payer == owner)
        {
            payer.ChangeMyGold(gold, eGoldChange.SellBuilding);
            return;
        }
        // Does nothing in the base Player; a mode with paying allies overrides it to deliver the
        // refund.
        payer.ChangeAssistGold(gold, eGoldChange.SellBuilding);
        DelAssitBuildMoney(owner, payer, gold);
        DelAssistBuildPlayerID(owner, payer);
    }
}
