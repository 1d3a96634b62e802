namespace BattleManager;

/// <summary>Two against two on one lane. Teammates share their places, their god and their earnings.</summary>
public sealed class MidBattle : OneLaneBattle
{
    protected override int PlayersPerSide => 2;

    public override void Init(List<UserData> UserList)
    {
        BattleType = BattleType.MidFight;
        base.Init(UserList);
    }

    public override void OnGetKillMoney(Actor killer, int killGold) =>
        Share(killer.MyGroup, killGold, eGoldChange.KillUnit);

    public override void OnGetBreakoutMoney(Actor actor, int breakMoney) =>
        Share(actor.MyGroup, breakMoney, eGoldChange.Breakout);

    protected override NormalLine CreateLane() => new MidLine(this, MapType.CenterMap);

    /// <summary>An odd amount is rounded up for both.</summary>
    private void Share(GroupDef side, int gold, eGoldChange reason)
    {
        foreach (Player player in PlayersOf(GetGroupPlayerId(side)))
            player.ChangeMyGold(gold / 2 + (gold & 1), reason);
    }
}
