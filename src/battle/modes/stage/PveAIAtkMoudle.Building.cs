namespace BattleManager;

// The two sources of a stage enemy's buildings: the rows for the rounds, and the strategy's own list.
public sealed partial class PveAIAtkMoudle
{
    // The places of the current round's row that have been built, and that have been upgraded.
    private readonly HashSet<int> _placeBuildDic = [];
    private readonly HashSet<int> _placeUpgradeDic = [];

    /// <summary>Every place built on in the whole battle.</summary>
    private readonly Dictionary<int, PlaceState> _battlePlaceStateDic = [];

    private int _roundBuildIndex;
    private int _rdPlaceBuildIndex;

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
            _battlePlaceStateDic[place] = PlaceState.Built;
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
        _battlePlaceStateDic[place] = PlaceState.Done;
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
        bool isBuilt = _battlePlaceStateDic.TryGetValue(place, out PlaceState state);
        if (state == PlaceState.Done)
            return;

        bool hasActed = isBuilt
            ? Lane.TrueUpgradeBuild(Owner, upgradeID, place)
            : Build(place, strategy.buildID[_rdPlaceBuildIndex]);
        if (!hasActed)
            return;

        bool isDone = isBuilt || upgradeID <= 0;
        _battlePlaceStateDic[place] = isDone ? PlaceState.Done : PlaceState.Built;
        if (isDone)
            _rdPlaceBuildIndex++;
    }

    private enum PlaceState
    {
        /// <summary>It may still be upgraded.</summary>
        Built = 1,
        Done = 2,
    }
}
