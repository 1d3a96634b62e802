/*
 * Runs a one-lane battle whose computer seats are driven either by the game's module or by
 * AIModuleReference, and logs their actions as ordered text so that two runs can be compared line
 * by line. WatchedAIDuel creates a WatchedAILane, which creates the seats. A ReferenceAIPlayer
 * hands itself to its module in its constructor, where sciences and magic are drawn, and its Init
 * starts the timers that drive later decisions. The duel pushes in the magic level, magic data,
 * hero permission and round-start call. Lane and player overrides write to the shared AIDiary, as
 * does DiaryDice, so the number, range and order of random draws are part of the behaviour: moving
 * a draw changes the log.
 */
using System.Globalization;
using MsgDef;
using ActorState = BattleManager.ActorState;

namespace Lanes.Battle.Tests;

/// <summary>
/// What the computer decides each time it thinks in a one-lane battle, written out again on its own from the rules:
/// its timers, its tables, the role cycle and the place groups, the pending upgrade, the hero, the magic it buys and
/// casts, the bomb and the round's opening magic. It calls the same player and lane operations as the game's module.
/// </summary>
internal sealed class AIModuleReference
{
    private const int Tank = 1;
    private const int Soldier = 2;
    private const int RemoteOut = 3;
    private const int Assist = 4;
    private const int Hero = 9;
    private const int DamageMagic = 11;
    private const int CureMagic = 12;
    private const int Charge = 2910101;
    private const int StationTroops = 2920101;
    private const int Bomb = 2930101;
    private const int Forever = 9999;

    /// <summary>
    /// Only actors in one of these states count as fighting when magic conditions and release
    /// points are worked out; an actor that is merely on the lane does not.
    /// </summary>
    private static readonly ActorState[] Fighting =
    [
        ActorState.Attack,
        ActorState.Skill,
        ActorState.AttackSwing,
        ActorState.AttackSpSwing,
        ActorState.SkillSwing,
        ActorState.LoopSkill,
    ];

    /// <summary>
    /// Order in which PlaceBuilding looks for buildings. NextRole wraps at 5, the length of this
    /// list, so the two must change together.
    /// </summary>
    private readonly List<int> _roles = [Tank, RemoteOut, Tank, RemoteOut, Assist];
    /// <summary>
    /// Free place IDs by group. TakePlace removes an ID once a building stands there and nothing
    /// puts it back, so a group can run empty and FreePlace then moves on to another.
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
    /// <summary>
    /// Filled in drawn order by ChooseMagicKinds. Entry i is bought into entry i of _magicSlots,
    /// because BuyMagic advances both counters together.
    /// </summary>
    private readonly List<int> _magicKinds = [];
    private readonly List<int> _magicSlots = [];
    private int _roleIndex;
    private int _lastRefreshRound = -1;
    /// <summary>
    /// The building just placed, its place and the upgrade chosen with it. The three are set and
    /// cleared together, and while they are set no further building is placed.
    /// </summary>
    private int _pendingBuild;
    private int _pendingPlace;
    private int _pendingUpgrade;
    /// <summary>
    /// Stays 0 until the hero building has been accepted by the lane; after that WaitForHero does
    /// nothing more.
    /// </summary>
    private int _heroBuilding;
    private int _magicKindNo;
    private int _magicSlotNo;
    private Player _owner = null!;

    public bool CanAddHero { get; set; }

    public int AIArgLevel { get; set; } = 1;

    public List<int> ScienceIDs { get; } = [];

    private BaseBattle Battle => _owner.Battle;

    private NormalLine Lane => _owner.Line;

    private static Random Dice => CommonDef.Random;

    /// <summary>
    /// Looked up afresh at each use. A missing row gives null, which the property patterns below
    /// treat like a switched-off ability.
    /// </summary>
    private DataAIPower? Power => AIPowerConfig.Instance.GetData(_owner.AIPower);

