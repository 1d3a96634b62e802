/*
 * Checks target selection by answering the same question twice for each generated crowd and
 * comparing the answers. The constructor places the actors once; each test then seeds a Random per
 * crowd, lets Scatter overwrite the actors' state, and takes the remaining arguments from that
 * same Random. The reference method runs first and the battle's own component second, on the same
 * actors. Where chance is involved, each side gets its own Tape with an equal seed, and the
 * recorded draws are compared too. The crowd number in a failure message is the seed, so it is
 * enough to rebuild the failing case.
 */
using static BattleManager.eTargetType;

namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of how actors choose whom to fight and whom a skill reaches, written from the rules
/// rather than from the battle's code, and set against the battle in many generated crowds: ties of distance and of
/// health, dead and dying actors, actors on the edge of a range, ignored and immune ones. The chosen actors and every
/// random draw must agree exactly, since a peer that draws once more is out of step for the rest of the battle.
/// </summary>
public sealed class TargetChoiceReferenceTests : FieldTest
{
    private const int Crowds = 400;
    private const int Foes = 10;
    private const int Friends = 4;

    /// <summary>
    /// xUnit builds a new instance of the class for each test method, so these actors are not
    /// carried from one test to another, but they do live through all the crowds of one test. State
    /// that Scatter does not rewrite therefore stays from crowd to crowd.
    /// </summary>
    private readonly Actor _god;
    private readonly Actor _fighter;
    private readonly List<Actor> _foes = [];
    private readonly List<Actor> _friends = [];
    private readonly int[] _stackedBuffs;

    public TargetChoiceReferenceTests()
    {
        // The right god's area is a line of its own, so the god, a creature of its side and both crowds meet there.
        GodArea area = Battle.GetGodArea(GroupDef.Right, Lane.MapType)!;
        _god = area.GodActor!;
        // Actors of both sides are created on the god's own position; the owner is what puts them
        // on the left or the right. Scatter later moves them by offsets from that position.
        Actor Place(GroupDef side) =>
            area.CreateActor(ActorType.Creature, _god.Position, PlayerOf(side), Building(null).ID, -1, 1)!;
        _fighter = Place(GroupDef.Right);
        for (int i = 0; i < Foes; i++)
            _foes.Add(Place(GroupDef.Left));
        for (int i = 0; i < Friends; i++)
            _friends.Add(Place(GroupDef.Right));

        // Stack limits of every kind, and one without a limit.
        int Limited(int maxCount, eCountCompareType compare) =>
            Buff(
                eBuffType.CommonFlagBuff,
                1,
                row => (row.MaxCount, row.CountCompareType) = (maxCount, (int)compare)
            ).ID;
        // The order and the limits feed BelowStackLimits. Scatter gives counts of 0 to 2, so a
        // limit of 1 is full at two of the three counts and a limit of 2 at one. The Reset row
        // lets an actor in at whatever count, and the row with -1 does so before its compare type
        // is looked at.
        _stackedBuffs =
        [
            Limited(1, eCountCompareType.CompareType_NULL),
            Limited(2, eCountCompareType.CompareType_Double),
            Limited(1, eCountCompareType.CompareType_SetDuring),
            Limited(0, eCountCompareType.CompareType_Single),
            Limited(1, eCountCompareType.CompareType_Reset),
            Limited(-1, eCountCompareType.CompareType_NULL),
        ];
    }

    /// <summary>An id that no buff row has.</summary>
    private const int MissingBuff = 8_999_999;

    /// <summary>
    /// The creature's rules involve no chance, so only the chosen actor is compared and no Tape is
    /// needed.
    /// </summary>
    [Fact]
    public void ACreatureChoosesAsTheRulesSayInEveryCrowd()
    {
        for (int seed = 0; seed < Crowds; seed++)
        {
            // One Random makes the whole crowd and then the arguments. A draw added or removed
            // anywhere in Scatter shifts all later values, so the same seed then means a different
            // crowd.
            var crowd = new Random(seed);
            Scatter(crowd);
            // About a third of the crowds exclude one foe by its id; -1 stands for no exclusion.
            int excluded = crowd.Next(3) == 0 ? Pick(crowd, _foes).ActorID : -1;
            int immuneFlag = crowd.Next(2);
            Actor? expected = ReferenceCreatureChoice(_fighter, excluded, immuneFlag);
            Actor? actual = _fighter.Attack!.CanSenseTarget(excluded, immuneFlag);
            // Two nulls also count as agreement: a crowd in which nobody may be chosen is a valid
            // case.
            Assert.True(expected == actual, $"crowd {seed}: expected {Name(expected)}, chose {Name(actual)}");
        }
    }

