using System.Reflection;
using Timer = BattleManager.Timer;

namespace Lanes.Battle.Tests;

/// <summary>
/// The build ticks of the stage's and the training course's enemies, written a second time from their rules alone.
/// Each acts on a battle only through the operations that a player's commands reach, so that it can stand in for the
/// enemy's own module in a twin of a battle: the two battles must then tell the same events.
/// </summary>
internal static class ScriptedAIReading
{
    /// <summary>Puts a reading's tick in the place of the enemy module's build tick, before the battle's first step.</summary>
    public static void ReplaceBuildTick(TestBattle game, AIAtkBaseMoudle module, OnTime tick)
    {
        var timers =
            (List<Timer>)
                typeof(TimerSystem)
                    .GetField("_timerList", BindingFlags.NonPublic | BindingFlags.Instance)!
                    .GetValue(game.Battle.TimerSystem)!;
        // The build tick is the module's last timer: after the bomb and the two magic timers where it has them.
        int index = timers.FindLastIndex(timer => ReferenceEquals(timer.Task.Target, module));
        Assert.True(index >= 0, "The enemy's module has no timer.");
        timers[index] = new Timer(2f, 9999, tick, 0f, null);
    }

    /// <summary>The stage's enemy: its rounds' scripted builds for free, then its own list at its own cost.</summary>
    internal sealed class Stage(TestBattle game)
    {
        private readonly Dictionary<int, bool> _placeBuilt = [];
        private readonly Dictionary<int, bool> _placeUpgraded = [];
        private readonly Dictionary<int, int> _placeState = [];
        private int _roundBuildIndex;
        private int _lastRoundNo = -1;
        private int _ownListIndex;
        private int _moneyIndex;
        private bool _initialised;
        private bool _goldReset;
        private bool _heroBuilt;

        private BaseBattle Battle => game.Battle;

        private PveAIPlayer Owner => (PveAIPlayer)game.Right;

        private PveAIAtkMoudle Module => (PveAIAtkMoudle)Owner.AIAtkModule!;

        public void Tick()
        {
            var row = PveBattleAIStrategyConfig.Instance.GetData(Battle.BattleID);
            if (row is null)
                return;
            if (!_initialised && !Battle.IsPrepareTime())
                _initialised = true; // The initial magics: the tables of these battles give none.
            if (Battle.IsPrepareTime())
            {
                ((PvePlayer)game.Left).CreateInitBuildings();
                return;
            }
            if (CanRaiseGod())
            {
                Owner.onUpgradeDiamond();
                return;
            }
            if (Module.CanBuildHero && !_heroBuilt && row.heroID > 0)
                _heroBuilt = game.Lane.TrueAddBuild(Owner, Owner, row.heroPos, row.heroID);
            int round = Battle.CurrentRound;
            if (_lastRoundNo != round)
            {
                _roundBuildIndex = 0;
                _placeBuilt.Clear();
                _placeUpgraded.Clear();
                if (_moneyIndex < row.ExtMoneyRoundNo.Length && row.ExtMoneyRoundNo[_moneyIndex] == round)
                    Owner.ChangeMyGold(row.ExtMoney[_moneyIndex++], eGoldChange.PveExtReward);
            }
            var script = PveBattleAIBuildStrategyConfig.Instance.GetData(Battle.BattleID * 1000 + round + 1);
            if (script is not null)
                BuildScript(script);
            else
            {
                if (!_goldReset)
                {
                    _goldReset = true;
                    Owner.ResetPlayerGold(row.Beginmoney, row.Eachmoney);
                }
                BuildOwnList(row);
            }
            _lastRoundNo = round;
        }

        private bool CanRaiseGod()
        {
            NewDiamondData grade = Owner.GodArea!.DiamondData;
            if (grade.IsUpgrading)
                return false;
            DataDiamond? diamond = DiamondConfig.Instance.GetData(grade.DiamondID);
            return diamond is { UpgradeID: > 0 } && Owner.BattlePower >= diamond.NeedPower;
        }