    /// <summary>
    /// Must run before anything else here, since Battle, Lane and Power all go through the owner.
    /// The slots are added before ChooseMagicKinds because their number caps how many kinds it
    /// draws, and the sciences are drawn first, which fixes the order of the draws.
    /// </summary>
    public void SetOwner(Player owner)
    {
        _owner = owner;
        ChooseSciences();
        _magicSlots.AddRange([
            (int)MagicIndexDef.MagicFight1,
            (int)MagicIndexDef.MagicFight2,
            (int)MagicIndexDef.MagicFight3,
            (int)MagicIndexDef.MagicFight4,
        ]);
        ChooseMagicKinds();
    }

    /// <summary>
    /// Hands the owner every configured kind, not just those drawn by ChooseMagicKinds, each at the
    /// given level with a count of 1. An empty table leaves the owner's data as it was.
    /// </summary>
    public void InitUserMagicData(int level)
    {
        float[] kinds = FightConst.Values("AIBuyMagicIDs");
        if (kinds.Length == 0)
            return;
        _owner.InitMagicData([
            .. kinds.Select(kind => new magic_messgage
            {
                id = (int)kind,
                m_level = level,
                m_cur_num = 1,
            }),
        ]);
    }

    /// <summary>
    /// Each timer works on its own, so a Think that ends early does not hold back the bomb or the
    /// casts. Healing and damage magic have separate timers, so each can release once in the same
    /// two seconds.
    /// </summary>
    public void InitTimers()
    {
        Battle.TimerSystem.AddTimer(1f, Forever, Think);
        Battle.TimerSystem.AddTimer(0.3f, Forever, ThrowBomb);
        Battle.TimerSystem.AddTimer(2f, Forever, () => Cast(CureMagic));
        Battle.TimerSystem.AddTimer(2f, Forever, () => Cast(DamageMagic));
    }

    /// <summary>
    /// The two spells exclude each other by head count, not by what is enabled: with 2 own actors
    /// and 5 enemies but Charge set to 0, nothing is cast, since the second branch is never
    /// reached. The cast itself comes from a one-shot timer 0.1 later.
    /// </summary>
    public void ReleaseRoundStartMagic()
    {
        if (Battle.IsPrepareTime())
            return;
        if (Lane.GetActors(_owner.MyGroup).Count > 1)
        {
            if (Power is { Charge: not 0 })
                Battle.TimerSystem.AddTimer(0.1f, 1, () => _owner.OnUseMagic(Charge, default));
        }
        else if (Lane.GetActors(_owner.EnemyGroup).Count >= 2)
        {
            if (Power is { StationTroops: not 0 })
                Battle.TimerSystem.AddTimer(0.1f, 1, () => _owner.OnUseMagic(StationTroops, default));
        }
    }

    private void ChooseSciences()
    {
        List<int> left = [.. FightConst.Values("AIBuyScienceIDs").Select(id => (int)id)];
        if (left.Count == 0)
            return;
        int most = FightConst.Int("BattleScienceMaxCount");
        int budget = FightConst.Int("AITotalSciencePoint");
        int spent = 0;
        // Fixed before the loop because the list shrinks. At most one ID leaves per draw, so the
        // list still holds something at each draw.
        int draws = left.Count;
        for (int draw = 0; draw < draws && ScienceIDs.Count < most; draw++)
        {
            int index = Dice.Next(0, left.Count);
            // An ID without a row uses up a draw but stays in the list, so it can be drawn again.
            if (ScienceConfig.Instance.Rows.GetValueOrDefault(left[index]) is not { } science)
                continue;
            // The first science that does not fit ends the whole choice, even if a cheaper one is
            // left. With a budget of 5, costs of 3 and then 4 give 7, so only the first is kept; a
            // total equal to the budget still fits.
            if (science.Unlock_Cost + spent > budget)
                return;
            // The id is taken out of the list: where the list names it twice, its first entry goes.
            int id = left[index];
            ScienceIDs.Add(id);
            left.Remove(id);
            spent += science.Unlock_Cost;
        }
    }