    /// <summary>
    /// Compares the two distance checks of the attack component with plain formulas. Striking also
    /// needs the same battle line, while sensing is tested on distance alone.
    /// </summary>
    [Fact]
    public void StrikingAndSensingDistancesAreMeasuredAsTheRulesSay()
    {
        for (int seed = 0; seed < Crowds; seed++)
        {
            var crowd = new Random(seed);
            Scatter(crowd);
            AttackComponent attack = _fighter.Attack!;
            foreach (Actor foe in _foes)
            {
                // Some stand just on, inside or beyond the edge of a strike, whose reach the radii widen.
                foe.Transform.SetRadius(Pick(crowd, [0f, Radius, 1.1f]));
                // Half of the foes keep their scattered place; the others are moved along one axis
                // to a distance built from the reach itself, which random whole offsets would
                // seldom hit.
                if (crowd.Next(2) == 0)
                {
                    // The terms are added in the same order as in the check below, so that both
                    // sums round alike and an offset of 0 aims at the edge itself.
                    float reach = foe.Transform.Radius + _fighter.Transform.Radius + attack.AttackRange + 0.04f;
                    float along = reach + Pick(crowd, [-0.01f, 0, 0.01f, 12.7f]);
                    foe.Transform.Position =
                        _fighter.Position + (crowd.Next(2) == 0 ? new Vector3(along, 0, 0) : new Vector3(0, 0, -along));
                }
                // Measured again from the stored positions rather than taken from the intended
                // distance, since adding the offset to a position can round it.
                Vector3 apart = foe.Position - _fighter.Position;
                bool strikes =
                    foe.MyBattleLine == _fighter.MyBattleLine
                    && apart.Length() <= foe.Transform.Radius + _fighter.Transform.Radius + attack.AttackRange + 0.04f;
                Assert.True(strikes == attack.IsInAttackRange(foe), $"crowd {seed}: {Name(foe)} at {apart}");
                // The sensing range is 15, compared as a square, and its edge counts as inside.
                // Offsets of 9 and 12 give 81 + 144 = 225 and are sensed; 9 and 13 give 250 and
                // are not.
                Assert.True(
                    (Vector3.DistanceSquared(foe.Position, _fighter.Position) <= 225) == attack.IsInSenceRange(foe),
                    $"crowd {seed}: {Name(foe)} at {apart}"
                );
            }
        }
    }

    /// <summary>
    /// The immunity flag is passed as 1 throughout although ReferenceGodChoice has no rule for it,
    /// so an immune foe must remain open to the god.
    /// </summary>
    [Fact]
    public void AGodChoosesAsTheRulesSayInEveryCrowdAndDrawsAsOften()
    {
        for (int seed = 0; seed < Crowds; seed++)
        {
            var crowd = new Random(seed);
            Scatter(crowd);
            int excluded = crowd.Next(3) == 0 ? Pick(crowd, _foes).ActorID : -1;

            var referenceDice = new Tape(seed);
            Actor? expected = ReferenceGodChoice(_god, excluded, referenceDice);
            var dice = new Tape(seed);
            // The battle draws from this static source, so it must be replaced before the choice
            // is made. A fresh Tape per crowd makes both sides start at the same point of the same
            // sequence.
            CommonDef.Random = dice;
            Actor? actual = _god.Attack!.CanSenseTarget(excluded, 1);

            Assert.True(expected == actual, $"crowd {seed}: expected {Name(expected)}, chose {Name(actual)}");
            // Each entry holds the bounds and the result, so an equal choice still fails if it was
            // reached with other bounds, another order or an additional draw.
            Assert.Equal(referenceDice.Draws, dice.Draws);
        }
    }

