namespace BattleManager;

// What kills and breakouts pay, and the records that buffs keep an eye on.
public partial class BaseBattle
{
    private const int FirstBloodTitle = 1;

    private readonly HashSet<int> _twinBuildConfig = [];

    /// <summary>Whether any creature has broken out yet.</summary>
    public bool FirstBlood { get; set; }

    /// <summary>For each building row, the frame in which one of its units last died.</summary>
    public Dictionary<int, int> DeadBuildIDList { get; } = [];

    /// <summary>For each player, the twin buildings that it has built.</summary>
    public Dictionary<int, HashSet<int>> TwinBuildList { get; } = [];

    public void OnActorKilledReward(Actor killer, Actor? body, float rate)
    {
        if (body is null || body.MyGroup == killer.MyGroup || killer.Player is not { } player)
            return;
        if (BuildingConfig.Instance.GetData(body.DataID) is not { } row)
            return;

        int killGold = (int)(row.KilledGold * rate);
        OnGetKillMoney(killer, killGold);
        player.KillNum++;
        if (row.Type == (int)eUnitType.Hero)
            player.KillHeroNum++;

        if (killGold <= 0)
            return;
        player.TotalKillGold = PlayerStatistics.Added(player.TotalKillGold, killGold);
        killer.OnActorFloatWordEvent(eFloatWordType.KillGold, body.ActorID, killGold);
    }

    public virtual void OnGetKillMoney(Actor killer, int killGold) =>
        killer.Player?.ChangeMyGold(killGold, eGoldChange.KillUnit);

    /// <summary>A creature has reached the enemy's end of its lane. One that nobody owns earns nothing.</summary>
    public void onActorBreakout(Actor actor)
    {
        if (actor.ActorType != ActorType.Creature)
            return;

        if (actor.Player is { } player)
            RewardBreakout(actor, player);
        onAfterActorBreakout(actor);
    }

    public virtual void OnGetBreakoutMoney(Actor actor, int breakMoney) =>
        actor.Player?.ChangeMyGold(breakMoney, eGoldChange.Breakout);

    /// <summary>Sends the creature on into the enemy's god area.</summary>
    public virtual void onAfterActorBreakout(Actor actor)
    {
        BaseLine lane = actor.MyBattleLine;
        if (GetGodArea(actor.Player?.EnemyGroup ?? actor.EnemyGroup, lane.MapType) is not { } area)
            return;

        area.AddActor(actor);
        lane.RemoveActor(actor);
        area.InitActorPos(actor);
        actor.OnActorChangeBattleLine();
    }

    /// <summary>A creature has crossed a god area whose god has fallen.</summary>
    public virtual void onActorChangeGodArea(Actor actor) { }

    public void AddTwinBuild(int playerID, int buildID)
    {
        if (!_twinBuildConfig.Contains(buildID))
            return;

        TwinBuildList.TryAdd(playerID, []);
        TwinBuildList[playerID].Add(buildID);
    }

    public void RemoveTwinBuild(int playerID, int buildID) =>
        TwinBuildList.GetValueOrDefault(playerID)?.Remove(buildID);

    public void UpdateDeadBuildIDList(int id) => DeadBuildIDList[id] = FrameCount;

    private void RewardBreakout(Actor creature, Player player)
    {
        if (!FirstBlood)
        {
            FirstBlood = true;
            player.ChangeMyGold(BattleData.FirstBloodGold, eGoldChange.FirstBlood);
            player.IsFirstBlood = 1;
            SyncSystem.TitleWord(player, FirstBloodTitle);
        }
        creature.MyBattleLine.CheckBreakOutTitle(creature);

        int breakMoney = creature.GetBreakMoney();
        player.TotalBreakoutGold = PlayerStatistics.Added(player.TotalBreakoutGold, breakMoney);
        breakMoney += player.CalExtraBreakMoney(breakMoney);
        OnGetBreakoutMoney(creature, breakMoney);

        player.PlayerStatist.AddBreakNum();
        player.PlayerStatist.AddBreakRound();
        SyncSystem.BreakOutEvent(creature, breakMoney);
        creature.MyBattleLine.AddBreakoutGolds(creature, breakMoney);
    }
}
