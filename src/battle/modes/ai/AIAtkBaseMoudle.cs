namespace BattleManager;

/// <summary>
/// Plays one seat by fixed rules. It acts on battle timers through the operations that a human's commands reach, and
/// takes a refusal as it comes: the next tick tries again.
/// </summary>
public abstract partial class AIAtkBaseMoudle
{
    /// <summary>More firings than any battle has time for.</summary>
    private const int Forever = 9999;

    private int _lastRefreshCardRoundNo = -1;

    public Player Owner
    {
        get => field ?? throw new InvalidOperationException("The module has no owner yet.");
        private set;
    }

    /// <summary>Set by the battle when the god reaches the grade for a hero.</summary>
    public bool CanAddHero { get; set; }

    /// <summary>The level of the magic that the AI asks to buy. It gets only what it owns at this very level.</summary>
    public int AIArgLevel { get; set; } = 1;

    public List<int> AIScienceIDList { get; } = [];

    protected BaseBattle Battle => Owner.Battle;

    protected NormalLine Lane => Owner.Line;

    private DataAIPower? Power => AIPowerConfig.Instance.Rows.GetValueOrDefault(Owner.AIPower);

    public void SetOwner(Player player)
    {
        Owner = player;
        RandomScienceID();
        InitMagicList();
        RandomMagicID();
    }

    /// <summary>A module without timers acts only when its battle calls it at the start of a round.</summary>
    public virtual void InitTimers() { }

    /// <summary>The decision tick. The god's grade and the hero come first: gold is saved until they are paid.</summary>
    public virtual void ExecUpdate()
    {
        if (Battle.IsPrepareTime())
            return;

        RefreshCard();
        if (UpgradeDiamond() || AddHero())
            return;

        BuyMagic();
        UpgradeBuilding();
        AddNewBuilding();
        BuyScience();
    }

    /// <summary>The last step of a tick. The ordinary AI draws sciences, but buys none.</summary>
    public virtual void BuyScience() { }

    public virtual void RefreshCard()
    {
        int round = Battle.CurrentRound;
        if (round == _lastRefreshCardRoundNo)
            return;

        int period = FightConst.Int("AIRefreshCardRoundCnt");
        if (period > 0 && round % period == 1 && Owner.onRefreshCard())
            _lastRefreshCardRoundNo = round;
    }

    /// <summary>
    /// True when the next grade was asked for, whatever the god then answers: gold still lacking, a hero still
    /// missing, a god that has fallen. The tick ends there all the same, and the server's AI does likewise.
    /// </summary>
    public virtual bool UpgradeDiamond()
    {
        if (!CheckUpgradeDiamond())
            return false;
        DoUpgradeDiamond();
        return true;
    }

    public void DoUpgradeDiamond() => Owner.onUpgradeDiamond();

    /// <summary>Whether the god has a next grade, is not rising already, and the power for it is there.</summary>
    public bool CheckUpgradeDiamond() =>
        Owner.GodArea is { DiamondData: { IsUpgrading: false } god }
        && DiamondConfig.Instance.GetData(god.DiamondID) is { UpgradeID: > 0 } grade
        && Owner.BattlePower >= grade.NeedPower;

    /// <summary>Draws sciences until there are enough, or until one is too dear.</summary>
    public virtual void RandomScienceID()
    {
        List<int> pool = [.. FightConst.Values("AIBuyScienceIDs").Select(id => (int)id)];
        if (pool.Count == 0)
            return;

        int most = FightConst.Int("BattleScienceMaxCount");
        int coins = FightConst.Int("AITotalSciencePoint");
        for (int draws = pool.Count; draws > 0 && AIScienceIDList.Count < most; draws--)
        {
            int scienceID = Draw(pool);
            if (ScienceConfig.Instance.GetData(scienceID) is not { } science)
                continue;
            if (science.Unlock_Cost > coins)
                return;
            AIScienceIDList.Add(scienceID);
            pool.Remove(scienceID);
            coins -= science.Unlock_Cost;
        }
    }

    /// <summary>Buys a science out of the coins that a list gives for the god's grade, and some more.</summary>
    protected bool Research(int scienceID, int[] coinsByGrade, int moreCoins)
    {
        int grade = Battle.GetHomeState(Owner).Grade;
        return grade > 0
            && grade <= coinsByGrade.Length
            && Owner.TryResearch(scienceID, coinsByGrade[grade - 1] + moreCoins, out _);
    }

    protected void Every(float seconds, OnTime task) => Battle.TimerSystem.AddTimer(seconds, Forever, task);

    protected static T Draw<T>(List<T> choices) => choices[CommonDef.Random.Next(0, choices.Count)];
}