    /// <summary>
    /// Covers the whole path of a skill's search: the shape of the area, the conditions, the buff
    /// limits, the priority, the cut to a number of targets and the caster added at the end.
    /// </summary>
    [Fact]
    public void ASkillFindsAsTheRulesSayInEveryCrowdAndDrawsAsOften()
    {
        eTargetType[] types =
        [
            EnemyRange,
            MyRange,
            AllRange,
            EnemyRangeAndSelf,
            MyRangeExcludeSelf,
            EnemyRangeExcludeActor,
            EnemyRangeAlive,
            TargetedRectangle,
            SelfRectangle,
            AllRangeRectangle,
            TargetedSector,
            NowAttack,
            Self,
            Targeted,
            TargetAndSelf,
            MyRangeExcludeActor,
            MyRangeMelee,
            MyRangeRemote,
            EnemyRangeMelee,
            EnemyRangeRemote,
            CurrentAtkTarget,
        ];
        eConditionType[] keys =
        [
            eConditionType.HP,
            eConditionType.KickTarget,
            eConditionType.Target,
            eConditionType.TargetHPRate,
            eConditionType.TargetSelfHPRate,
            eConditionType.WeaponType,
            eConditionType.UnitID,
            eConditionType.UnitType,
            eConditionType.BuildPrice,
            eConditionType.HPLevel,
            eConditionType.BuildingType,
            eConditionType.FlyType,
            eConditionType.DmgType,
            eConditionType.DefType,
        ];
        (eConditionType[], float[], int[]) Conditions(Random crowd)
        {
            // Gives none, one or two conditions. The same key may come up twice, with different
            // values and codes.
            int count = crowd.Next(3);
            var chosen = Enumerable.Range(0, count).Select(_ => Pick(crowd, keys)).ToArray();
            float[] values =
            [
                .. chosen.Select(key =>
                    key switch
                    {
                        eConditionType.HP => Pick(crowd, [0f, 300, 1000]),
                        eConditionType.UnitID => Pick(crowd, _foes).DataID,
                        eConditionType.UnitType => Pick(crowd, [1f, 4]),
                        eConditionType.BuildPrice => 300,
                        eConditionType.HPLevel => Pick(crowd, [30f, 50, 5040]),
                        eConditionType.BuildingType => 9,
                        eConditionType.FlyType or eConditionType.WeaponType => Pick(crowd, [1f, 2]),
                        eConditionType.DmgType => Pick(crowd, [1f, 4]),
                        eConditionType.DefType => 2,
                        _ => 50f,
                    }
                ),
            ];
            // Codes 0 to 3 are the comparisons that Compare knows; 4 falls to its default, so a
            // condition that uses it never holds.
            int[] codes = [.. chosen.Select(_ => crowd.Next(5))];
            return (chosen, values, codes);
        }

        // One row, rewritten for every crowd: the field has few blank rows.
        DataSkill row = Skill(_ => { });
        for (int seed = 0; seed < Crowds; seed++)
        {
            var crowd = new Random(seed);
            Scatter(crowd);
            var (targetKeys, targetValues, targetCodes) = Conditions(crowd);
            // Two thirds of the crowds have no friend conditions, and then the target conditions
            // are applied to the caster's side as well.
            var (friendKeys, friendValues, friendCodes) = crowd.Next(3) == 0 ? Conditions(crowd) : ([], [], []);
            var (priorityKeys, priorityValues, priorityCodes) = Conditions(crowd);
            {
                row.TargetType = Pick(crowd, types);
                // For the range types the scope is a squared distance: 25 reaches 5 units.
                row.Scope = Pick(crowd, [9f, 16, 25, 64]);
                // The sector compares the scope with a plain distance, so it needs smaller numbers
                // to leave some actors outside.
                if (row.TargetType == TargetedSector)
                    row.Scope = Pick(crowd, [3f, 5, 9]);
                row.SectorAngle = Pick(crowd, [-30f, 0, 30, 45, 90]);
                (row.RectangleWidth, row.RectangleLength) = (Pick(crowd, [2f, 4, 6]), Pick(crowd, [3f, 6]));
                // Runs from -1 to 4. Values below 1 mean no limit, so two of the six take the path
                // that returns everybody.
                row.TargetNum = crowd.Next(-1, 5);
                row.IsPriority = crowd.Next(2) == 0;
                (row.TargetCondiKey, row.TargetCondiValue, row.TargetCondi) = (targetKeys, targetValues, targetCodes);
                (row.FriendTargetCondiKey, row.FriendTargetCondiValue, row.FriendTargetCondi) = (
                    friendKeys,
                    friendValues,
                    friendCodes
                );
                (row.PriorityCondiKey, row.PriorityCondiValue, row.PriorityCondi) = (
                    priorityKeys,
                    priorityValues,
                    priorityCodes
                );
                row.CheckTargetAttriType = crowd.Next(2);
                // With 0 the surplus is thrown out by chance; with an attribute's number the
                // targets are ranked by it and nothing is drawn.
                row.AttriCompareID = crowd.Next(2) == 0 ? (int)Pick(crowd, [AttriType.curHp, AttriType.atkValue]) : 0;
                row.AttriCompareType = crowd.Next(2);
                row.AttriCompareState = crowd.Next(2);
                row.AddSelfNoCheck = crowd.Next(2);
                // Gives 0 to the stated number of ids, repeats allowed. About one id in forty has
                // no row, to reach the branch where a missing buff refuses the actor.
                int[] BuffIds(int most) =>
                    [
                        .. Enumerable
                            .Range(0, crowd.Next(most + 1))
                            .Select(_ => crowd.Next(40) == 0 ? MissingBuff : Pick(crowd, _stackedBuffs)),
                    ];
                (row.EnemyBuffId, row.FriendBuffId, row.ExcludeBuffID) = (BuffIds(3), BuffIds(2), BuffIds(1));
            }
            // Only three of the types read the arguments: two need the id of the actor to leave
            // out, one needs the actor that was hit. The rest get the default.
            SkillArgs args = row.TargetType switch
            {
                EnemyRangeExcludeActor => Pick(crowd, _foes).ActorID,
                MyRangeExcludeActor => Pick(crowd, [_fighter, .. _friends]).ActorID,
                Targeted => Pick(crowd, _foes),
                _ => default,
            };

            var referenceDice = new Tape(seed);
            // The names are joined in list order, so the comparison covers the order of the
            // targets and not just who is among them.
            string expected = Names(ReferenceSkillTargets(row, _fighter, args, referenceDice));
            var dice = new Tape(seed);
            CommonDef.Random = dice;
            // A new object per crowd keeps targets found for the previous row out of this one.
            // Init receives only the row's id, so the row must be completely rewritten before this
            // point.
            var skill = new FindTarget();
            skill.Init(row.ID, _fighter);
            skill.CheckCondition(args);
            string actual = Names(skill.SkillTargetList);

            Assert.True(expected == actual, $"crowd {seed}, type {row.TargetType}: expected [{expected}], [{actual}]");
            Assert.Equal(referenceDice.Draws, dice.Draws);
        }
    }