    /// <summary>
    /// Only the order is random: the candidates are the first configured kinds, up to the number of
    /// slots, so with four slots a fifth kind is never drawn. Three kinds take draws over 3, 2 and
    /// 1 entries; the last has one outcome but still uses a draw.
    /// </summary>
    private void ChooseMagicKinds()
    {
        float[] configured = FightConst.Values("AIBuyMagicIDs");
        int count = Math.Min(configured.Length, _magicSlots.Count);
        List<int> candidates = [.. configured.Take(Math.Max(0, count)).Select(kind => (int)kind)];
        for (int i = 0; i < count; i++)
        {
            int index = Dice.Next(0, candidates.Count);
            _magicKinds.Add(candidates[index]);
            candidates.RemoveAt(index);
        }
    }

    /// <summary>
    /// The order sets priority. The hand is refreshed before cards are picked from it, and a grade
    /// request or a refused hero ends this tick before magic or buildings are tried. The pending
    /// upgrade goes before placing, so once it succeeds a new building can follow in the same tick.
    /// </summary>
    private void Think()
    {
        if (Battle.IsPrepareTime())
            return;
        RefreshHand();
        if (AskForNextGrade() || WaitForHero())
            return;
        BuyMagic();
        UpgradePending();
        PlaceBuilding();
    }

    private void RefreshHand()
    {
        int round = Battle.CurrentRound;
        if (_lastRefreshRound == round)
            return;
        int period = FightConst.Int("AIRefreshCardRoundCnt");
        // A period of 3 refreshes in rounds 1, 4 and 7. The round is remembered only when the
        // refresh succeeds, so a refused one is tried again at the next tick of that round.
        if (period > 0 && round % period == 1 && _owner.onRefreshCard())
            _lastRefreshRound = round;
    }

    /// <summary>
    /// True means a request was made, whatever came of it, and ends the tick. While the diamond is
    /// already upgrading the answer is false, so buying and building carry on. Power equal to
    /// NeedPower is enough.
    /// </summary>
    private bool AskForNextGrade()
    {
        if (Battle.GetGodArea(_owner.MyGroup, Lane.MapType) is not { } area)
            return false;
        NewDiamondData diamond = area.DiamondData;
        if (diamond.IsUpgrading || DiamondConfig.Instance.Rows.GetValueOrDefault(diamond.DiamondID) is not { } row)
            return false;
        if (row.UpgradeID <= 0 || _owner.BattlePower < row.NeedPower)
            return false;
        _owner.onUpgradeDiamond();
        return true;
    }

    /// <summary>
    /// Returns true only when the lane refuses the hero building, which holds back magic and other
    /// buildings until a later tick. A missing card or place is logged and does not block the tick.
    /// Each attempt draws card and place anew, and the place is used up only after the lane
    /// accepts.
    /// </summary>
    private bool WaitForHero()
    {
        if (!CanAddHero || _heroBuilding != 0)
            return false;
        if (Battle.GetGodArea(_owner.MyGroup, Lane.MapType) is not { } area || area.GodActor.Dead)
            return false;
        int card = CardOfRole(Hero);
        if (card <= 0)
        {
            VNLog.Error("Cant get hero build id");
            return false;
        }
        int place = FreePlace(Hero, out int group, out int index);
        if (place <= 0)
        {
            VNLog.Error("Cant get hero build pos");
            return false;
        }
        if (!Lane.TrueAddBuild(_owner, _owner, place, card))
            return true;
        TakePlace(group, index);
        _heroBuilding = card;
        return false;
    }