        private void BuildScript(DataPveAIBuildStrategyCo script)
        {
            int entries = script.EnemyBuildID.Length;
            if (entries == 0 || _roundBuildIndex >= entries)
                return;
            if (_placeBuilt.Count >= entries && _placeUpgraded.Count >= entries)
                return;
            Owner.CheckMoenyFlag = false;
            try
            {
                for (int i = _roundBuildIndex; i < entries; i++)
                {
                    int place = script.EnemyBuildPos[i];
                    if (!_placeBuilt.ContainsKey(place))
                    {
                        if (!game.Lane.TrueAddBuild(Owner, Owner, place, script.EnemyBuildID[i]))
                            return;
                        _placeBuilt[place] = true;
                        _placeState[place] = 1;
                        if (script.EnemyBuildUpgradeFlag[i] < 1)
                        {
                            _roundBuildIndex++;
                            continue;
                        }
                    }
                    if (_placeUpgraded.ContainsKey(place))
                        continue;
                    if (!game.Lane.TrueUpgradeBuild(Owner, script.EnemyBuildUpgradeFlag[i], place))
                        return;
                    _placeUpgraded[place] = true;
                    _roundBuildIndex++;
                    _placeState[place] = 2;
                }
            }
            finally
            {
                Owner.CheckMoenyFlag = true;
            }
        }

        private void BuildOwnList(DataPveBattleAIStrategy row)
        {
            if (_ownListIndex >= row.buildID.Length)
                return;
            int i = _ownListIndex;
            int place = row.buildPos[i];
            if (_placeState.TryGetValue(place, out int state))
            {
                if (state == 1 && game.Lane.TrueUpgradeBuild(Owner, row.buildUpgradeFlag[i], place))
                {
                    _ownListIndex++;
                    _placeState[place] = 2;
                }
                return;
            }
            if (!game.Lane.TrueAddBuild(Owner, Owner, place, row.buildID[i]))
                return;
            _placeState[place] = 1;
            if (row.buildUpgradeFlag[i] <= 0)
            {
                _ownListIndex++;
                _placeState[place] = 2;
            }
        }
    }

    /// <summary>The course's enemy: its base buildings in the prepare time, then one build or upgrade a tick.</summary>
    internal sealed class Course(TestBattle game)
    {
        private bool _basePlaced;
        private int _built;
        private int _upgraded;

        private Player Owner => game.Right;

        public void Tick()
        {
            var course = TrainingBattleConfig.Instance.GetData(game.Battle.BattleID);
            if (course is null)
                return;
            if (game.Battle.IsPrepareTime())
                PlaceBase(course);
            else
                Build(course);
        }

        private void PlaceBase(DataTrainingBattle course)
        {
            if (_basePlaced)
                return;
            _basePlaced = true;
            if (course.buildPos.Length < course.base_buildID.Length)
            {
                VNLog.Error("CreateInitBuilding : pos base_buildID config error");
                return;
            }
            for (int i = 0; i < course.base_buildID.Length; i++)
            {
                if (game.Lane.TrueAddBuild(Owner, Owner, course.buildPos[i], course.base_buildID[i]))
                    _built++;
                else
                    VNLog.Error($"CreateInitBuilding : battle id={game.Battle.BattleID} pos={course.buildPos[i]}");
            }
        }

        private void Build(DataTrainingBattle course)
        {
            if (course.buildPos.Length != course.buildID.Length)
            {
                VNLog.Error("ProcessBuilding : pos buildID config error");
                return;
            }
            if (course.buildPos.Length != course.buildUpgradeFlag.Length)
            {
                VNLog.Error("ProcessBuilding : pos buildUpgradeFlag config error");
                return;
            }
            if (_upgraded < _built)
            {
                if (_upgraded < course.buildUpgradeFlag.Length)
                {
                    int upgrade = course.buildUpgradeFlag[_upgraded];
                    if (upgrade != 0 && !game.Lane.TrueUpgradeBuild(Owner, upgrade, course.buildPos[_upgraded]))
                        return;
                }
                _upgraded++;
                return;
            }
            if (
                _built < course.buildID.Length
                && game.Lane.TrueAddBuild(Owner, Owner, course.buildPos[_built], course.buildID[_built])
            )
                _built++;
        }
    }
}