    /// <summary>Gives every actor of the crowds a place, health and states of the crowd's own.</summary>
    private void Scatter(Random crowd)
    {
        // Some crowds have no heroes, so that a god reaches its choice among the others.
        int heroes = Pick(crowd, [0, 2, 4]);
        foreach (Actor actor in _foes.Concat(_friends))
        {
            // Whole offsets make many equal distances, and some that lie exactly on a range.
            actor.Transform.Position = _god.Position + new Vector3(crowd.Next(-12, 13), 0, crowd.Next(-12, 13));
            // Hp stands twice to make unhurt actors more common. The values 300.7 and 300.2 differ
            // as floats but are both 300 once cut to an integer, which makes a tie in the god's
            // choice.
            actor.Attri!.Set(AttriType.curHp, Pick(crowd, [Hp, Hp, 500, 300.7f, 300.2f, 10, 0]));
            actor.Attri.Set(AttriType.atkValue, Pick(crowd, [50f, 100, 200]));
            actor.Attri.SetRawData(AttriType.defNum, Pick(crowd, [0f, 5]));
            actor.Attri.SetRawData(AttriType.atkSpeed, Pick(crowd, [1f, 1.5f, 2]));
            actor.Attri.Set(AttriType.atkSpeedRate, Pick(crowd, [0f, 30, 100]));
            actor.Attri.SetRawData(AttriType.weaponType, Pick(crowd, [1f, 2]));
            actor.Attri.SetRawData(AttriType.unitType, crowd.Next(10) == 0 ? (float)eUnitType.Magic : 0);
            // Drawn apart from the health, so there are dead actors with full health and living
            // ones with none; code that treats the two as the same would be caught.
            actor.Dead = crowd.Next(10) == 0;
            actor.ActorType = crowd.Next(12) switch
            {
                0 => ActorType.GodOfWar,
                1 => ActorType.King,
                _ => ActorType.Creature,
            };
            // Quality 4 is what the god's rules take for a hero. With heroes at 2, about two
            // actors in ten get it; with 0 none do.
            actor.BuildingData!.Quality = crowd.Next(10) < heroes ? 4 : 1;
            // Either 0 or 1000. Together with zero health it decides whether the god passes over a
            // dying actor.
            actor.BuildingData.DeadDelayTime = crowd.Next(2) * 1000;
            actor.BuildingData.Type = Pick(crowd, [1, 4, 6]);
            actor.BuildingData.GoldCost = Pick(crowd, [100, 300, 500]);
            actor.BuildingData.PoBuild = Pick(crowd, [1, 2, 9]);
            actor.BuildingData.FlyType = Pick(crowd, [0, 1, 2]);
            actor.BuildingData.DmgType = Pick(crowd, [1, 4, 5]);
            actor.BuildingData.DefType = Pick(crowd, [1, 2, 3]);
            actor.Attri.SetSpecialAttri(eSpecialAttri.beIgnored, crowd.Next(7) == 0);
            // The counts are assigned rather than added, so nothing is left over from the crowd
            // before.
            foreach (int buff in _stackedBuffs)
                actor.Buffs!.BuffCount[buff] = crowd.Next(3);
            // The list outlives the crowd, so without clearing it, immunities would pile up until
            // nearly all foes were immune.
            actor.ImmuneBuildTypeList.Clear();
            if (crowd.Next(7) == 0)
                actor.ImmuneBuildTypeList.Add(_fighter.BuildingData!.DmgType);
        }
        _fighter.Transform.Position = _god.Position + new Vector3(crowd.Next(-3, 4), 0, crowd.Next(-3, 4));
        // Along the axes, so that the rectangle's and the sector's edges fall on whole offsets exactly.
        (float ahead, float aside) = Pick(crowd, [(1f, 0f), (0f, 1f), (-1f, 0f), (0f, -1f)]);
        // Siding is the heading turned by a right angle: heading (0, 0, 1) gives siding (-1, 0,
        // 0). The two must stay perpendicular and of length one, because the shapes use them as
        // axes.
        _fighter.Transform.Heading = new Vector3(ahead, 0, aside);
        _fighter.Transform.Siding = new Vector3(-aside, 0, ahead);
        _fighter.Attri!.SetSpecialAttri(eSpecialAttri.ignoreTarget, crowd.Next(10) == 0);
        _fighter.Attri.SetSpecialAttri(eSpecialAttri.beTaunt, crowd.Next(3) == 0);
        _fighter.Attri.SetSpecialAttri(eSpecialAttri.disbeIgnored, crowd.Next(3) == 0);
        // The stacks of the buff that raises a health-level threshold.
        _fighter.Buffs!.BuffCount[46] = crowd.Next(3);
        // The held target is drawn from all foes, so it may be dead or excluded; the taunt rule
        // and the target conditions have to cope with that and with null.
        _fighter.Attack!.Target = crowd.Next(4) == 0 ? null : Pick(crowd, _foes);
    }

