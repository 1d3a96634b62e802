/*
 * Checks which actors a skill's target search finds, and in what order, on one staged lane. The
 * constructor builds a cast of named actors, each placed or altered so that some searches take it
 * and others leave it out. Each test fills a DataSkill row and hands it to Search, which runs
 * FindTarget for a caster and turns the resulting list back into role names joined by spaces.
 * Expected strings therefore fix the order as well as the membership, and an empty string means
 * nobody was found.
 */
using static BattleManager.eTargetType;

namespace Lanes.Battle.Tests;

/// <summary>One field for every target type. The caster stands at the origin and faces the enemy's end.</summary>
public sealed class TargetingTests : StagedBattle
{
    private readonly Dictionary<string, Actor> _cast;

    /// <summary>
    /// xUnit builds the class anew for each case, so a test may move, wound or buff the cast
    /// without touching the others. Moving a role here shifts the expected strings of several tests
    /// at once.
    /// </summary>
    public TargetingTests()
    {
        // The building must produce its creature before the cast is read: Assert.Single below
        // accepts exactly one left creature for the round, and that one becomes "recruit".
        Game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 1).StepToRound(1);
        _cast = new()
        {
            ["me"] = Me,
            ["foe"] = Foe,
            ["recruit"] = Assert.Single(Lane.RoundCreatures[Left]),
            ["ally"] = Spawn(Left, 2, 0.5f, Shooter),
            ["scout"] = Spawn(Left, 12, 4),
            ["flanker"] = Spawn(Right, -1, 3, Shooter),
            ["corpse"] = Spawn(Right, 1, -4),
            ["raider"] = Spawn(Right, -20),
            ["hero"] = Spawn(Right, 5, 0, Roster.StormKnight),
            ["breaker"] = Spawn(Left, 25),
            ["myGod"] = God(Left),
            ["theirGod"] = God(Right),
        };
        // Hit points are set directly, so "corpse" stays in the lane at zero: EnemyRange still
        // lists it, while EnemyRangeAlive drops it.
        _cast["corpse"].Stats.SetHp(0);
        // From here "breaker" counts as standing in the god area: MyGodArea finds it, and MyAll
        // lists it last, after the god.
        _cast["breaker"].OnActorBreakoutEvent();
        // Heading and siding fix the axes for the rectangle searches: length runs along x and
        // width along z, which is why "ally" at z 0.5 falls inside a width of 2 and "flanker" at z
        // 3 does not.
        Me.Transform.Heading = new Vector3(1, 0, 0);
        Me.Transform.Siding = new Vector3(0, 0, 1);
        // The attack target feeds the searches that get no argument, such as NowAttack,
        // CurrentAtkTarget and TargetAndSelf.
        Me.Attack!.SetTarget(Foe);
    }

    [Fact]
    public void EveryTargetTypeFindsItsOwnInOrder()
    {
        // Needs an entry for each value of eTargetType: the loop below walks the whole enum, and a
        // type missing here fails on the lookup.
        var expected = new Dictionary<eTargetType, string>
        {
            [NowAttack] = "foe",
            [Self] = "me",
            [EnemyRange] = "foe flanker corpse",
            [MyRange] = "me ally",
            [AllRange] = "foe flanker corpse me ally",
            [MyHomeRange] = "recruit",
            [EnemyHomeRange] = "raider",
            [Targeted] = "raider",
            [TargetedRectangle] = "foe hero",
            [TargetAndSelf] = "me foe",
            [EnemyRangeAndSelf] = "foe flanker corpse me",
            [TargetedSector] = "flanker corpse raider",
            [SelfRectangle] = "me ally",
            [AllRangeRectangle] = "me ally foe hero",
            [MyRangeExcludeSelf] = "ally",
            [EnemyRangeExcludeActor] = "flanker corpse",
            [MyRangeExcludeActor] = "me",
            [MyRangeMelee] = "me recruit scout",
            [MyRangeRemote] = "ally",
            [EnemyRangeMelee] = "foe corpse raider",
            [EnemyRangeRemote] = "flanker",
            [EnemyRangeAlive] = "foe flanker",
            [MyAll] = "me recruit ally scout myGod breaker",
            [EnemyAll] = "foe flanker corpse raider hero theirGod",
            [MyGodArea] = "breaker",
            [MyHalfClose] = "recruit",
            [MyHalfFar] = "me ally scout",
            [SameBuildNum] = "recruit",
            [MyRoundCreature] = "recruit",
            [CurrentAtkTarget] = "foe",
            [MyGod] = "myGod",
        };

        // Off the centre line, where the two halves meet.
        Me.Transform.Position = new Vector3(0.01f, 0, 0);
        // The results fit a Scope measured against the squared distance. At 5.5 the hero is 5.49
        // away, about 30.1 squared, so a Scope of 25 leaves it out of EnemyRange, yet it is still
        // within the rectangle's length of 6.
        _cast["hero"].Transform.Position = new Vector3(5.5f, 0, 0);
        Assert.All(
            Enum.GetValues<eTargetType>(),
            type =>
            {
                // One row serves all types, each reading the fields it needs. SameBuildNum gets a
                // Scope of 1 because there it is matched as a number, not a distance, and 1 finds
                // "recruit".
                var row = new DataSkill
                {
                    TargetType = type,
                    Scope = type == SameBuildNum ? 1 : 25,
                    RectangleWidth = 2,
                    RectangleLength = 6,
                    SectorAngle = 30,
                };
                // Targeted takes an actor and the two excluding types take an actor's id, both
                // converted to SkillArgs. Passing Foe's id turns "foe flanker corpse" into
                // "flanker corpse".
                SkillArgs args = type switch
                {
                    Targeted => _cast["raider"],
                    EnemyRangeExcludeActor => Foe.ActorID,
                    MyRangeExcludeActor => _cast["ally"].ActorID,
                    _ => default(SkillArgs),
                };
                Assert.Equal(expected[type], Search(row, Me, args));
            }
        );
    }

    /// <summary>
    /// The caster has left the lane's field for the god area. The half searches, and Targeted
    /// without an argument, must come back empty, and Search still requires CheckCondition to
    /// succeed.
    /// </summary>
    [Theory]
    [InlineData(MyGodArea, "breaker")]
    [InlineData(MyGod, "myGod")]
    [InlineData(MyHalfClose, "")]
    [InlineData(MyHalfFar, "")]
    [InlineData(Targeted, "")]
    public void ACasterInAGodAreaSearchesByItsLaneOrFindsNobody(eTargetType type, string found) =>
        Assert.Equal(found, Search(new() { TargetType = type }, _cast["breaker"]));

    [Theory]
    [InlineData(MyHomeRange)]
    [InlineData(EnemyHomeRange)]
    [InlineData(MyAll)]
    [InlineData(EnemyAll)]
    [InlineData(MyGodArea)]
    [InlineData(SameBuildNum)]
    [InlineData(MyRoundCreature)]
    [InlineData(MyGod)]
    public void ACasterWithoutAPlayerFindsNobodyByThePlayersSearches(eTargetType type)
    {
        // A god belongs to a side but has no player, which the next line confirms, since the cases
        // would prove nothing otherwise. Searches that go through the player must then give an
        // empty list, not an exception.
        Actor god = _cast["myGod"];
        Assert.Null(god.Player);
        Assert.Equal("", Search(new() { TargetType = type, Scope = 1 }, god));
    }

    /// <summary>
    /// Each case gives key, value, comparison code and result. Codes 0, 1 and 2 keep equal, greater
    /// and smaller values; 3 keeps those that differ, so WeaponType 1 under 3 leaves "flanker",
    /// whose type is 2. Code 4 and key 17 match nobody. Target and KickTarget only ask whether the
    /// candidate is the caster's attack target, so their code of 9 has no effect.
    /// </summary>
    [Theory]
    [InlineData(eConditionType.HP, 1000, 2, "flanker corpse")]
    [InlineData(eConditionType.UnitID, Shooter, 0, "flanker")]
    [InlineData(eConditionType.KickTarget, 0, 9, "flanker corpse hero")]
    [InlineData(eConditionType.Target, 0, 9, "foe")]
    [InlineData(eConditionType.TargetHPRate, 100, 1, "hero")]
    [InlineData(eConditionType.TargetSelfHPRate, 100, 0, "foe hero")]
    [InlineData(eConditionType.UnitType, 1, 0, "hero")]
    [InlineData(eConditionType.WeaponType, 1, 3, "flanker")]
    [InlineData(eConditionType.BuildPrice, 300, 1, "hero")]
    [InlineData(eConditionType.HPLevel, 5040, 1, "corpse")]
    [InlineData(eConditionType.BuildingType, 9, 3, "foe flanker corpse")]
    [InlineData(eConditionType.FlyType, 0, 3, "")]
    [InlineData(eConditionType.DmgType, 4, 0, "foe flanker corpse hero")]
    [InlineData(eConditionType.DefType, 1, 1, "hero")]
    [InlineData(eConditionType.HP, 0, 4, "")]
    [InlineData((eConditionType)17, 0, 3, "")]
    public void AConditionFiltersTheCandidates(eConditionType key, float value, int compare, string found)
    {
        // Wounded but alive, "flanker" differs from both the unhurt "foe" and "corpse" at zero.
        // The Scope of 30 below admits the hero, at 25 squared, and keeps out "raider", at 400.
        _cast["flanker"].Stats.SetHp(450);
        Assert.Equal(
            found,
            Search(
                new()
                {
                    TargetType = EnemyRange,
                    Scope = 30,
                    TargetCondiKey = [key],
                    TargetCondiValue = [value],
                    TargetCondi = [compare],
                },
                Me
            )
        );
    }

    [Fact]
    public void ConditionsCombineBySideAndByAnyOrAll()
    {
        // Enemies are tested by the Target lists and friends by the FriendTarget lists;
        // CheckTargetAttriType decides whether all conditions must hold or one is enough.
        DataSkill Row(int any) =>
            new()
            {
                TargetType = AllRange,
                CheckTargetAttriType = any,
                TargetCondiKey = [eConditionType.HP, eConditionType.WeaponType],
                TargetCondiValue = [0, 2],
                TargetCondi = [1, 0],
                FriendTargetCondiKey =
                [
                    eConditionType.MeleeBuildNum,
                    eConditionType.RemoteBuildNum,
                    eConditionType.WeaponType,
                ],
                FriendTargetCondiValue = [1, 0, 1],
                FriendTargetCondi = [0, 0, 0],
            };
        // With all required, "foe" fails on weapon type, "corpse" on hit points and "ally" on
        // weapon type.
        Assert.Equal("flanker me", Search(Row(any: 0), Me));
        // With one enough, "foe" passes on hit points and "ally" on the building counts; "corpse"
        // meets neither condition and stays out.
        Assert.Equal("foe flanker me ally", Search(Row(any: 1), Me));
    }

    [Fact]
    public void PreferredTargetsComeFirstAndTheRestFillUpAtRandom()
    {
        // A TargetNum of 0 sets no limit, so the preferred "flanker" leads and the others follow
        // in search order.
        DataSkill Row(int count) =>
            new()
            {
                TargetType = EnemyRange,
                TargetNum = count,
                IsPriority = true,
                PriorityCondiKey = [eConditionType.WeaponType],
                PriorityCondiValue = [2],
                PriorityCondi = [0],
            };
        Assert.Equal("flanker foe corpse", Search(Row(0), Me));
        Assert.Equal("flanker", Search(Row(1), Me));
        // With two places, "flanker" holds the first and the second is drawn from the other two.
        // Thirty even draws would miss one of the outcomes about twice in a billion runs.
        Assert.Equal(
            ["flanker corpse", "flanker foe"],
            Enumerable.Range(0, 30).Select(_ => Search(Row(2), Me)).Distinct().Order()
        );
    }

    /// <summary>
    /// Reading current values, "corpse" at zero leads the ascending order and is cut from the
    /// descending one. Not reading them, its lost hit points do not count and it no longer leads.
    /// Without IsPriority the same row finds nobody, although three enemies are in range.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, "corpse foe")]
    [InlineData(1, 1, true, "flanker foe")]
    [InlineData(0, 0, true, "foe flanker")]
    [InlineData(0, 1, false, "")]
    public void OrderingByAnAttributeKeepsTheFirstAndNeedsPriority(
        int descending,
        int readsCurrent,
        bool isPriority,
        string found
    )
    {
        var row = new DataSkill
        {
            TargetType = EnemyRange,
            TargetNum = 2,
            IsPriority = isPriority,
            AttriCompareID = (int)AttriType.curHp,
            AttriCompareType = descending,
            AttriCompareState = readsCurrent,
        };
        Assert.Equal(found, Search(row, Me));
    }

    [Fact]
    public void FullStacksAndExcludedBuffsRuleOutATargetAndTheCasterJoinsOnlyCompany()
    {
        // A MaxCount of 1 makes a single application a full stack, so a target already holding the
        // buff that the skill would give is passed over.
        int once = Define(eBuffType.CommonFlagBuff, new() { MaxCount = 1 });
        int ward = Define(eBuffType.CommonFlagBuff, new());
        DataSkill Row() =>
            new()
            {
                TargetType = EnemyRange,
                EnemyBuffId = [once],
                ExcludeBuffID = [ward],
                AddSelfNoCheck = 1,
            };
        Apply(once, Foe, Me);
        Apply(ward, _cast["corpse"], Me);
        // "foe" is full and "corpse" carries the excluded buff, which leaves "flanker";
        // AddSelfNoCheck then puts the caster at the end.
        Assert.Equal("flanker me", Search(Row(), Me));

        Apply(once, _cast["flanker"], Me);
        // Now no enemy qualifies, so the caster is not added either.
        Assert.Equal("", Search(Row(), Me));
    }

    /// <summary>
    /// Turns a search into role names in the order found. Single throws if the search returns an
    /// actor outside the cast, so a stray find cannot pass unnoticed.
    /// </summary>
    private string Search(DataSkill row, Actor caster, SkillArgs args = default)
    {
        var search = new FindTarget();
        search.Init(Define(row), caster);
        // The search runs here, between Init and the reading of SkillTargetList, and must report
        // success even when it finds nobody.
        Assert.True(search.CheckCondition(args));
        return string.Join(' ', search.SkillTargetList.Select(found => _cast.Single(role => role.Value == found).Key));
    }
}
