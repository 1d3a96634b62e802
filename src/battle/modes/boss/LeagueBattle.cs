namespace BattleManager;

/// <summary>
/// One wave against a boss whose buildings and god's health come with the start records. The user wins by having
/// broken out twice when it is over; the report tells the damage done to the god.
/// </summary>
public class LeagueBattle : SingleAIBattle
{
    private const int BreakoutsToDecide = 2;
    private const float _hurtInterval = 1f;

    private int _battleHPRatio = 100;
    private bool _beginFlag;
    private bool _timeEnd;
    private float _initGodHp;

    private GodActor BossGod => RightArea.GodActor;

    private float BossHp => BossGod.Attri?.Get(AttriType.curHp) ?? 0f;

    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        BattleType = BattleType.LeagueFight;
        TimerSystem.AddTimer(_hurtInterval, 9999, SyncGodHp);
    }

    public override void InitLines(List<UserData> UserList)
    {
        SeatPlayers(UserList);
        InitGodArea(UserList);
        InitBossGod(UserList[0], UserList[1]);
        InitAIEmojiSys(Lane);
        StartAIEmojiGameStartTimer();
        Lane.InitMagicActors();
        GiveUpRound = 0;
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.LeagueBattle;

    public bool isBegin() => _beginFlag;

    public override void startBattleRound()
    {
        if (_beginFlag)
            return;
        onBattleRound();
        _beginFlag = true;
        TimerSystem.AddTimer(_waveInterval, 1, onBattleTimeEnd);
    }

    public override void ForceStartBattleRound() => startBattleRound();

    public override void RoundStart() { }

    public override bool CheckBattleEnd()
    {
        if (CurrentRound > 0 && (_timeEnd || CheckEnd()))
            EndInDefeatOf(CheckResult(GroupDef.Left) ? GroupDef.Right : GroupDef.Left, fallenActorID: 0);
        return BattleEnd;
    }

    /// <summary>The user's own second breakout does not end it: every further blow on the god still counts.</summary>
    public bool CheckEnd() =>
        BossGod.Dead || CheckResult(GroupDef.Right) || !(Lane.CreatureAlive() || RightArea.CreatureAlive());

    public bool CheckResult(GroupDef side) => Lane.GetGroupPlayer(side).BreakNum >= BreakoutsToDecide;

    public override bool OnGiveUp(int playerID) => GiveUpAtOnce(playerID);

    public override int GetUpgradeTime(int diamondID) => FightConst.Int("LeagueGodUpdateTime");

    public int GetGodDmg() => ((int)_initGodHp > 0 ? (int)_initGodHp : (int)BossGod.GetMaxHp()) - (int)BossHp;

    /// <summary>The report carries the damage in this field, for either side.</summary>
    public override int GetLeftDiamon(GroupDef group) => GetGodDmg();

    public override float GetBattleGodHp(GroupDef group) => _initGodHp;

    public override int GetBattleHpRatio(GroupDef group) => group == GroupDef.Right ? _battleHPRatio : 100;

    public override void SetBattleHpRatio(GroupDef group, int ratio)
    {
        if (group == GroupDef.Right && ratio > 0)
            _battleHPRatio = ratio;
    }

    protected override NormalLine CreateLane() => new LeagueBossNormalLine(this);

    /// <summary>Here <c>hp_ratio</c> holds hit points: the maximum in the user's record, and what is left in the boss's.</summary>
    protected virtual void InitBossGod(UserData user, UserData boss)
    {
        float rate = SetBossHealth(maxHp: user.hp_ratio, curHp: boss.hp_ratio);
        VNLog.Log(FormattableString.Invariant($"LeagueBattle:InitLines------->{rate}"));
    }

    /// <summary>
    /// A maximum of 0 or less leaves the god's own, as the health rate would divide by it; what is left is set as given,
    /// even when that is nothing. Gives the health in percent.
    /// </summary>
    protected float SetBossHealth(int maxHp, int curHp)
    {
        if (maxHp > 0)
            BossGod.Attri?.Set(AttriType.maxHp, maxHp);
        BossGod.Attri?.Set(AttriType.curHp, curHp);
        BossGod.Attri?.UpdateCurHPRate();
        _initGodHp = BossHp;

        SyncSystem.AttriChangeEvent(BossGod, AttriType.curHPRate, RightArea.GetGodHP());
        SyncGodHp();
        return RightArea.GetGodHP();
    }

    public void SyncGodHp() => SyncSystem.AttriChangeEvent(BossGod, AttriType.curHp, BossHp);

    public void onBattleTimeEnd()
    {
        VNLog.Log("onBattleTimeEnd------->");
        _timeEnd = true;
    }
}