    // The creature's choice: a taunt holds it, gods and kings are a fallback at any distance, otherwise the nearest.
    private static Actor? ReferenceCreatureChoice(Actor self, int excluded, int immuneFlag)
    {
        // The order of the checks is the rule itself: ignoring targets beats a taunt, and a taunt
        // beats the search.
        AttriComponent stats = self.Attri!;
        if (stats.IsIgnoreTarget())
            return null;
        Actor? held = self.Attack!.Target;
        // A held target is returned without looking at distance, exclusion, immunity or its being
        // ignored. If it is dead or on another line, the taunt has no effect and the search goes
        // on.
        if (stats.IsTaunt() && held is not null && !held.Dead && held.MyBattleLine == self.MyBattleLine)
            return held;
        List<Actor> neighbours = [.. self.Neighbours!.EnemyNeighbours];
        DataBuilding row = self.BuildingData!;
        Actor? nearest = null;
        Actor? fallback = null;
        float best = float.MaxValue;
        foreach (Actor other in neighbours)
        {
            if (other == self || other.Dead || other.MyBattleLine != self.MyBattleLine)
                continue;
            if (excluded != -1 && other.ActorID == excluded)
                continue;
            // Stands before the checks of immunity, distance and being ignored, so none of them
            // applies to a god or king. Each one found replaces the one before, so the last in
            // neighbour order is kept.
            if (other.ActorType is ActorType.GodOfWar or ActorType.King)
            {
                fallback = other;
                continue;
            }
            // Only the lowest bit of the flag matters; when it is clear, immunity is not
            // considered.
            if ((immuneFlag & 1) != 0 && other.ImmuneBuildTypeList.Contains(row.DmgType))
                continue;
            float distance = Vector3.DistanceSquared(self.Position, other.Position);
            if (distance > 225)
                continue;
            if (other.Attri!.IsBeIgnored() && !stats.IsDisBeIgnored())
                continue;
            // The strict comparison keeps the first of equal distances. Offsets (3, 4) and (5, 0)
            // both give 25, and whichever comes earlier among the neighbours wins.
            if (distance < best)
                (nearest, best) = (other, distance);
        }
        return nearest ?? fallback;
    }

    // The god's choice: wounded heroes by health, then a healthy hero at random, then the greatest threat.
    private static Actor? ReferenceGodChoice(Actor self, int excluded, Random dice)
    {
        // The neighbours are sorted into three groups first, because a later group counts only
        // when the earlier ones are empty.
        List<Actor> wounded = [];
        List<Actor> healthy = [];
        List<Actor> others = [];
        foreach (Actor other in self.Neighbours!.EnemyNeighbours.ToList())
        {
            if (other == self || other.Dead || other.MyBattleLine != self.MyBattleLine)
                continue;
            if (excluded != -1 && other.ActorID == excluded)
                continue;
            if (Vector3.DistanceSquared(self.Position, other.Position) > 225)
                continue;
            AttriComponent stats = other.Attri!;
            DataBuilding row = other.BuildingData!;
            // Zero health alone does not rule an actor out; its row must also have a delay before
            // death.
            if (row.DeadDelayTime > 0 && stats.Get(AttriType.curHp) <= 0)
                continue;
            if (row.Quality == 4)
                (stats.Get(AttriType.curHp) < stats.Get(AttriType.maxHp) ? wounded : healthy).Add(other);
            else
                others.Add(other);
        }
        // The wounded hero with the most health left is taken, compared in whole points, and no
        // draw is made.
        if (wounded.Count > 0)
            return Last(wounded, actor => (int)actor.Attri!.Get(AttriType.curHp));
        // A draw is made even for a single hero, with bounds 0 and 1. Skipping it would give the
        // same hero but a shorter list of draws.
        if (healthy.Count > 0)
            return healthy[dice.Next(0, healthy.Count)];
        if (others.Count > 0)
            return Last(others, Threat);
        return null;

        // Attack per point of health, lowered by defence and by the raw attack speed, then scaled
        // and cut to an integer. Attack 100, health 500, defence 5, raw speed 1 and s of 0 give
        // 100 / 500 / 1.3 * 10000, which is 1538.
        static int Threat(Actor actor)
        {
            AttriComponent stats = actor.Attri!;
            float s = stats.Get(AttriType.atkSpeed);
            return (int)(
                stats.Get(AttriType.atkValue)
                / stats.Get(AttriType.curHp)
                / (stats.Get(AttriType.defNum) * 0.06f + 1)
                / stats.GetRawData(AttriType.atkSpeed)
                * (1 + s / 100)
                * 10000
            );
        }
    }

