namespace BattleManager;

/// <summary>
/// The AI of a stage. As long as the sheet has a row for the coming round it builds that row for free; then it gets a
/// purse and works through its strategy's own list.
/// </summary>
public sealed partial class PveAIAtkMoudle : SingleAIAtkMoudle
{
    private const int RoundRowsPerBattle = 1000;

    private int _lastRoundNo = -1;
    private int _rdRoundMoneyIndex;
    private int _rdRoundSPIndex;
    private int _rdExtSP;
    private bool _buildHeroFlag;
    private PveBattleAIBuildStrategyConfig? _roundBuilds;

    /// <summary>Set by the battle when the god reaches the grade for a hero.</summary>
    public bool CanBuildHero { get; set; }

    /// <summary>Without one, the enemy builds nothing.</summary>
    public DataPveBattleAIStrategy? Strategy { get; private set; }

    private PveAIPlayer Enemy => (PveAIPlayer)Owner;

    public override void InitTimers()
    {
        WatchForMagic();
        Every(2f, CreateAIBuild);
    }

    /// <summary>The stage gives the owner levels for its cards, but no hand: the record's cards are ignored.</summary>
    public void InitBuilding(List<building_messgage> buildList)
    {
        var cards = PveBattleStrategyConfig.Instance.Require(Battle.BattleID).enemyCard;
        (Owner.BuildLis, Owner.BuildLevelList) = ([.. cards.Keys], new(cards));
        Strategy = PveBattleAIStrategyConfig.Instance.GetData(Battle.BattleID);
        // Read now, though first used once the prepare time is over: a sheet that cannot be read stops the set-up,
        // where later it would fail on every turn of the timer.
        _roundBuilds = PveBattleAIBuildStrategyConfig.Instance;
    }

    /// <summary>Does nothing: the enemy starts with no science, whatever its strategy lists.</summary>
    public void InitScience() { }

    /// <summary>Does nothing: the enemy buys no science by itself, whatever its strategy lists.</summary>
    public void AIBuyScience() { }

    public bool BuyScience(int scienceID) =>
        Strategy is { } strategy && Research(scienceID, strategy.SciencePoint, _rdExtSP);

    private void CreateAIBuild()
    {
        if (Strategy is not { } strategy)
            return;
        if (Battle.IsPrepareTime())
        {
            (Owner.Opponent as PvePlayer)?.CreateInitBuildings();
            return;
        }

        BattleDataInit(strategy);
        if (UpgradeDiamond())
            return;

        DoBuildHero(strategy);
        BattleNewRound(strategy);
        AIBuyMagic(strategy);

        int comingRound = Battle.BattleID * RoundRowsPerBattle + Battle.CurrentRound + 1;
        if (_roundBuilds?.GetData(comingRound) is { } row)
            CreateBuildConfig(row);
        else
            CreateBuildRandom(strategy);
    }

    private void DoBuildHero(DataPveBattleAIStrategy strategy)
    {
        if (CanBuildHero && !_buildHeroFlag && strategy.heroID > 0)
            _buildHeroFlag = Build(strategy.heroPos, strategy.heroID);
    }

    private void BattleNewRound(DataPveBattleAIStrategy strategy)
    {
        if (_lastRoundNo == Battle.CurrentRound)
            return;

        _lastRoundNo = Battle.CurrentRound;
        _roundBuildIndex = 0;
        _placeBuildDic.Clear();
        _placeUpgradeDic.Clear();
        BattleRoundUpdate(strategy);
    }

    /// <summary>Extra money and coins come in list order, so an entry whose round has passed blocks those after it.</summary>
    private void BattleRoundUpdate(DataPveBattleAIStrategy strategy)
    {
        if (IsDue(strategy.ExtMoneyRoundNo, _rdRoundMoneyIndex))
            Owner.ChangeMyGold(strategy.ExtMoney.EntryAt(_rdRoundMoneyIndex++), eGoldChange.PveExtReward);
        if (IsDue(strategy.ExtSPRoundNo, _rdRoundSPIndex))
            _rdExtSP += strategy.ExtSP.EntryAt(_rdRoundSPIndex++);

        bool IsDue(int[] rounds, int entry) => entry < rounds.Length && rounds[entry] == Battle.CurrentRound;
    }
}