    private void BuyMagic()
    {
        if (Power is not { Magic: > 0 })
            return;
        // Past the end of the drawn kinds this gives 0, which stops buying.
        int kind = _magicKindNo < _magicKinds.Count ? _magicKinds[_magicKindNo] : 0;
        if (kind <= 0 || _magicSlotNo >= _magicSlots.Count)
            return;
        // Builds the magic ID from kind and level: kind 201 at level 2 gives 2010000 + 200 + 1 =
        // 2010201. If the purchase is refused, neither counter moves, so the same kind and slot
        // are tried at the next tick.
        if (!_owner.OnBuyMagic(kind * 10000 + AIArgLevel * 100 + 1, _magicSlots[_magicSlotNo]))
            return;
        _magicKindNo++;
        _magicSlotNo++;
    }

    /// <summary>
    /// Retries the planned upgrade at each tick that reaches it until the lane accepts. If either
    /// building has no configuration row, the plan is dropped with an error, which frees
    /// PlaceBuilding to go on.
    /// </summary>
    private void UpgradePending()
    {
        if (_pendingBuild <= 0 || _pendingPlace <= 0 || _pendingUpgrade <= 0)
            return;
        if (Building(_pendingBuild) is null || Building(_pendingUpgrade) is null)
        {
            VNLog.Error(
                FormattableString.Invariant(
                    $"AI upgrade build config err!build id={_pendingBuild} upgrade build id={_pendingUpgrade}"
                )
            );
            (_pendingBuild, _pendingPlace, _pendingUpgrade) = (0, 0, 0);
            return;
        }
        if (Lane.TrueUpgradeBuild(_owner, _pendingUpgrade, _pendingPlace))
            (_pendingBuild, _pendingPlace, _pendingUpgrade) = (0, 0, 0);
    }

    /// <summary>
    /// Places one building for the current role and plans its upgrade. Without a suitable card the
    /// role is skipped; if there is no place or the lane refuses, the role stays and the next
    /// attempt draws card and place again.
    /// </summary>
    private void PlaceBuilding()
    {
        if (_roles.Count == 0 || _pendingBuild > 0 || _pendingPlace > 0)
            return;
        int role = _roles[_roleIndex];
        int option = 0;
        int card = CardWithUpgradeOfRole(role, ref option);
        // A tank turn may be filled by a card that upgrades to a soldier. The role variable stays
        // Tank, so the search for a place still starts as for a tank.
        if (role == Tank && card <= 0)
            card = CardWithUpgradeOfRole(Soldier, ref option);
        if (card <= 0)
        {
            NextRole();
            return;
        }
        int place = FreePlace(role, out int group, out int index);
        if (place < 0 || !Lane.TrueAddBuild(_owner, _owner, place, card))
            return;
        TakePlace(group, index);
        if (Building(card) is not { } row)
        {
            VNLog.Error(FormattableString.Invariant($"build config error!build id={card}"));
            NextRole();
            return;
        }
        if (row.Upgrade.Length > 0)
            (_pendingBuild, _pendingPlace, _pendingUpgrade) = (card, place, option);
        NextRole();
    }

    private void NextRole() => _roleIndex = (_roleIndex + 1) % 5;

    private static DataBuilding? Building(int id) => BuildingConfig.Instance.Rows.GetValueOrDefault(id);

    /// <summary>
    /// Matches the role of what a card can become, not of the card itself, and returns the card
    /// with the matching upgrade in option. A card with two matching upgrades makes two pairs and
    /// is twice as likely to be chosen. When nothing matches it returns -1, makes no draw and
    /// leaves option untouched.
    /// </summary>
    private int CardWithUpgradeOfRole(int role, ref int option)
    {
        int lockLevel = FightConst.Int("BuildBaseLockLvl");
        List<(int Card, int Option)> pairs = [];
        foreach (int card in _owner.BuildCard.Values)
        {
            if (card <= 0 || Building(card) is not { } row)
                continue;
            foreach (int upgrade in row.Upgrade)
            {
                if (Building(upgrade) is not { } upgraded || upgraded.PoBuild != role)
                    continue;
                // A card absent from the level list counts as level 0. With a lock level of 2, a
                // level 1 card loses its BaseLock upgrades but keeps the others.
                bool locked =
                    role != Hero && _owner.BuildLevelList.GetValueOrDefault(card) < lockLevel && upgraded.BaseLock;
                if (!locked)
                    pairs.Add((card, upgrade));
            }
        }
        if (pairs.Count == 0)
            return -1;
        var chosen = pairs[Dice.Next(0, pairs.Count)];
        option = chosen.Option;
        return chosen.Card;
    }