    // Of one actor that one; otherwise the greatest key, and of equal keys the last.
    private static Actor Last(List<Actor> actors, Func<Actor, int> key)
    {
        if (actors.Count == 1)
            return actors[0];
        Actor best = actors[0];
        // The first actor is compared with itself, which does no harm. Using >= lets a later equal
        // replace an earlier one, so with health 300.7 and then 300.2 the second is returned.
        foreach (Actor actor in actors)
            if (key(actor) >= key(best))
                best = actor;
        return best;
    }

    /// <summary>
    /// Works in stages: candidates by type, filtering into preferred and rest, the cut to
    /// TargetNum, and last the caster. List order is kept throughout, because draws are indexes
    /// into these lists.
    /// </summary>
    private static List<Actor> ReferenceSkillTargets(DataSkill row, Actor caster, SkillArgs args, Random dice)
    {
        Vector3 centre = caster.Position;
        // The edge is outside here, unlike in sensing: with a scope of 9 an actor exactly 3 units
        // away is not reached.
        List<Actor> InRange(GroupDef side, Func<Actor, bool>? also = null) =>
            [
                .. caster
                    .GetBattleLineActors(side)
                    .Where(actor =>
                        Vector3.DistanceSquared(centre, actor.Position) < row.Scope && (also?.Invoke(actor) ?? true)
                    ),
            ];
        // The order of the two sides is part of the rule. AllRange lists enemies first,
        // AllRangeRectangle the caster's own side first; swapping them would make the same draw
        // pick another actor.
        List<Actor> candidates = row.TargetType switch
        {
            EnemyRange => InRange(caster.EnemyGroup),
            MyRange => InRange(caster.MyGroup),
            AllRange => [.. InRange(caster.EnemyGroup), .. InRange(caster.MyGroup)],
            EnemyRangeAndSelf => [.. InRange(caster.EnemyGroup), caster],
            MyRangeExcludeSelf => InRange(caster.MyGroup, actor => actor.ActorID != caster.ActorID),
            EnemyRangeExcludeActor => InRange(caster.EnemyGroup, actor => actor.ActorID != args.ActorID),
            EnemyRangeAlive => InRange(caster.EnemyGroup, actor => actor.Attri!.Get(AttriType.curHp) > 0),
            TargetedRectangle => Inside(caster.EnemyGroup, InRectangle),
            SelfRectangle => Inside(caster.MyGroup, InRectangle),
            AllRangeRectangle => [.. Inside(caster.MyGroup, InRectangle), .. Inside(caster.EnemyGroup, InRectangle)],
            TargetedSector => Inside(caster.EnemyGroup, InSector),
            NowAttack or CurrentAtkTarget => caster.Attack!.Target is { } target ? [target] : [],
            Self => [caster],
            Targeted => args.Actor is { } hit ? [hit] : [],
            TargetAndSelf => caster.Attack!.Target is { } target ? [caster, target] : [caster],
            MyRangeExcludeActor => InRange(caster.MyGroup, actor => actor.ActorID != args.ActorID),
            MyRangeMelee => Armed(caster.MyGroup, eWeaponType.Melee),
            MyRangeRemote => Armed(caster.MyGroup, eWeaponType.Remote),
            EnemyRangeMelee => Armed(caster.EnemyGroup, eWeaponType.Melee),
            EnemyRangeRemote => Armed(caster.EnemyGroup, eWeaponType.Remote),
            _ => throw new ArgumentOutOfRangeException(nameof(row)),
        };

        // No distance is tested: the whole battle line is searched, apart from actors whose
        // PoBuild is 9.
        List<Actor> Armed(GroupDef side, eWeaponType weapon) =>
            [
                .. caster
                    .GetBattleLineActors(side)
                    .Where(actor =>
                        actor.Attri!.Get(AttriType.weaponType) == (float)weapon && actor.BuildingData!.PoBuild != 9
                    ),
            ];
        List<Actor> Inside(GroupDef side, Func<float, float, bool> shape) =>
            [.. caster.GetBattleLineActors(side).Where(actor => shape(Ahead(actor), Aside(actor)))];
        // Projects the offset on the heading, so a negative result lies behind the caster.
        float Ahead(Actor actor) => Vector3.Dot(actor.Position - caster.Position, caster.Transform.Heading);
        float Aside(Actor actor) => Vector3.Dot(actor.Position - caster.Position, caster.Transform.Siding);
        // The sides are open and the ends closed. With width 4 and length 6, an actor 2 units
        // aside is out, while one 0 or 6 units ahead is in.
        bool InRectangle(float v, float u) =>
            -row.RectangleWidth / 2 < u && u < row.RectangleWidth / 2 && 0 <= v && v <= row.RectangleLength;
        bool InSector(float a, float b)
        {
            // The angle comes from the arcsine of the part ahead over the distance, turned into
            // degrees. For a = 3 and b = 4, d is 5 and the angle about 36.9, so a SectorAngle of
            // 45 admits the actor and 30 does not. An actor on the caster's own spot is let in
            // first, as 0 / 0 gives no angle.
            float d = MathF.Sqrt(a * a + b * b);
            return d == 0 || (d <= row.Scope && Math.Asin(a / d) * 57.29577951308232 <= row.SectorAngle);
        }

        bool Holds(Actor actor, eConditionType[] keys, float[] values, int[] codes, bool any)
        {
            // Needed for the any case, since Any over an empty sequence is false and a row without
            // conditions would then refuse everybody.
            if (keys.Length == 0)
                return true;
            var each = keys.Select((key, i) => Condition(caster, actor, key, values[i], codes[i]));
            return any ? each.Any(held => held) : each.All(held => held);
        }
        bool Accepts(Actor actor)
        {
            bool any = row.CheckTargetAttriType != 0;
            // Friend conditions replace the target conditions for the caster's side; the two sets
            // are never combined.
            bool friend = row.FriendTargetCondiKey.Length > 0 && actor.MyGroup == caster.MyGroup;
            return friend
                ? Holds(actor, row.FriendTargetCondiKey, row.FriendTargetCondiValue, row.FriendTargetCondi, any)
                : Holds(actor, row.TargetCondiKey, row.TargetCondiValue, row.TargetCondi, any);
        }

        // The first buff that still has room, or has no limit, lets the actor in.
        bool BelowStackLimits(Actor actor)
        {
            int[] buffs = actor.MyGroup == caster.MyGroup ? row.FriendBuffId : row.EnemyBuffId;
            if (buffs.Length == 0)
                return true;
            // The ids are tried in order and most branches settle the matter at once; only a full
            // stack moves on to the next id. With limits 1 and 2 and one stack of each, the first
            // is full and the second lets the actor in.
            foreach (int id in buffs)
            {
                DataBuff? buff = BuffConfig.Instance.Rows.GetValueOrDefault(id);
                // A missing row refuses the actor at once, even if a later id would have had room.
                if (buff is null)
                    return false;
                if (buff.MaxCount == -1)
                    return true;
                switch ((eCountCompareType)buff.CountCompareType)
                {
                    case eCountCompareType.CompareType_NULL
                    or eCountCompareType.CompareType_Double
                    or eCountCompareType.CompareType_SetDuring:
                        if (actor.Buffs!.BuffCount.GetValueOrDefault(id) >= buff.MaxCount)
                            continue;
                        return true;
                    case eCountCompareType.CompareType_Single:
                        // This type gives its verdict either way and does not go on to the next
                        // id. It also asks for a different count and admits at the limit itself,
                        // where the types above refuse.
                        return actor.Buffs!.GetBuffCountByUnitCount(id) <= buff.MaxCount;
                    default:
                        return true;
                }
            }
            // Reached only when each listed buff was at its limit.
            return false;
        }
        bool HoldsExcluded(Actor actor) =>
            row.ExcludeBuffID.Any(id => actor.Buffs!.BuffCount.GetValueOrDefault(id) > 0);

        List<Actor> targets = [];
        List<Actor> rest = [];
        foreach (Actor candidate in candidates)
        {
            // Magic units are left out of all searches but the one where the caster targets
            // itself.
            bool magic = candidate.Attri!.Get(AttriType.unitType) == (float)eUnitType.Magic && row.TargetType != Self;
            if (!Accepts(candidate) || magic || !BelowStackLimits(candidate) || HoldsExcluded(candidate))
                continue;
            // Without priority everybody goes to the rest. With priority but no priority
            // conditions everybody is preferred, since Holds accepts an empty set.
            bool preferred =
                row.IsPriority
                && Holds(candidate, row.PriorityCondiKey, row.PriorityCondiValue, row.PriorityCondi, any: false);
            (preferred ? targets : rest).Add(candidate);
        }

        if (row.TargetNum < 1)
            targets.AddRange(rest);
        else if (row.AttriCompareID is >= 1 and <= 40)
        {
            // Only the preferred actors are ranked. When they do not exceed the limit they are
            // returned as they are, and the rest does not fill the free places.
            if (targets.Count > row.TargetNum)
            {
                var attribute = (AttriType)row.AttriCompareID;
                Func<Actor, float> read =
                    row.AttriCompareState == 1 ? a => a.Attri!.Get(attribute) : a => a.Attri!.GetRawData(attribute);
                // Keys are whole hundredths. OrderBy keeps equal keys in candidate order and
                // Reverse turns them round too: A 100, B 100, C 50 sorts to C, A, B and reverses
                // to B, A, C.
                List<Actor> ordered = [.. targets.OrderBy(actor => (int)(read(actor) * 100))];
                if (row.AttriCompareType != 0)
                    ordered.Reverse();
                targets = [.. ordered.Take(row.TargetNum)];
            }
        }
        else
        {
            // Surplus actors are drawn out one by one with shrinking bounds: five preferred and a
            // limit of 3 draw below 5, then below 4. The count then equals the limit, so the
            // filling loop below does not run.
            while (targets.Count > row.TargetNum)
                targets.RemoveAt(dice.Next(0, targets.Count));
            // Free places are filled from the rest without repeats. Two preferred, a limit of 4
            // and three others draw below 3, then below 2; if the rest runs out, the list stays
            // short.
            for (int place = targets.Count; place < row.TargetNum && rest.Count > 0; place++)
            {
                int drawn = dice.Next(0, rest.Count);
                targets.Add(rest[drawn]);
                rest.RemoveAt(drawn);
            }
        }

        // Comes after the cut, so the result can exceed TargetNum by one. An empty result stays
        // empty.
        if (row.AddSelfNoCheck != 0 && targets.Count > 0 && !targets.Contains(caster))
            targets.Add(caster);
        return targets;
    }

