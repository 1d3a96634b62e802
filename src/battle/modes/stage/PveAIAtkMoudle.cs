namespace BattleManager;

/// <summary>
/// The AI of a stage. As long as the sheet has a row for the coming round it builds that row for free; then it gets a
/// purse and works through its strategy's own list.
/// </summary>
public sealed partial class PveAIAtkMoudle : SingleAIAtkMoudle
{
    private const int RoundRowsPerBattle = 1000;

    // The places of the current round's row that have been built, and that have been upgraded.
    private readonly HashSet<int> _placeBuildDic = [];
    private readonly HashSet<int> _placeUpgradeDic = [];

    /// <summary>For each place built on in the whole battle, whether it is done or may still be upgraded.</summary>
    private readonly Dictionary<int, bool> _isPlaceDone = [];

    private int _roundBuildIndex;
    private int _lastRoundNo = -1;
    private int _rdPlaceBuildIndex;
    private int _rdRoundMoneyIndex;
    private bool _buildHeroFlag;

    private PveAIPlayer Enemy => (PveAIPlayer)Owner;

    public override void InitTimers()
    {
        WatchForMagic();
        Every(2f, CreateAIBuild);
    }

    private void CreateAIBuild()
    {
        if (Enemy.Strategy is not { } strategy)
            return;
        if (Battle.IsPrepareTime())
        {
            (Owner.Opponent as PvePlayer)?.CreateInitBuildings();
            return;
        }

        BattleDataInit(strategy);
        if (UpgradeDiamond())
            return;

        if (CanAddHero && !_buildHeroFlag && strategy.heroID > 0)
            _buildHeroFlag = Build(strategy.heroPos, strategy.heroID);
        if (_lastRoundNo != Battle.CurrentRound)
            BattleNewRound(strategy);
        AIBuyMagic(strategy);

        int comingRound = Battle.BattleID * RoundRowsPerBattle + Battle.CurrentRound + 1;
        if (PveBattleAIBuildStrategyConfig.Instance.GetData(comingRound) is { } row)
            CreateBuildConfig(row);
        else
            CreateBuildRandom(strategy);
    }

    /// <summary>Extra money is paid in list order, so an entry whose round has passed blocks those after it.</summary>
    private void BattleNewRound(DataPveBattleAIStrategy strategy)
    {
        _lastRoundNo = Battle.CurrentRound;
        _roundBuildIndex = 0;
        _placeBuildDic.Clear();
        _placeUpgradeDic.Clear();

        if (
            _rdRoundMoneyIndex < strategy.ExtMoneyRoundNo.Length
            && strategy.ExtMoneyRoundNo[_rdRoundMoneyIndex] == _lastRoundNo
        )
            Owner.ChangeMyGold(strategy.ExtMoney.EntryAt(_rdRoundMoneyIndex++), eGoldChange.PveExtReward);
    }

    /// <summary>Builds a round's row up to the first refusal, from where the next tick goes on.</summary>
    private void CreateBuildConfig(DataPveAIBuildStrategyCo row)
    {
        Enemy.CheckMoenyFlag = false;
        for (int entry = _roundBuildIndex; entry < row.EnemyBuildID.Length; entry++)
        {
            if (
                !BuildRoundEntry(
                    row.EnemyBuildPos.EntryAt(entry),
                    row.EnemyBuildID[entry],
                    row.EnemyBuildUpgradeFlag.EntryAt(entry)
                )
            )
                break;
        }
        Enemy.CheckMoenyFlag = true;
    }

    private bool BuildRoundEntry(int place, int buildID, int upgradeID)
    {
        if (!_placeBuildDic.Contains(place))
        {
            if (!Build(place, buildID))
                return false;
            _placeBuildDic.Add(place);
            _isPlaceDone[place] = false;
            if (upgradeID < 1)
            {
                _roundBuildIndex++;
                return true;
            }
        }

        if (_placeUpgradeDic.Contains(place))
            return true;
        if (!Lane.TrueUpgradeBuild(Owner, upgradeID, place))
            return false;

        _placeUpgradeDic.Add(place);
        _isPlaceDone[place] = true;
        _roundBuildIndex++;
        return true;
    }

    /// <summary>One paid step of the strategy's list. An entry for a place that is already done stops the list.</summary>
    private void CreateBuildRandom(DataPveBattleAIStrategy strategy)
    {
        if (!Enemy.ResetGoldFlag)
            Enemy.ResetPlayerGold(strategy.Beginmoney, strategy.Eachmoney);
        if (_rdPlaceBuildIndex >= strategy.buildID.Length)
            return;

        int place = strategy.buildPos.EntryAt(_rdPlaceBuildIndex);
        int upgradeID = strategy.buildUpgradeFlag.EntryAt(_rdPlaceBuildIndex);
        bool isBuilt = _isPlaceDone.TryGetValue(place, out bool isDone);
        if (
            isDone
            || !(
                isBuilt
                    ? Lane.TrueUpgradeBuild(Owner, upgradeID, place)
                    : Build(place, strategy.buildID[_rdPlaceBuildIndex])
            )
        )
            return;

        _isPlaceDone[place] = isBuilt || upgradeID <= 0;
        if (_isPlaceDone[place])
            _rdPlaceBuildIndex++;
    }
}