    /// <summary>
    /// Unlike CardWithUpgradeOfRole, this looks at the card's own role and ignores locks. A card
    /// held in two hand slots is counted twice in the draw.
    /// </summary>
    private int CardOfRole(int role)
    {
        List<int> cards = [.. _owner.BuildCard.Values.Where(card => Building(card)?.PoBuild == role)];
        return cards.Count == 0 ? -1 : cards[Dice.Next(0, cards.Count)];
    }

    /// <summary>
    /// Picks a random free place from the first group that has one. The group and index must be
    /// passed to TakePlace before anything else is removed, or the index may point to another
    /// place.
    /// </summary>
    private int FreePlace(int role, out int group, out int index)
    {
        group = role is RemoteOut or Hero ? 1 : 2;
        for (int tries = 0; tries < 8; tries++)
        {
            // Steps by two around the seven groups: from 1 the order is 1, 3, 5, 7, 2, 4, 6, and
            // from 2 it is 2, 4, 6, 1, 3, 5, 7. Seven tries reach every group; the eighth is back
            // at the start.
            if (tries > 0)
                group = (group + 1) % 7 + 1;
            if (_places[group].Count > 0)
            {
                index = Dice.Next(0, _places[group].Count);
                return _places[group][index];
            }
        }
        index = 0;
        return -1;
    }

    private void TakePlace(int group, int index)
    {
        if (_places.TryGetValue(group, out var free) && index >= 0 && index < free.Count)
            free.RemoveAt(index);
    }

    /// <summary>
    /// Needs a damaged own god actor and enough enemies inside the own home area, and aims at the
    /// configured point rather than at the enemies. It does not test for prepare time.
    /// </summary>
    private void ThrowBomb()
    {
        if (_owner.AIPower <= 0 || Power is not { Bomb: not 0 })
            return;
        if (Battle.GetGodArea(_owner.MyGroup, Lane.MapType)?.GodActor.Attri is not { } god)
            return;
        // A gap under 0.1 counts as full health, which avoids comparing floats for equality;
        // HurtOn uses the same limit.
        if (Math.Abs(god.Get(AttriType.maxHp) - god.Get(AttriType.curHp)) < 0.1f)
            return;
        if (AIBombConfig.Instance.Rows.GetValueOrDefault(1) is not { } rule)
            return;
        RectangleArea home = Lane.BaseHomeArea[_owner.MyGroup];
        int inside = Lane.GetActors(_owner.EnemyGroup).Count(enemy => home.IsInArea(enemy.Position));
        // An EnemyCount of 0 lets the bomb go with no enemy in the area.
        if (inside < rule.EnemyCount)
            return;
        _owner.OnUseMagic(Bomb, new Vector3(rule.Pos[0], rule.Pos[1], rule.Pos[2]));
    }

