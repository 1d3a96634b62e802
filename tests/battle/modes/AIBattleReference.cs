/*
 * Rebuilds the AI battle from its rules in four layers. A battle class creates a WrittenAILane,
 * the lane seats a WrittenAIPlayer for each record with AI data, and that player is run by its own
 * WrittenAIModule. From then on the module acts by timers for building, bombs and magic, while the
 * battle calls it directly at the start of a round. Lane and players must exist before gold, magic
 * and god areas are set up. The module draws from the shared CommonDef.Random, so the number and
 * order of its draws are as much a part of the rules as its decisions.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

// The one-lane AI battle, the one-lane diamond AI battle and the AI that plays in them, written a second time from
// their rules alone, on the plain one-lane and diamond battles, the lane and the player of the battle core. A battle
// built of these pieces and one built by the factory must play the same seeded game to the same bytes.

/// <summary>The one-lane battle with a computer in the seats whose records carry AI data.</summary>
internal sealed class WrittenAIBattle : SingleBattle
{
    private event Action? RoundStarting;

    /// <summary>
    /// Subscribes after the base has finished, so a round opened during base.Init would trigger no
    /// round-start magic.
    /// </summary>
    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        RoundStarting += RoundStart;
    }

    /// <summary>
    /// The order matters: the lane must be seated before gold is paid, and the god areas must exist
    /// before InitGodAreaAIEvent, which dereferences the right side's area without a null check.
    /// </summary>
    public override void InitLines(List<UserData> UserList)
    {
        Lane = new WrittenAILane(this);
        Lane.Init(UserList);
        Lane.addPlayerResource(BattleData.InitialGlod);
        InitGodArea(UserList);
        InitGodAreaAIEvent();
        StartAIEmojiGameStartTimer();
        Lane.InitMagicActors();
        UpdateAIPlayerAvgLevel();
        InitAIMagicData();
    }

    /// <summary>
    /// The AI decides first, on the actors and prepare state as they are before the base class does
    /// its round work.
    /// </summary>
    public override void onBattleRound()
    {
        RoundStarting?.Invoke();
        base.onBattleRound();
    }

    /// <summary>
    /// Returns only the human seats, whatever its name suggests; the computers are listed by
    /// GetAiPlayerID.
    /// </summary>
    public override List<int> GetAllPlayerID() => WrittenAILane.LeadIDs(Lane, ai: false);

    public override List<int> GetAiPlayerID() => WrittenAILane.LeadIDs(Lane, ai: true);

    public override eBattleClassType GetBattleClassType() => eBattleClassType.SingleAIBattle;

    public override int GetAIMagicLevel() => FightConst.Int("RankingAIMagicCardLevel");

    // Only the right side's god is watched.
    public override void InitGodAreaAIEvent()
    {
        Player right = Lane.RightPlayers[0];
        GetGodArea(right.MyGroup, right.Line.MapType)!.AIDiamondUpLevelEvent += (player, grade) =>
        {
            // Grade 2 opens the hero building: AddHero does nothing until CanAddHero is set. A
            // human on the right changes nothing here.
            if (grade == 2 && player.IsAIPayer)
                player.AIAtkModule!.CanAddHero = true;
        };
    }

    private void RoundStart()
    {
        // Right comes before left, so when both cast, the right side's timer is added first. An
        // empty side or a human gives no match and is passed over.
        foreach (Player? player in new[] { Lane.RightPlayers.FirstOrDefault(), Lane.LeftPlayers.FirstOrDefault() })
            if (player is { IsAIPayer: true, AIAtkModule: WrittenAIModule module })
                module.ReleaseRoundStartMagic();
    }
}

/// <summary>The one-lane diamond battle with a computer in the seats whose records carry AI data.</summary>
internal sealed class WrittenDiamondAIBattle : SingleDiamondBattle
{
    private event Action? RoundStarting;

    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        RoundStarting += RoundStart;
    }

    /// <summary>
    /// Sets up a single lane and leaves out the god area and emoji timer calls of the god battle.
    /// The lane is stored in Lanes before it is initialised, and must be seated before the gold and
    /// magic steps.
    /// </summary>
    public override void InitLines(List<UserData> UserList)
    {
        var lane = new WrittenAILane(this);
        Lanes = [lane];
        lane.Init(UserList);
        lane.addPlayerResource(BattleData.InitialGlod);
        lane.InitMagicActors();
        UpdateAIPlayerAvgLevel();
        InitAIMagicData();
    }

    /// <summary>
    /// As in the god battle, the magic is decided before the base class handles the round.
    /// </summary>
    public override void onBattleRound()
    {
        RoundStarting?.Invoke();
        base.onBattleRound();
    }

    public override List<int> GetAllPlayerID() => WrittenAILane.LeadIDs(Lanes[0], ai: false);

    public override List<int> GetAiPlayerID() => WrittenAILane.LeadIDs(Lanes[0], ai: true);

    public override eBattleClassType GetBattleClassType() => eBattleClassType.SingleDiamondAIBattle;

    // The left side never opens a round with magic.
    private void RoundStart()
    {
        if (Lanes[0].RightPlayers.FirstOrDefault() is { IsAIPayer: true, AIAtkModule: WrittenAIModule module })
            module.ReleaseRoundStartMagic();
    }
}

/// <summary>The lane that seats a computer for each record with AI data, and pays it its share.</summary>
internal sealed class WrittenAILane(BaseBattle battle) : NormalLine(battle, MapType.CenterMap)
{
    /// <summary>
    /// Looks at the first player of each side, left before right, and skips a side with nobody in
    /// it.
    /// </summary>
    public static List<int> LeadIDs(NormalLine lane, bool ai)
    {
        List<int> ids = [];
        foreach (Player? player in new[] { lane.LeftPlayers.FirstOrDefault(), lane.RightPlayers.FirstOrDefault() })
            if (player is not null && player.IsAIPayer == ai)
                ids.Add(player.ID);
        return ids;
    }

    /// <summary>
    /// Takes the first band, by ascending key, whose upper limit is not below the score. With
    /// limits of 500 and 1000, a score of 500 gets band 1 and 501 gets band 2. Missing keys are
    /// skipped, and a score above all limits gets the last band, so a row keyed by the row count
    /// must exist.
    /// </summary>
    public static int CalcAIPower(UserData data)
    {
        var bands = AI1v1MatchConfig.Instance;
        int count = bands.Rows.Count;
        for (int key = 1; key <= count; key++)
            if (bands.GetData(key) is { } band && band.RankNumMax >= data.ai_data!.score)
                return band.AIPower;
        return bands.GetData(count)!.AIPower;
    }

    public override void InitPlayers(List<UserData> users)
    {
        for (int k = 0; 2 * k + 1 < users.Count; k++)
        {
            int id = LineID * 10 + 2 * k;
            PlayerSkillInfo[id] = [];
            PlayerSkillInfo[id + 1] = [];
            Player left = Seat(GroupDef.Left, id, users[2 * k]);
            Player right = Seat(GroupDef.Right, id + 1, users[2 * k + 1]);
            // Both players are made before either is added, and cards are synced only when both
            // are in the lane.
            AddPlayer(left, users[2 * k]);
            AddPlayer(right, users[2 * k + 1]);
            left.SyncCard();
            right.SyncCard();
        }
    }

    /// <summary>
    /// Humans get the full amount; only a computer's share is scaled by its strength.
    /// </summary>
    public override void addPlayerResource(int gold)
    {
        foreach (Player player in AllPlayers.Values)
            player.ChangeMyGold(player.IsAIPayer ? InitGold(gold, player) : gold, eGoldChange.InitGold);
    }

    public override void addPlayerGold()
    {
        int gold = GetFinalGold();
        foreach (Player player in AllPlayers.Values)
            addOnePlayerGold(player, player.IsAIPayer ? RoundGold(gold, player) : gold);
    }

    /// <summary>
    /// AI data in the record decides who is a computer. AIPower is set after the constructor has
    /// run, so nothing in the constructor may depend on it.
    /// </summary>
    private Player Seat(GroupDef side, int id, UserData record) =>
        record.ai_data is null
            ? new Player(side, id, this)
            : new WrittenAIPlayer(side, id, this) { IsAIPayer = true, AIPower = CalcAIPower(record) };

    /// <summary>
    /// Applies a whole-number percentage and drops the rest: 555 gold at 150 percent is 83250 / 100
    /// = 832. A strength without a row, such as 9 in the tests, logs an error and gets the full
    /// amount.
    /// </summary>
    private static int InitGold(int gold, Player player)
    {
        if (AIPowerConfig.Instance.GetData(player.AIPower) is not { } power)
        {
            VNLog.Error("ai power config error!power=" + player.AIPower);
            return gold;
        }
        return gold * power.InitialGold / 100;
    }

    // Left open by the rules; unscaled, as the starting gold is.
    private static int RoundGold(int gold, Player player) =>
        AIPowerConfig.Instance.GetData(player.AIPower) is { } power ? gold * power.SalaryGold / 100 : gold;
}

internal sealed class WrittenAIPlayer : Player
{
    /// <summary>
    /// Attaches the module during construction, because Init and InitScienceData use AIAtkModule
    /// without a null check.
    /// </summary>
    public WrittenAIPlayer(GroupDef side, int id, NormalLine lane)
        : base(side, id, lane)
    {
        AIScienceMod = new AIScienceModule(this);
        PlayBy(new WrittenAIModule());
    }

    /// <summary>
    /// Timers start only after the base has set the player up, since their callbacks read its
    /// cards, magic and battle.
    /// </summary>
    public override void Init(UserData? userData)
    {
        base.Init(userData);
        AIAtkModule!.InitTimers();
    }

    /// <summary>
    /// Ignores the list passed in and uses the sciences the module has drawn, copied into a new
    /// list.
    /// </summary>
    public override void InitScienceData(List<int> scienceList) =>
        base.InitScienceData([.. AIAtkModule!.AIScienceIDList]);

    /// <summary>
    /// A computer needs no unlocking, so every branch is open to it.
    /// </summary>
    public override bool CheckUnlockBranch(int buildID) => true;
}

/// <summary>The plain one-lane AI: four timers and the round-start magic.</summary>
internal sealed class WrittenAIModule : AIAtkBaseMoudle
{
    private const int Charge = 2910101;
    private const int StationTroops = 2920101;
    private const int Bomb = 2930101;

    /// <summary>
    /// A full cycle asks for two tanks, two ranged buildings and one assist. _roleIndex remembers
    /// the position between calls.
    /// </summary>
    private static readonly eBuildingRoleType[] RoleCycle =
    [
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Assist,
    ];

    /// <summary>
    /// Free building places by group; together the groups hold 1 to 22 once each. TakePlace removes
    /// a place once it is built on, and nothing in this class puts one back.
    /// </summary>
    private readonly Dictionary<int, List<int>> _places = new()
    {
        [1] = [1, 9, 16],
        [2] = [2, 10, 17],
        [3] = [3, 11, 18],
        [4] = [4, 19],
        [5] = [5, 12, 20],
        [6] = [6, 13, 21],
        [7] = [7, 8, 14, 15, 22],
    };

    private readonly List<int> _magicKinds = [];
    private readonly List<MagicIndexDef> _slots = [];
    private int _roleIndex;
    /// <summary>
    /// Starts at a number no round has, so the first eligible round is not taken as already
    /// refreshed.
    /// </summary>
    private int _lastRefreshRound = -1;
    /// <summary>
    /// These three fields describe one building waiting for its upgrade: its card, its place and
    /// the chosen option. They are set and cleared together, and while they are set AddNewBuilding
    /// places nothing.
    /// </summary>
    private int _newAddBuildID;
    private int _newAddBuildPos;
    private int _newUpgradeBuildID;
    /// <summary>
    /// Stays nonzero once a hero building is placed, which limits the AI to one.
    /// </summary>
    private int _heroBuildingID;
    /// <summary>
    /// Moves in step with _slotNo, so the first kind bought goes to the first slot, the second to
    /// the second, and so on.
    /// </summary>
    private int _kindNo;
    private int _slotNo;

    /// <summary>
    /// One generator shared with other users of CommonDef.Random. An extra, missing or reordered
    /// draw here changes later results elsewhere in the battle.
    /// </summary>
    private static Random Dice => CommonDef.Random;

    private Player Me => Owner;

    private NormalLine MyLane => Owner.Line;

    /// <summary>
    /// Looked up at each use, so it follows the strength set after construction; null when the
    /// strength has no row.
    /// </summary>
    private DataAIPower? Power => AIPowerConfig.Instance.GetData(Owner.AIPower);

    /// <summary>
    /// Draws sciences until the tries, the count limit or the points run out. One that is too dear
    /// ends the choice, even if a cheaper one is left: with 5 points, a cost of 3 followed by a 4
    /// leaves just the first.
    /// </summary>
    public override void RandomScienceID()
    {
        List<int> candidates = [.. FightConst.Values("AIBuyScienceIDs").Select(value => (int)value)];
        if (candidates.Count == 0)
            return;
        int most = (int)FightConst.Float("BattleScienceMaxCount");
        int total = (int)FightConst.Float("AITotalSciencePoint");
        int spent = 0;
        // Fixed before the loop, as candidates shrinks. An id without a row uses up a try and
        // stays in the list; each try removes at most one, so the list is not empty at any draw.
        int draws = candidates.Count;
        for (int draw = 0; draw < draws && AIScienceIDList.Count < most; draw++)
        {
            int index = Dice.Next(0, candidates.Count);
            int id = candidates[index];
            if (ScienceConfig.Instance.GetData(id) is not { } row)
                continue;
            if (row.Unlock_Cost + spent > total)
                break;
            AIScienceIDList.Add(id);
            candidates.RemoveAt(index);
            spent += row.Unlock_Cost;
        }
    }

    /// <summary>
    /// Must run before RandomMagicID, which buys no more kinds than there are slots here.
    /// </summary>
    public override void InitMagicList() =>
        _slots.AddRange([
            MagicIndexDef.MagicFight1,
            MagicIndexDef.MagicFight2,
            MagicIndexDef.MagicFight3,
            MagicIndexDef.MagicFight4,
        ]);

    /// <summary>
    /// Puts the first n configured kinds in random order. With six configured and four slots, the
    /// last two are never chosen; a kind listed twice among the first four stays twice.
    /// </summary>
    public override void RandomMagicID()
    {
        float[] configured = FightConst.Values("AIBuyMagicIDs");
        int n = Math.Min(configured.Length, _slots.Count);
        if (n <= 0)
            return;
        List<int> candidates = [.. configured.Take(n).Select(value => (int)value)];
        for (int i = 0; i < n; i++)
        {
            int index = Dice.Next(0, candidates.Count);
            _magicKinds.Add(candidates[index]);
            candidates.RemoveAt(index);
        }
    }

    /// <summary>
    /// Registers all configured kinds, not just those drawn for buying, and all at the same level.
    /// </summary>
    public override void InitUserMagicData(int level)
    {
        float[] configured = FightConst.Values("AIBuyMagicIDs");
        if (configured.Length == 0)
            return;
        Me.InitMagicData([
            .. configured.Select(value => new magic_messgage
            {
                id = (int)value,
                m_level = level,
                m_cur_num = 1,
            }),
        ]);
    }

    /// <summary>
    /// The arguments are interval in seconds, repeat count and action. The callbacks share the
    /// dice, so the order of registration, cure before damage, must be kept.
    /// </summary>
    public override void InitTimers()
    {
        TimerSystem timers = Me.Battle.TimerSystem;
        timers.AddTimer(1f, 9999, ExecUpdate);
        timers.AddTimer(0.3f, 9999, ThrowBomb);
        timers.AddTimer(2f, 9999, () => CastMagic(eMagicType.Cure));
        timers.AddTimer(2f, 9999, () => CastMagic(eMagicType.Damage));
    }

    /// <summary>
    /// Runs the AI's turn once a second. A diamond upgrade, or a true result from AddHero, ends the
    /// turn. The pending upgrade comes before new building, so finishing one makes room for another
    /// at once, while a new building waits at least until the next turn.
    /// </summary>
    public override void ExecUpdate()
    {
        if (Me.Battle.IsPrepareTime())
            return;
        RefreshCard();
        if (UpgradeDiamond())
            return;
        if (AddHero())
            return;
        BuyMagic();
        UpgradeBuilding();
        AddNewBuilding();
        BuyScience();
    }

    public override void RefreshCard()
    {
        int round = Me.Battle.CurrentRound;
        if (_lastRefreshRound == round)
            return;
        int period = (int)FightConst.Float("AIRefreshCardRoundCnt");
        // With a period of 3, rounds 1, 4 and 7 qualify; with 1 no round does, since the remainder
        // is 0. A failed refresh leaves the round unmarked and is tried again a second later.
        if (period > 0 && round % period == 1 && Me.onRefreshCard())
            _lastRefreshRound = round;
    }

    public override bool UpgradeDiamond()
    {
        if (Me.Battle.GetGodArea(Me.MyGroup, MyLane.MapType) is not { } area)
            return false;
        NewDiamondData god = area.DiamondData;
        if (god.IsUpgrading || DiamondConfig.Instance.GetData(god.DiamondID) is not { } row)
            return false;
        // The last grade has no UpgradeID, and before that the player's battle power must reach
        // the row's need. Once asked for, the upgrade counts as this turn's action.
        if (row.UpgradeID <= 0 || Me.BattlePower < row.NeedPower)
            return false;
        Me.onUpgradeDiamond();
        return true;
    }

    /// <summary>
    /// Places the single hero building. Success returns false, so the turn goes on; a placement the
    /// lane refuses returns true, which ends the turn, and the hero is tried again next second.
    /// </summary>
    public override bool AddHero()
    {
        if (!CanAddHero || _heroBuildingID != 0)
            return false;
        if (Me.Battle.GetGodArea(Me.MyGroup, MyLane.MapType) is not { } area || area.GodIsDead())
            return false;
        int card = GetAddBuildingID(eBuildingRoleType.Hero);
        if (card <= 0)
        {
            VNLog.Error("Cant get hero build id");
            return false;
        }
        int place = GetAddBuildingPos(eBuildingRoleType.Hero, out int rowIdx, out int idx);
        if (place <= 0)
        {
            VNLog.Error("Cant get hero build pos");
            return false;
        }
        if (!MyLane.TrueAddBuild(Me, Me, place, card))
            return true;
        TakePlace(rowIdx, idx);
        _heroBuildingID = card;
        return false;
    }

    /// <summary>
    /// Zero means that all drawn kinds have been bought.
    /// </summary>
    public override int GetBuyMagicID() => _kindNo < _magicKinds.Count ? _magicKinds[_kindNo] : 0;

    public override bool BuyMagic()
    {
        if (Power is not { Magic: > 0 })
            return false;
        int kind = GetBuyMagicID();
        if (kind <= 0 || _slotNo >= _slots.Count)
            return false;
        // Builds the magic's id from kind and level: kind 201 at level 2 is 2010000 + 200 + 1 =
        // 2010201. A refused purchase moves neither counter, so the same kind is tried again and
        // those behind it wait.
        if (!Me.OnBuyMagic(kind * 10000 + AIArgLevel * 100 + 1, (int)_slots[_slotNo]))
            return false;
        _kindNo++;
        _slotNo++;
        return true;
    }

    public override bool UpgradeBuilding()
    {
        if (_newAddBuildID <= 0 || _newAddBuildPos <= 0 || _newUpgradeBuildID <= 0)
            return false;
        var rows = BuildingConfig.Instance;
        // A missing row can never be upgraded, so the pending building is dropped after logging;
        // otherwise it would block new buildings for good.
        if (rows.GetData(_newAddBuildID) is null || rows.GetData(_newUpgradeBuildID) is null)
        {
            VNLog.Error(
                "AI upgrade build config err!build id=" + _newAddBuildID + " upgrade build id=" + _newUpgradeBuildID
            );
            (_newAddBuildID, _newAddBuildPos, _newUpgradeBuildID) = (0, 0, 0);
            return false;
        }
        // A refusal keeps the three fields, and the same upgrade is tried again next second.
        if (!MyLane.TrueUpgradeBuild(Me, _newUpgradeBuildID, _newAddBuildPos))
            return false;
        (_newAddBuildID, _newAddBuildPos, _newUpgradeBuildID) = (0, 0, 0);
        return true;
    }

    public override bool AddNewBuilding()
    {
        if (_newAddBuildID > 0 || _newAddBuildPos > 0)
            return false;
        eBuildingRoleType role = RoleCycle[_roleIndex];
        int card = GetAddBuildingIDUpgrade(role, out int option);
        // When no card leads to a tank, a soldier card fills in, but the place is still chosen by
        // the tank's rule.
        if (role == eBuildingRoleType.Tank && card <= 0)
            card = GetAddBuildingIDUpgrade(eBuildingRoleType.Soldier, out option);
        // A role without a card is skipped until the next cycle, whereas a missing or refused
        // place below keeps the role for the next turn.
        if (card <= 0)
        {
            NextRole();
            return false;
        }
        int place = GetAddBuildingPos(role, out int rowIdx, out int idx);
        if (place < 0 || !MyLane.TrueAddBuild(Me, Me, place, card))
            return false;
        TakePlace(rowIdx, idx);
        if (BuildingConfig.Instance.GetData(card) is not { } row)
        {
            VNLog.Error("build config error!build id=" + card);
            NextRole();
            return false;
        }
        // Leaves the building waiting for the option drawn along with its card.
        if (row.Upgrade.Length > 0)
            (_newAddBuildID, _newAddBuildPos, _newUpgradeBuildID) = (card, place, option);
        NextRole();
        return true;
    }

    /// <summary>
    /// Matches the card's own role, which suits the hero; GetAddBuildingIDUpgrade matches the role
    /// of what a card can become. With no match it returns -1 without a draw.
    /// </summary>
    public override int GetAddBuildingID(eBuildingRoleType roleType)
    {
        List<int> cards = [];
        foreach (int card in Me.BuildCard.Values)
            if (card > 0 && BuildingConfig.Instance.GetData(card) is { } row && row.PoBuild == (int)roleType)
                cards.Add(card);
        return cards.Count == 0 ? -1 : cards[Dice.Next(0, cards.Count)];
    }

    /// <summary>
    /// Draws among pairs of card and upgrade option, so a card with two fitting options is twice as
    /// likely as one with a single option.
    /// </summary>
    public override int GetAddBuildingIDUpgrade(eBuildingRoleType roleType, out int upgradeBuildID)
    {
        upgradeBuildID = 0;
        List<(int Card, int Option)> pairs = [];
        foreach (int card in Me.BuildCard.Values)
        {
            if (card <= 0 || BuildingConfig.Instance.GetData(card) is not { } row)
                continue;
            foreach (int option in row.Upgrade)
            {
                if (BuildingConfig.Instance.GetData(option) is not { } next || next.PoBuild != (int)roleType)
                    continue;
                // Under a lock level of 2, a card at level 1 cannot aim for a BaseLock option and
                // one at level 2 can. Cards missing from the level list count as 0, and heroes are
                // exempt.
                bool locked =
                    roleType != eBuildingRoleType.Hero
                    && Me.BuildLevelList.GetValueOrDefault(card) < FightConst.Int("BuildBaseLockLvl")
                    && next.BaseLock;
                if (!locked)
                    pairs.Add((card, option));
            }
        }
        if (pairs.Count == 0)
            return -1;
        (int chosen, upgradeBuildID) = pairs[Dice.Next(0, pairs.Count)];
        return chosen;
    }

    /// <summary>
    /// Ranged and hero buildings start at group 1, the others at 2. Returns a random free place of
    /// the first group that has one, with its group and index for TakePlace, or -1 when all are
    /// full.
    /// </summary>
    public override int GetAddBuildingPos(eBuildingRoleType roleType, out int rowIdx, out int Idx)
    {
        int group = roleType is eBuildingRoleType.RemoteOut or eBuildingRoleType.Hero ? 1 : 2;
        rowIdx = 0;
        Idx = 0;
        for (int tries = 0; tries < 8; tries++)
        {
            // Steps by two and wraps round: from 1 the order is 3, 5, 7, 2, 4, 6, so seven tries
            // reach every group.
            if (tries > 0)
                group = (group + 1) % 7 + 1;
            rowIdx = group;
            List<int> free = _places[group];
            if (free.Count == 0)
                continue;
            Idx = Dice.Next(0, free.Count);
            return free[Idx];
        }
        return -1;
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so callers must hold the module as
    /// WrittenAIModule, as both battles do in their patterns.
    /// </summary>
    public new void ReleaseRoundStartMagic()
    {
        if (Me.Battle.IsPrepareTime())
            return;
        int magic;
        // Two or more actors of its own mean a charge; otherwise two or more enemies mean
        // stationing troops. If the charge is switched off for this strength, the second choice is
        // not considered.
        if (MyLane.GetActors(Me.MyGroup).Count > 1)
        {
            if (Power is not { Charge: not 0 })
                return;
            magic = Charge;
        }
        else if (MyLane.GetActors(Me.EnemyGroup).Count >= 2)
        {
            if (Power is not { StationTroops: not 0 })
                return;
            magic = StationTroops;
        }
        else
            return;
        // Casts once, a tenth of a second later, at the origin.
        Me.Battle.TimerSystem.AddTimer(0.1f, 1, () => Me.OnUseMagic(magic, new Vector3(0f, 0f, 0f)));
    }

    /// <summary>
    /// Call it only after the lane has accepted the building, with the values from
    /// GetAddBuildingPos; any removal in between would make the index point to another place.
    /// </summary>
    private void TakePlace(int rowIdx, int idx)
    {
        if (_places.TryGetValue(rowIdx, out List<int>? free) && idx >= 0 && idx < free.Count)
            free.RemoveAt(idx);
    }

    private void NextRole() => _roleIndex = (_roleIndex + 1) % RoleCycle.Length;

    private void ThrowBomb()
    {
        if (Owner.AIPower <= 0 || Power is not { Bomb: not 0 })
            return;
        if (Me.Battle.GetGodArea(Me.MyGroup, MyLane.MapType)?.GodActor is not { Attri: { } god })
            return;
        // A god at full health needs no bomb; the tolerance allows for float rounding.
        if (Math.Abs(god.Get(AttriType.curHp) - god.Get(AttriType.maxHp)) < 0.1f)
            return;
        if (AIBombConfig.Instance.GetData(1) is not { } row)
            return;
        RectangleArea home = MyLane.BaseHomeArea[Me.MyGroup];
        // Counts only enemies inside the AI's own home area, so with an EnemyCount of 2 a single
        // intruder is not enough.
        if (MyLane.GetActors(Me.EnemyGroup).Count(enemy => home.IsInArea(enemy.Position)) < row.EnemyCount)
            return;
        Me.OnUseMagic(Bomb, new Vector3(row.Pos[0], row.Pos[1], row.Pos[2]));
    }

    /// <summary>
    /// Tries the skills in turn and casts at most one per call. The trigger roll comes after the
    /// cooldown and type checks and before the target check; moving it would change how many
    /// numbers are drawn.
    /// </summary>
    private void CastMagic(eMagicType wanted)
    {
        if (Power is not { Magic: >= 1 } || Me.MagicActor?.Skills is not { } skills)
            return;
        foreach (SkillBase skill in skills.UnitAllSkills.Values)
        {
            // Dividing strips level and suffix from the id: 2010201 / 10000 = 201, the key of the
            // use table.
            if (AIMagicUseConfig.Instance.GetData(skill.SkillData.ID / 10000) is not { } row)
                continue;
            if (skill.IsCoolDown || row.MagicType != (int)wanted)
                continue;
            // A rate of 30 passes on rolls 0 to 29.
            if (Dice.Next(0, 100) >= row.TriggerRate)
                continue;
            if (!TargetsAreThere(row))
                continue;
            skill.CheckCondition(ReleasePoint(row));
            // Stops after the first attempt, whatever CheckCondition made of it.
            return;
        }
    }

    /// <summary>
    /// All listed conditions must hold, so an empty list passes. Condition 1 reads both arguments
    /// wherever it stands; the others read the argument at their own position. An unknown number
    /// fails.
    /// </summary>
    private bool TargetsAreThere(DataAIMagic row)
    {
        for (int i = 0; i < row.TargetType.Length; i++)
        {
            bool passes = row.TargetType[i] switch
            {
                1 => Fighting(Me.MyGroup).Count >= row.TargetArgu[0]
                    && Fighting(Me.EnemyGroup).Count >= row.TargetArgu[1],
                2 => Fighting(Me.MyGroup).Count >= row.TargetArgu[i],
                3 => Fighting(Me.EnemyGroup).Count >= row.TargetArgu[i],
                4 => Hurt(Me.MyGroup).Count >= row.TargetArgu[i],
                5 => Hurt(Me.EnemyGroup).Count >= row.TargetArgu[i],
                _ => false,
            };
            if (!passes)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Picks the aim from the enemy's fighters or the AI's own hurt or fighting actors; types
    /// without a case aim at the origin.
    /// </summary>
    private Vector3 ReleasePoint(DataAIMagic row) =>
        row.ReleaseType switch
        {
            1 => Centre(Fighting(Me.EnemyGroup)),
            2 => NearestToCentre(Fighting(Me.EnemyGroup)),
            3 => Centre(Hurt(Me.MyGroup)),
            4 => NearestToCentre(Hurt(Me.MyGroup)),
            6 => NearestToCentre(Fighting(Me.MyGroup)),
            _ => new Vector3(0f, 0f, 0f),
        };

    /// <summary>
    /// Only actors in one of these six states count, so the result can be smaller than the
    /// GetActors count used for round-start magic.
    /// </summary>
    private List<Actor> Fighting(GroupDef side) =>
        MyLane.GetActors(side).FindAll(actor => (int)actor.CurrentState is 3 or 4 or 7 or 8 or 9 or 12);

    /// <summary>
    /// Losses below 0.1 are treated as rounding, not as damage.
    /// </summary>
    private List<Actor> Hurt(GroupDef side) =>
        MyLane
            .GetActors(side)
            .FindAll(actor => Math.Abs(actor.Attri!.Get(AttriType.maxHp) - actor.Attri.Get(AttriType.curHp)) >= 0.1f);

    private static Vector3 Centre(List<Actor> actors)
    {
        // Without this the division by zero would give NaN coordinates; an empty group yields the
        // origin instead.
        if (actors.Count == 0)
            return new Vector3(0f, 0f, 0f);
        float x = 0f,
            y = 0f,
            z = 0f;
        foreach (Actor actor in actors)
        {
            x += actor.Position.X;
            y += actor.Position.Y;
            z += actor.Position.Z;
        }
        return new Vector3(x / actors.Count, y / actors.Count, z / actors.Count);
    }

    /// <summary>
    /// Returns the position of a real actor, not the average itself. Squared distances are enough
    /// for comparing, and an empty list gives the origin.
    /// </summary>
    private static Vector3 NearestToCentre(List<Actor> actors)
    {
        Vector3 centre = Centre(actors);
        float best = 100000000f;
        Vector3 found = new(0f, 0f, 0f);
        foreach (Actor actor in actors)
        {
            float dx = actor.Position.X - centre.X;
            float dy = actor.Position.Y - centre.Y;
            float dz = actor.Position.Z - centre.Z;
            float distance = dx * dx + dy * dy + dz * dz;
            // The strict comparison keeps the earlier actor on a tie, so the result depends on
            // list order.
            if (distance < best)
            {
                best = distance;
                found = actor.Position;
            }
        }
        return found;
    }
}
