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
        ThreeLine.SeatPlayers(lanes, (first, last) => SplitUserList(UserList, first, last), BattleData.InitialGlod);
        foreach (ThreeLine lane in lanes)
            lane.InitMagicActors();
    }

    /// <summary>Both ends are included.</summary>
    public static List<UserData> SplitUserList(List<UserData> UserList, int index1, int index2) =>
        UserList[index1..(index2 + 1)];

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
