/*
 * Swaps an enemy's build tick in the battle's timer list for one of three readings, for a stage, a
 * training course or a mine. The timer calls the reading's Tick, which looks up the battle's rows
 * afresh and takes its next steps through the lane and the player. Progress lives in the reading's
 * own indexes, so an instance belongs to one battle. As a rule an index moves only when the step
 * succeeded, and a refused step is tried again on the next tick. The order of steps within a tick
 * decides who gets the gold first and must stay as it is.
 */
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
        // Reached by reflection under the field's name: renaming that field breaks this at run
        // time, not at compile time. The list is the timer system's own, so setting an element
        // changes what the battle runs.
        var timers =
            (List<Timer>)
                typeof(TimerSystem)
                    .GetField("_timerList", BindingFlags.NonPublic | BindingFlags.Instance)!
                    .GetValue(game.Battle.TimerSystem)!;
        // The build tick is the module's last timer: after the bomb and the two magic timers where it has them.
        int index = timers.FindLastIndex(timer => ReferenceEquals(timer.Task.Target, module));
        // FindLastIndex gives -1 when no timer belongs to the module.
        Assert.True(index >= 0, "The enemy's module has no timer.");
        // Put at the same index, so that the other timers keep their order around it. The plays
        // are compared by frame, so a tick at other moments than the module's would show as a
        // difference.
        timers[index] = new Timer(2f, 9999, tick, 0f, null);
    }

    /// <summary>The stage's enemy: its rounds' scripted builds for free, then its own list at its own cost.</summary>
    internal sealed class Stage(TestBattle game)
    {
        /// <summary>
        /// Places built and upgraded by the script of the current round; both are emptied when the
        /// round changes.
        /// </summary>
        private readonly Dictionary<int, bool> _placeBuilt = [];
        private readonly Dictionary<int, bool> _placeUpgraded = [];
        /// <summary>
        /// Kept over all rounds and shared by scripts and own list: 1 is built and may still be
        /// upgraded, 2 is finished.
        /// </summary>
        private readonly Dictionary<int, int> _placeState = [];
        private int _roundBuildIndex;
        /// <summary>
        /// Starts at -1, so that the first tick past the prepare time counts as a new round.
        /// </summary>
        private int _lastRoundNo = -1;
        private int _ownListIndex;
        private int _moneyIndex;
        /// <summary>
        /// The next slot to fill, shared by the free and the bought magics, so buying goes on where
        /// the free ones ended.
        /// </summary>
        private int _magicSlot = 6;
        private int _magicIndex;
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
            // Waits for the end of the prepare time and then runs once, ahead of the god check,
            // which may end the tick.
            if (!_initialised && !Battle.IsPrepareTime())
            {
                _initialised = true;
                InitMagic(row);
            }
            // The left player's first buildings hang on the enemy's tick as well; beyond them
            // nothing happens in the prepare time.
            if (Battle.IsPrepareTime())
            {
                ((PvePlayer)game.Left).CreateInitBuildings();
                return;
            }
            // Raising the god takes the whole tick. A round change met here is not lost, because
            // _lastRoundNo is still the old one on the next tick.
            if (CanRaiseGod())
            {
                Owner.onUpgradeDiamond();
                return;
            }
            // A refused hero leaves _heroBuilt false and is tried again on the next tick.
            if (Module.CanBuildHero && !_heroBuilt && row.heroID > 0)
                _heroBuilt = game.Lane.TrueAddBuild(Owner, Owner, row.heroPos, row.heroID);
            int round = Battle.CurrentRound;
            // Runs once a round, since the end of the tick stores the number. One extra payment at
            // most is made, and only if the next entry names this very round: with 3, 3 the second
            // is never paid.
            if (_lastRoundNo != round)
            {
                _roundBuildIndex = 0;
                _placeBuilt.Clear();
                _placeUpgraded.Clear();
                if (_moneyIndex < row.ExtMoneyRoundNo.Length && row.ExtMoneyRoundNo[_moneyIndex] == round)
                    Owner.ChangeMyGold(row.ExtMoney[_moneyIndex++], eGoldChange.PveExtReward);
            }
            // Comes before the builds, so magic has the first claim on the gold.
            BuyMagic(row);
            // The round is counted from one in the id: battle 401 with CurrentRound 2 looks for
            // 401003.
            var script = PveBattleAIBuildStrategyConfig.Instance.GetData(Battle.BattleID * 1000 + round + 1);
            if (script is not null)
                BuildScript(script);
            else
            {
                // Happens once in the battle, on the first tick without a script, and not again if
                // scripts return later.
                if (!_goldReset)
                {
                    _goldReset = true;
                    Owner.ResetPlayerGold(row.Beginmoney, row.Eachmoney);
                }
                BuildOwnList(row);
            }
            _lastRoundNo = round;
        }

        // Free, into the slots from MagicFight4 on that are still empty; the magic actor learns nothing.
        private void InitMagic(DataPveBattleAIStrategy row)
        {
            for (int i = 0; i < row.InitMagicID.Length; i++)
            {
                // The slot does not move on here, so once it is found taken, the remaining entries
                // are skipped too.
                if (Owner.MagicIndexList.ContainsKey(_magicSlot))
                    continue;
                // Kind, level and a final 1 in one number: kind 201 at level 2 gives 2010201.
                Owner.MagicIndexList[_magicSlot++] = row.InitMagicID[i] * 10000 + row.InitMagicLevel[i] * 100 + 1;
            }
        }

        private void BuyMagic(DataPveBattleAIStrategy row)
        {
            // Slots 6 to 8 only, so at most three are bought, fewer after free ones.
            if (_magicIndex >= row.BuyMagicID.Length || Owner.MagicIndexList.ContainsKey(_magicSlot) || _magicSlot > 8)
                return;
            int price = row.BuyMagicMoney[_magicIndex];
            if (!Owner.ValidMagicPower(_magicSlot) || Owner.MyGold < price)
                return;
            // Paid before the skill is added and given back if that fails. The index stays, so the
            // same magic is tried again on the next tick.
            Owner.ChangeMyGold(-price, eGoldChange.BuyMagic);
            int magic = row.BuyMagicID[_magicIndex] * 10000 + row.BuyMagicLevel[_magicIndex] * 100 + 1;
            if (Owner.MagicActor!.Skills!.AddSkill(magic, null) is null)
            {
                Owner.ChangeMyGold(price, eGoldChange.BuyMagic);
                return;
            }
            // The magic is entered only once its skill exists. Its price counts as battle power,
            // and CheckMagicFightIdx becomes the number bought so far, 1 after the first.
            Owner.MagicIndexList[_magicSlot++] = magic;
            Owner.ChangePower(price);
            Owner.CheckMagicFightIdx = ++_magicIndex;
        }

        private bool CanRaiseGod()
        {
            NewDiamondData grade = Owner.GodArea!.DiamondData;
            if (grade.IsUpgrading)
                return false;
            // The row is that of the present grade: it must name a next grade, and its own
            // NeedPower must be reached. A missing row counts as no.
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
            // Turns the money check off so that scripted builds are free. The finally block turns
            // it on again on each way out, or the hero and the own list would go unchecked as
            // well.
            Owner.CheckMoenyFlag = false;
            try
            {
                for (int i = _roundBuildIndex; i < entries; i++)
                {
                    int place = script.EnemyBuildPos[i];
                    // An entry whose place was already built this round goes straight to the
                    // upgrade, be it a retry or a second entry for that place.
                    if (!_placeBuilt.ContainsKey(place))
                    {
                        // A refused build ends the tick, and the entries behind it wait until it
                        // succeeds.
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
                    // Skips without counting, so the index can lag behind: places 4, 4, 7, all
                    // upgraded, leave it at 2 of 3, and the next tick passes over 7 again by this
                    // same check.
                    if (_placeUpgraded.ContainsKey(place))
                        continue;
                    // After a refusal the building stays noted in _placeBuilt, so the next tick
                    // retries the upgrade alone.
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
            // The place may be known from a script or from this list. In state 1 the entry only
            // upgrades what stands there, with its own upgrade id. In state 2 nothing is done and
            // the index stays, so the list rests at this entry.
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
            // Without an upgrade the entry is finished in one tick; with one, the index stays and
            // a later tick upgrades through the branch above.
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
        /// <summary>
        /// Entries built and entries whose upgrade is settled. _upgraded moves only while it is
        /// below _built, so it never passes it.
        /// </summary>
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
            // Set before the lists are checked, so a bad base list is reported once and not on
            // every tick.
            _basePlaced = true;
            if (course.buildPos.Length < course.base_buildID.Length)
            {
                VNLog.Error("CreateInitBuilding : pos base_buildID config error");
                return;
            }
            // _built counts successes, not entries tried: if one of three is refused it ends at 2,
            // and the list goes on from index 2.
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
            // Checked on every tick, so lists of unequal length log an error each time and nothing
            // is built or upgraded.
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
            // Each building's upgrade is settled before the next is built. An upgrade id of 0 also
            // uses up a tick: flags 100011, 0 without a base take four ticks, build, upgrade,
            // build, pass. A refused upgrade holds up all that follows.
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

    /// <summary>The mine's enemy: a build sequence over and over, each building upgraded before the next one.</summary>
    internal sealed class Mine(TestBattle game)
    {
        private int _sequenceIndex;
        private bool _heroBuilt;
        private int _magicSlot = 6;
        private int _magicIndex;
        /// <summary>
        /// The building that waits for its upgrade. It counts only with all three above zero, and
        /// default means that none waits.
        /// </summary>
        private (int Built, int Place, int Upgrade) _pending;

        private Player Owner => game.Right;

        private MineAIAtkMoudle Module => (MineAIAtkMoudle)Owner.AIAtkModule!;

        /// <summary>
        /// Null without an extension id, which stops the hero and the magic and makes AddNext log
        /// an error.
        /// </summary>
        private DataMineChapter? Chapter =>
            game.Battle.BattleIDExt > 0 ? DataMineChapterConfig.Instance.GetData(game.Battle.BattleIDExt) : null;

        private DataMineAIFight? Fight =>
            Chapter is { AIRuleID: > 0 } chapter ? DataMineAIFightConfig.Instance.GetData(chapter.AIRuleID) : null;

        public void Tick()
        {
            if (game.Battle.IsPrepareTime())
                return;
            NewDiamondData grade = Owner.GodArea!.DiamondData;
            DataDiamond? diamond = DiamondConfig.Instance.GetData(grade.DiamondID);
            if (!grade.IsUpgrading && diamond is { UpgradeID: > 0 } && Owner.BattlePower >= diamond.NeedPower)
            {
                Owner.onUpgradeDiamond();
                return;
            }
            // Hero and magic spend before the buildings do. The upgrade comes before the next
            // build, so a tick that completes one can also start the next.
            BuildHero();
            BuyMagic();
            Upgrade();
            AddNext();
        }

        private void BuildHero()
        {
            if (!Module.CanBuildHero || _heroBuilt || Chapter is not { EnemyHeroID: > 0 } chapter)
                return;
            int place = Module.GetAddBuildingPos(eBuildingRoleType.Hero, out int group, out int index);
            if (place <= 0)
                return;
            _heroBuilt = game.Lane.TrueAddBuild(Owner, Owner, place, chapter.EnemyHeroID);
            // The place is struck from the module's list only once the hero stands; after a
            // refusal it can be offered again.
            if (_heroBuilt)
                Module.RemovePlaceIndex(group, index);
        }

        private void BuyMagic()
        {
            if (Chapter is not { AIMagicLevel: > 0 } chapter || Fight?.BuyMagicSeq is not { Length: > 0 } kinds)
                return;
            // Slots 6 to 9, so at most four magics however long the list is.
            if (_magicIndex >= kinds.Length || _magicSlot > 9 || Owner.MagicIndexList.ContainsKey(_magicSlot))
                return;
            // Packed as in the stage: kind 202 at level 1 gives 2020101. Slot and index move
            // together, and only after a purchase.
            int magic = kinds[_magicIndex] * 10000 + chapter.AIMagicLevel * 100 + 1;
            if (Owner.ValidMagicPower(_magicSlot) && Owner.OnBuyMagic(magic, _magicSlot))
                (_magicIndex, _magicSlot) = (_magicIndex + 1, _magicSlot + 1);
        }

        // The core's pending upgrade.
        private void Upgrade()
        {
            if (_pending is not { Built: > 0, Place: > 0, Upgrade: > 0 })
                return;
            if (
                BuildingConfig.Instance.GetData(_pending.Built) is null
                || BuildingConfig.Instance.GetData(_pending.Upgrade) is null
            )
            {
                VNLog.Error(
                    $"AI upgrade build config err!build id={_pending.Built} upgrade build id={_pending.Upgrade}"
                );
                // Dropped, since an id without a row could never be upgraded and would block the
                // sequence.
                _pending = default;
                return;
            }
            if (game.Lane.TrueUpgradeBuild(Owner, _pending.Upgrade, _pending.Place))
                _pending = default;
        }

        private void AddNext()
        {
            if (_pending is { Built: > 0, Place: > 0, Upgrade: > 0 })
                return;
            if (Chapter is null)
            {
                VNLog.Error($"mine_fight AddNewBuilding config error!ID={game.Battle.BattleIDExt}");
                return;
            }
            if (Fight?.BuildSeq is not { } sequence)
            {
                VNLog.Error($"mine_fight AddNewBuilding ai fight config error!ID={Chapter.AIRuleID}");
                return;
            }
            // Tested with >= because a building without an upgrade moves the index twice: from 2
            // in a sequence of three it reaches 4, and the round begins again at 0. An empty
            // sequence leaves through the next check.
            if (_sequenceIndex >= sequence.Length)
                _sequenceIndex = 0;
            if (sequence.Length == 0)
                return;
            int id = sequence[_sequenceIndex];
            // Leaves the index where it is, so the sequence rests here; an id without a row does
            // the same but logs an error on each tick.
            if (id <= 0)
                return;
            DataBuilding? row = BuildingConfig.Instance.GetData(id);
            if (row is null)
            {
                VNLog.Error($"mine_fight AddNewBuilding build config error!ID={id}");
                return;
            }
            int place = Module.GetAddBuildingPos((eBuildingRoleType)row.PoBuild, out int group, out int index);
            // Unlike a bad id, an entry without a free place is passed over, and the next one gets
            // its turn.
            if (place <= 0)
            {
                _sequenceIndex++;
                _pending = default;
                VNLog.Error($"mine_fight AddNewBuilding Cant get build pos!ID={id}");
                return;
            }
            // An entry may name a higher grade. If the row of 100011 has 100010 as its front,
            // 100010 is built now and 100011 becomes the pending upgrade.
            int first = row.FrontBuilding > 0 ? row.FrontBuilding : id;
            // A build that is not valid yet keeps its turn and is asked again on the next tick,
            // while one refused by the lane below loses it.
            if (!Owner.ValidAddBuild(first, false))
                return;
            if (!game.Lane.TrueAddBuild(Owner, Owner, place, first))
            {
                _sequenceIndex++;
                return;
            }
            Module.RemovePlaceIndex(group, index);
            _sequenceIndex++;
            if (row.FrontBuilding > 0)
            {
                _pending = (first, place, id);
                return;
            }
            // A building without a front gets one of its own upgrades as the pending one, so it
            // too is raised before the next is built.
            _pending = (id, place, UpgradeOf(row));
            if (_pending.Upgrade > 0)
                return;
            _pending = default;
            // The second step for this entry: the one after it is passed over.
            _sequenceIndex++;
            VNLog.Error($"mine_fight AddNewBuilding Cant get build upgrade!ID={id}");
        }

        private static int UpgradeOf(DataBuilding row)
        {
            // Only upgrades that have a row and the same PoBuild as the building count.
            int[] options =
            [
                .. row.Upgrade.Where(id =>
                    BuildingConfig.Instance.GetData(id) is { } next && next.PoBuild == row.PoBuild
                ),
            ];
            // Draws a random number only when there is a choice. A draw for a single option would
            // shift the later numbers of CommonDef.Random and part the two plays.
            return options.Length switch
            {
                0 => 0,
                1 => options[0],
                _ => options[CommonDef.Random.Next(0, options.Length)],
            };
        }
    }
}