    /// <summary>
    /// Tries to release at most one skill per call: the first, in the order of the collection, to
    /// pass all checks. The loop ends after CheckCondition whatever its outcome.
    /// </summary>
    private void Cast(int magicType)
    {
        if (Power is not { Magic: >= 1 } || _owner.MagicActor?.Skills is not { } skills)
            return;
        foreach (SkillBase skill in skills.UnitAllSkills.Values)
        {
            // Integer division reduces a skill ID to its table key, so 2010201 finds row 201.
            if (AIMagicUseConfig.Instance.Rows.GetValueOrDefault(skill.SkillData.ID / 10000) is not { } use)
                continue;
            if (skill.IsCoolDown || use.MagicType != magicType)
                continue;
            // The draw runs from 0 to 99, so a rate of 100 always passes, 0 never does, and 30
            // passes on 0 to 29. It comes after the cooldown and type checks but before the
            // targets, so a skill without targets still uses a draw.
            if (Dice.Next(0, 100) >= use.TriggerRate)
                continue;
            if (!TargetsAreThere(use))
                continue;
            skill.CheckCondition(ReleasePosition(use, Lane));
            return;
        }
    }

    /// <summary>
    /// All conditions must hold, so an empty list passes and an unknown type fails. Types [2, 5]
    /// with arguments [1, 2] ask for at least one own fighter and two hurt enemies. Type 1 reads
    /// arguments 0 and 1 whatever its position; the others read the argument at their own position.
    /// </summary>
    private bool TargetsAreThere(DataAIMagic use)
    {
        for (int i = 0; i < use.TargetType.Length; i++)
        {
            bool passes = use.TargetType[i] switch
            {
                1 => FightingOn(Lane, _owner.MyGroup).Count >= use.TargetArgu[0]
                    && FightingOn(Lane, _owner.EnemyGroup).Count >= use.TargetArgu[1],
                2 => FightingOn(Lane, _owner.MyGroup).Count >= use.TargetArgu[i],
                3 => FightingOn(Lane, _owner.EnemyGroup).Count >= use.TargetArgu[i],
                4 => HurtOn(Lane, _owner.MyGroup).Count >= use.TargetArgu[i],
                5 => HurtOn(Lane, _owner.EnemyGroup).Count >= use.TargetArgu[i],
                _ => false,
            };
            if (!passes)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Types not listed, 5 among them, give the default vector, as do listed types when no actor
    /// qualifies.
    /// </summary>
    private Vector3 ReleasePosition(DataAIMagic use, NormalLine line) =>
        use.ReleaseType switch
        {
            1 => Centre(FightingOn(line, _owner.EnemyGroup)),
            2 => NearestToCentre(FightingOn(line, _owner.EnemyGroup)),
            3 => Centre(HurtOn(line, _owner.MyGroup)),
            4 => NearestToCentre(HurtOn(line, _owner.MyGroup)),
            6 => NearestToCentre(FightingOn(line, _owner.MyGroup)),
            _ => default,
        };

    private static List<Actor> FightingOn(NormalLine line, GroupDef side) =>
        line.GetActors(side).FindAll(actor => Fighting.Contains(actor.CurrentState));

    /// <summary>
    /// Actors without attributes are left out; the others count once they lack at least 0.1 health.
    /// </summary>
    private static List<Actor> HurtOn(NormalLine line, GroupDef side) =>
        line.GetActors(side)
            .FindAll(actor =>
                actor.Attri is { } life && Math.Abs(life.Get(AttriType.maxHp) - life.Get(AttriType.curHp)) >= 0.1f
            );

    private static Vector3 Centre(List<Actor> actors)
    {
        // Keeps the division below from running with a count of zero.
        if (actors.Count == 0)
            return default;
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
    /// Returns the position of an actual actor, not the centre itself. For actors at x = 0, 2 and
    /// 10 the centre is 4 and the squared distances are 16, 4 and 36, so 2 is returned.
    /// </summary>
    private static Vector3 NearestToCentre(List<Actor> actors)
    {
        Vector3 centre = Centre(actors);
        Vector3 nearest = default;
        // Limit on the squared distance, so an actor 10000 or more from the centre is not picked.
        // The strict comparison below keeps the first of two equally near actors.
        float bound = 100000000f;
        foreach (Actor actor in actors)
        {
            float dx = actor.Position.X - centre.X;
            float dy = actor.Position.Y - centre.Y;
            float dz = actor.Position.Z - centre.Z;
            float distance = dx * dx + dy * dy + dz * dz;
            if (distance < bound)
                (bound, nearest) = (distance, actor.Position);
        }
        return nearest;
    }
}

/// <summary>A one-lane AI seat played by the reference, set up as the game sets up its own AI seats.</summary>
internal sealed class ReferenceAIPlayer : Player
{
    public ReferenceAIPlayer(GroupDef side, int id, NormalLine line, AIDiary diary)
        : base(side, id, line)
    {
        Diary = diary;
        AIScienceMod = new AIScienceModule(this);
        // Draws the sciences and magic kinds during construction, so they are ready when
        // InitScienceData reads them.
        AI.SetOwner(this);
    }

    public AIModuleReference AI { get; } = new();

    private AIDiary Diary { get; }

    public override void Init(UserData? userData)
    {
        base.Init(userData);
        // Comes after the base set-up, since the timers are added through the owner's battle.
        AI.InitTimers();
    }

    /// <summary>
    /// Ignores the list passed in and gives the base a new list of the drawn IDs, so changes to
    /// that list do not reach ScienceIDs.
    /// </summary>
    public override void InitScienceData(List<int> scienceList) => base.InitScienceData([.. AI.ScienceIDs]);

    public override bool CheckUnlockBranch(int buildID) => true;

    /// <summary>
    /// The base call runs before Note adds its line, so draws made during the purchase appear above
    /// it in the diary.
    /// </summary>
    public override bool OnBuyMagic(int magicID, int magicIndex) =>
        Diary.Note(this, $"buy magic {magicID} into {magicIndex}", base.OnBuyMagic(magicID, magicIndex));

    /// <summary>
    /// The R format writes coordinates in round-trip form, so even a tiny difference in aim shows
    /// up in the text.
    /// </summary>
    public override bool OnUseMagic(int magicID, Vector3 pos) =>
        Diary.Note(this, $"use magic {magicID} at {pos.X:R},{pos.Y:R},{pos.Z:R}", base.OnUseMagic(magicID, pos));
}

/// <summary>The game's own one-lane AI seat, with its calls written down.</summary>
internal sealed class WatchedAIPlayer(GroupDef side, int id, NormalLine line, AIDiary diary)
    : SingleAIPlayer(side, id, line)
{
    /// <summary>
    /// The wording must match ReferenceAIPlayer exactly, as the diaries are compared as text.
    /// </summary>
    public override bool OnBuyMagic(int magicID, int magicIndex) =>
        diary.Note(this, $"buy magic {magicID} into {magicIndex}", base.OnBuyMagic(magicID, magicIndex));

    public override bool OnUseMagic(int magicID, Vector3 pos) =>
        diary.Note(this, $"use magic {magicID} at {pos.X:R},{pos.Y:R},{pos.Z:R}", base.OnUseMagic(magicID, pos));
}

/// <summary>Everything that one battle's computers did, with the frame, in order, and every draw of the battle.</summary>
internal sealed class AIDiary
{
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Writes frame, player ID, action and outcome, for instance "120 1 build 305 at 9 yes", and
    /// returns the answer unchanged so that overrides can wrap a call without altering its result.
    /// Taking a FormattableString lets the text be formatted with the invariant culture here.
    /// </summary>
    public bool Note(Player player, FormattableString what, bool answer)
    {
        Lines.Add(
            string.Create(CultureInfo.InvariantCulture, $"{player.Battle.FrameCount} {player.ID} ")
                + what.ToString(CultureInfo.InvariantCulture)
                + (answer ? " yes" : " no")
        );
        return answer;
    }

    public void Write(string line) => Lines.Add(line);
}

/// <summary>A one-lane duel whose AI seats are the game's own module or the reference.</summary>
internal sealed class WatchedAIDuel(bool byReference, AIDiary diary) : SingleAIBattle
{
    /// <summary>
    /// In reference mode the base is not called; the seats are handled here, right before left,
    /// which fixes the order in which their one-shot timers are added.
    /// </summary>
    public override void RoundStart()
    {
        if (!byReference)
        {
            base.RoundStart();
            return;
        }
        foreach (Player player in (Player[])[RightPlayer, LeftPlayer])
        {
            if (player is ReferenceAIPlayer computer)
                computer.AI.ReleaseRoundStartMagic();
        }
    }

    /// <summary>
    /// Passes the level worked out by the base to the reference seats, where BuyMagic puts it into
    /// the magic ID.
    /// </summary>
    public override int UpdateAIPlayerAvgLevel()
    {
        int level = base.UpdateAIPlayerAvgLevel();
        foreach (ReferenceAIPlayer computer in PlayersOf(GetAiPlayerID()).OfType<ReferenceAIPlayer>())
            computer.AI.AIArgLevel = level;
        return level;
    }

    public override void InitAIMagicData()
    {
        base.InitAIMagicData();
        foreach (ReferenceAIPlayer computer in PlayersOf(GetAiPlayerID()).OfType<ReferenceAIPlayer>())
            computer.AI.InitUserMagicData(GetAIMagicLevel());
    }

    public override void AIDiamondUpLevelEvent(Player player, int grade)
    {
        base.AIDiamondUpLevelEvent(player, grade);
        // Tests for grade 2 exactly; from then on WaitForHero tries to place the hero building.
        if (grade == 2 && player is ReferenceAIPlayer { IsAIPayer: true } computer)
            computer.AI.CanAddHero = true;
    }

    protected override NormalLine CreateLane() => new WatchedAILane(this, byReference, diary);
}

/// <summary>
/// Serves both kinds of seat. Builds and upgrades are logged here rather than in the players
/// because the module calls the lane directly, so one pair of overrides covers both modes.
/// </summary>
internal sealed class WatchedAILane(BaseBattle battle, bool byReference, AIDiary diary)
    : AINormalLine(battle, MapType.CenterMap)
{
    public override bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID) =>
        diary.Note(
            buildPlayer,
            $"build {buildID} at {placeID}",
            base.TrueAddBuild(buildPlayer, ownPlayer, placeID, buildID)
        );

    public override bool TrueUpgradeBuild(Player player, int buildID, int placeID) =>
        diary.Note(player, $"upgrade to {buildID} at {placeID}", base.TrueUpgradeBuild(player, buildID, placeID));

    /// <summary>
    /// A record without ai_data gets the base's own player, whose magic calls are not logged by
    /// these seat classes; otherwise the mode decides which computer seat is made.
    /// </summary>
    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        record.ai_data is null ? base.CreatePlayer(group, playerID, record)
        : byReference ? AsAI(new ReferenceAIPlayer(group, playerID, this, diary), record)
        : AsAI(new WatchedAIPlayer(group, playerID, this, diary), record);
}

/// <summary>The battle's source of chance, writing each draw into the diary with its frame.</summary>
internal sealed class DiaryDice(int seed, AIDiary diary, Func<int> frame) : Random
{
    /// <summary>
    /// Supplies the numbers, so two runs with the same seed and the same sequence of calls draw the
    /// same values.
    /// </summary>
    private readonly Random _source = new(seed);

    /// <summary>
    /// The other two integer overloads come through here, so each integer draw is logged once with
    /// its range. The frame is asked for at each draw because it changes as the battle runs.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        int drawn = _source.Next(minValue, maxValue);
        diary.Write(string.Create(CultureInfo.InvariantCulture, $"{frame()} draw [{minValue},{maxValue}) {drawn}"));
        return drawn;
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);

    public override double NextDouble()
    {
        double drawn = _source.NextDouble();
        diary.Write(string.Create(CultureInfo.InvariantCulture, $"{frame()} draw real {drawn:R}"));
        return drawn;
    }
}
