namespace BattleManager;

// Lending the next creature of a building: to a teammate, unasked or on request, or to the king's guard.
public partial class ThreePlayer
{
    private const int Offer = 1;
    private const int Request = 2;

    /// <summary>The round in which the player last lent soldiers, from which it has to wait.</summary>
    public int TransRound { get; set; }

    /// <summary>The place of the building that it lent then.</summary>
    public int TransPlace { get; set; }

    /// <summary>The place that each teammate has offered to this player.</summary>
    public Dictionary<int, int> AssistApplyList { get; } = [];

    /// <summary>The place of this player that each teammate has asked for.</summary>
    public Dictionary<int, int> AskAssistList { get; } = [];

    public void AddAssistApply(int playerID, int placeID) => AssistApplyList[playerID] = placeID;

    public void AddAskAssist(int playerID, int placeID) => AskAssistList[playerID] = placeID;

    /// <summary>It counts as an assist even when there was nothing to lend.</summary>
    /// <param name="playerID">A teammate, or anything above <see cref="CommonDef.KingLinePlayerFlag"/> for the king.</param>
    public override void onAssistSoilder(int placeID, int playerID)
    {
        if (playerID == ID || !MayBorrowFrom(this))
            return;

        if (playerID <= CommonDef.KingLinePlayerFlag)
            _lane.onPlayerAssistSoiler(this, placeID, playerID);
        else if (KingLine?.TryAddGuard(this, placeID) != true)
            ShowTip(ResouceLackType.GuardFull);
        AssistCount++;
    }

    /// <summary>
    /// Anyone may be asked, and is told; only a teammate's agreement lends anything (see
    /// <see cref="ThreeLine.onPlayerAssistSoiler"/>).
    /// </summary>
    public override void onAskAssist(int placeID, int playerID)
    {
        if (playerID == ID || Battle.GetPlayer(playerID) is not ThreePlayer lender || !MayBorrowFrom(lender))
            return;

        lender.AddAskAssist(ID, placeID);
        Battle.SyncSystem.AssistApplyEvent(lender, ID, Request, placeID);
    }

    /// <summary>A request that is turned down stays open. One from the other side is answered, but lends nothing.</summary>
    public override void onDealAskAssist(int playerID, bool isAgree)
    {
        if (!AskAssistList.TryGetValue(playerID, out int placeID) || !MayBorrowFrom(this))
            return;

        Battle.SyncSystem.DealAssistEvent(Request, this, playerID, isAgree, placeID);
        if (!isAgree)
            return;

        AskAssistList.Remove(playerID);
        _lane.onPlayerAssistSoiler(this, placeID, playerID);
        AssistCount++;
    }

    public override void OnDealAssistApply(int playerID, bool isAgree)
    {
        if (
            !AssistApplyList.TryGetValue(playerID, out int placeID)
            || Battle.GetPlayer(playerID) is not ThreePlayer lender
            || !MayBorrowFrom(lender)
        )
            return;

        Battle.SyncSystem.DealAssistEvent(Offer, this, playerID, isAgree, placeID);
        if (!isAgree)
            return;

        AssistApplyList.Remove(playerID);
        lender._lane.onPlayerAssistSoiler(lender, placeID, ID);
    }

    /// <summary>Marks whom a building's next creature is for, and starts the player's wait.</summary>
    internal void Assign(BuildActor building, int placeID, int target)
    {
        building.AssistPlayer = target;
        TransRound = Battle.CurrentRound;
        TransPlace = placeID;
        Battle.SyncSystem.SyncAssistSoilder(ID, placeID, target);
    }

    /// <summary>Tells this player when it is too early for the lender to lend.</summary>
    private bool MayBorrowFrom(ThreePlayer lender)
    {
        int round = Battle.CurrentRound;
        return (
                round >= FightConst.Int("AssistStartRound")
                && round - lender.TransRound >= FightConst.Int("AssistCDRound")
            ) || Refuse(ResouceLackType.LackCoolDown);
    }
}
