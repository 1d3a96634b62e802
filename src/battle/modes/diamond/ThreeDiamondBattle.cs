namespace BattleManager;

/// <summary>
/// Three against three for a diamond behind each lane; when the rounds run out, the side with fewer left loses. No
/// battle type selects it: hand it to <see cref="Battle.InitBattle"/> ready-made.
/// </summary>
public sealed class ThreeDiamondBattle : DiamondBattle
{
    private readonly GiveUpVote _vote;

    public ThreeDiamondBattle() => _vote = new GiveUpVote(this, GiveUp);

    public override void InitLines(List<UserData> UserList)
    {
        RequireRecords(UserList, ThreeLine.Seats);
        ThreeLine[] lanes = [.. ThreeLine.Maps.Select(mapType => new ThreeLine(this, mapType))];
        Lanes = lanes;
        ThreeLine.SeatPlayers(lanes, UserList, BattleData.InitialGlod);
        foreach (ThreeLine lane in lanes)
            lane.InitMagicActors();
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.ThreeBattle;

    public override void CheckFinalRound()
    {
        if (IsFoughtOut())
            EndByScore(DiamondAlived(GroupDef.Left), DiamondAlived(GroupDef.Right));
    }

    public override bool OnGiveUp(int playerID) => _vote.Open(playerID);

    public override bool OnAgreeGiveUp(int playerID) => _vote.Agree(playerID);

    public override bool OnRefuseGiveUp(int playerID) => _vote.Refuse(playerID);

    public override int GetLeftDiamon(GroupDef group) => DiamondAlived(group);

    public override void GetStatData(Player player, FightStatData data)
    {
        base.GetStatData(player, data);
        ThreeLine.AddMvpStat(player, data);
    }

    private void GiveUp(GroupDef side)
    {
        IsGiveUp = true;
        EndInDefeatOf(side, fallenActorID: 0);
    }
}