    /// <summary>
    /// Evaluates one condition. The two target keys ignore value and code. TargetHPRate measures
    /// the actor's health against the caster's maximum, TargetSelfHPRate against the actor's own.
    /// HPLevel puts the threshold on the tested side, so code 1 holds when the threshold exceeds
    /// the health percentage: value 5040 with two stacks gives 5.04 * 2 + 40 = 50.08, which is
    /// above an actor at 50 percent.
    /// </summary>
    private static bool Condition(Actor caster, Actor actor, eConditionType key, float value, int code)
    {
        AttriComponent stats = actor.Attri!;
        return key switch
        {
            eConditionType.HP => Compare(stats.Get(AttriType.curHp), value, code),
            eConditionType.KickTarget => caster.Attack!.Target != actor,
            eConditionType.Target => caster.Attack!.Target == actor,
            eConditionType.TargetHPRate => Compare(
                stats.Get(AttriType.curHp),
                caster.Attri!.Get(AttriType.maxHp) * value / 100,
                code
            ),
            eConditionType.TargetSelfHPRate => Compare(
                stats.Get(AttriType.curHp),
                stats.Get(AttriType.maxHp) * value / 100,
                code
            ),
            eConditionType.WeaponType => Compare(stats.Get(AttriType.weaponType), value, code),
            eConditionType.UnitID => Compare(stats.Get(AttriType.id), value, code),
            eConditionType.UnitType => Compare(actor.BuildingData!.Type, value, code),
            eConditionType.BuildPrice => Compare(actor.BuildingData!.GoldCost, value, code),
            eConditionType.BuildingType => Compare(actor.BuildingData!.PoBuild, value, code),
            eConditionType.FlyType => Compare(actor.BuildingData!.FlyType, value, code),
            eConditionType.DmgType => Compare(actor.BuildingData!.DmgType, value, code),
            eConditionType.DefType => Compare(actor.BuildingData!.DefType, value, code),
            eConditionType.HPLevel => Compare(
                caster.Buffs is null
                    ? 0
                    : value / 1000 * caster.Buffs.BuffCount.GetValueOrDefault(46) + (int)value % 1000,
                stats.Get(AttriType.curHp) / stats.Get(AttriType.maxHp) * 100,
                code
            ),
            _ => throw new ArgumentOutOfRangeException(nameof(key)),
        };
    }

    /// <summary>
    /// Equality is exact, without a tolerance, so a health of 300.2 does not equal 300.
    /// </summary>
    private static bool Compare(float tested, float value, int code) =>
        code switch
        {
            0 => tested == value,
            1 => tested > value,
            2 => tested < value,
            3 => tested != value,
            _ => false,
        };

    /// <summary>
    /// Costs exactly one draw. The list must not be empty, as the index would then be out of range.
    /// </summary>
    private static T Pick<T>(Random crowd, IReadOnlyList<T> from) => from[crowd.Next(from.Count)];

    /// <summary>
    /// Names an actor by its place in the crowd, which is the same in each run of a seed.
    /// </summary>
    private string Name(Actor? actor) =>
        actor is null ? "nobody"
        : actor == _fighter ? "fighter"
        : _foes.Contains(actor) ? $"foe{_foes.IndexOf(actor)}"
        : _friends.Contains(actor) ? $"friend{_friends.IndexOf(actor)}"
        : $"actor {actor.ActorID}";

    private string Names(IEnumerable<Actor> actors) => string.Join(' ', actors.Select(Name));
}
