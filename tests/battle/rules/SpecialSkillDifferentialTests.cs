/*
 * Two small theories pin which class the skill factory builds for a magic ID or a bullet row. The
 * main theory turns a seed into a skill row, asks the reference once for the expected outcome,
 * then casts the real skill twice through CheckCondition and compares after each cast. Gains are
 * read as differences in Marks, so the units, buffs and events set up in the constructor are
 * shared by both casts without a reset.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random skill rows of every kind, cast twice on a caster with an ally and an enemy in range, and checked against
/// <see cref="SpecialSkillReference"/>: the class made for the row, what each unit received, the casts counted, the
/// cooldown and the link announcements.
/// </summary>
public sealed class SpecialSkillDifferentialTests : StagedBattle
{
    /// <summary>
    /// Raw values for the row's Type. 11 is not listed, so no seed draws it.
    /// </summary>
    private static readonly int[] Types = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12];

    /// <summary>
    /// EnemyRangeAndSelf is handled by the default arm of the targets switch below, so a further
    /// value added here would silently be treated the same way.
    /// </summary>
    private static readonly eTargetType[] Targetings =
    [
        eTargetType.Self,
        eTargetType.EnemyRange,
        eTargetType.AllRange,
        eTargetType.EnemyRangeAndSelf,
    ];

    /// <summary>
    /// Buff ids worth 1 and 100, so one sum tells how many of each a unit received: 201 means two
    /// of _hundred and one of _one. This holds while a unit gets fewer than 100 of _one.
    /// </summary>
    private readonly int _one;
    private readonly int _hundred;
    private readonly Actor _ally;
    /// <summary>
    /// Null until the first link is seen. xUnit builds a new instance per seed, so only the two
    /// casts of one seed are compared.
    /// </summary>
    private int? _lastLink;

    public SpecialSkillDifferentialTests()
    {
        _one = Define(Kind.AttriBuff, new() { AddAttri = [(int)AttriType.breachGold], AddNum = [1] }, seconds: 0);
        _hundred = Define(Kind.AttriBuff, new() { AddAttri = [(int)AttriType.breachGold], AddNum = [100] }, seconds: 0);
        _ally = Spawn(Left, 1);
        Step();
        Game.Events.Clear();
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 400)];

    /// <summary>
    /// 2910101 and 2910201 share their first four digits yet give different classes. The exact type
    /// name is compared, so a subclass would not pass as its base.
    /// </summary>
    [Theory]
    [InlineData(2900000, "HomeAreaMagic")]
    [InlineData(2900101, "MagicBase")]
    [InlineData(2910101, "ChargeMagic")]
    [InlineData(2910201, "MagicBase")]
    [InlineData(2920101, "StationTroopsMagic")]
    [InlineData(2930101, "BombMagic")]
    [InlineData(2930201, "MagicBase")]
    public void MagicIsKnownByItsWholeID(int skillID, string kind) =>
        Assert.Equal(kind, SkillFactory.CreateMagicSkill(skillID).GetType().Name);

    [Theory]
    [InlineData(eSkillType.MagicBounceBullet, "MagicBounceBullet")]
    [InlineData(eSkillType.BounceBullet, "BounceBullet")]
    [InlineData(eSkillType.NormalBullet, "NormalBullet")]
    [InlineData(eSkillType.Flame, "NormalBullet")]
    public void ABulletIsMadeByItsRowsType(eSkillType type, string kind) =>
        Assert.Equal(kind, SkillFactory.CreateBullet(Define(new DataSkill { Type = (int)type })).GetType().Name);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryKindCastsAsItsRuleSays(int seed)
    {
        // The seed fixes each later draw, so adding or reordering draws changes the rows that
        // existing seeds produce.
        var draw = new Random(seed);
        // Gives zero to three ids, repeats allowed, and 0 may stand anywhere in the list.
        int[] RandomList() =>
            [
                .. Enumerable
                    .Range(0, draw.Next(4))
                    .Select(_ => (int[])[0, _one, _hundred])
                    .Select(ids => ids[draw.Next(ids.Length)]),
            ];
        var row = new DataSkill
        {
            Type = Types[draw.Next(Types.Length)],
            TargetType = Targetings[draw.Next(Targetings.Length)],
            FriendBuffId = RandomList(),
            EnemyBuffId = RandomList(),
            CD = draw.Next(2) * 2,
        };
        bool linked = row.Type is (int)eSkillType.DeadLink or (int)eSkillType.SoulShaman;
        // A link reads the row of its first buff, so a link needs one.
        if (linked && (row.EnemyBuffId is [] ? row.FriendBuffId : row.EnemyBuffId) is [] or [0, ..])
            row.EnemyBuffId = [_one, .. row.EnemyBuffId];
        bool paidKill = draw.Next(2) == 0;
        string story =
            $"seed {seed}: type {row.Type}, {row.TargetType}, friends [{string.Join(",", row.FriendBuffId)}], "
            + $"enemies [{string.Join(",", row.EnemyBuffId)}], cd {row.CD}, paid kill {paidKill}";

        var skill = Me.Skills!.AddSkill(Define(row), null)!;
        Assert.True(SpecialSkillReference.ClassOf(row.Type) == skill.GetType().Name, story);

        Actor[] units = [Me, _ally, Foe];
        // The flag is true for the caster's side and selects the friend list in the filter below.
        List<(object, bool)> targets = row.TargetType switch
        {
            eTargetType.Self => [(Me, true)],
            eTargetType.EnemyRange => [(Foe, false)],
            eTargetType.AllRange => [(Me, true), (_ally, true), (Foe, false)],
            _ => [(Foe, false), (Me, true)],
        };
        // The search's stack test walks the list of the candidate's side, and 0 names no buff: a list that starts with 0
        // keeps the candidate out (the buffs here stack without limit, so any other first id lets it in).
        targets.RemoveAll(target => (target.Item2 ? row.FriendBuffId : row.EnemyBuffId) is [0, ..]);
        var first = SpecialSkillReference.Cast(row, Me, targets, paidKill);
        // Null means no cast, while an empty list is a cast that gives nothing. With a cooldown of
        // 2 the second try must fail, as no Step runs between the casts.
        List<(object, int)>? second = first is null || row.CD == 0 ? first : null;
        int expectedCasts = 0;
        foreach (var expected in new[] { first, second })
        {
            int[] before = [.. units.Select(Marks)];
            int links = Game.Seen(BattleEventType.AddDeadLinkTargets).Count;
            bool cast = paidKill ? skill.CheckCondition(Foe) : skill.CheckCondition();
            int[] received = [.. units.Select((unit, i) => Marks(unit) - before[i])];
            // Any id other than _one counts as 100 here, including 0.
            int[] foretold =
            [
                .. units.Select(unit =>
                    (expected ?? []).Where(e => e.Item1 == unit).Sum(e => e.Item2 == _one ? 1 : 100)
                ),
            ];
            expectedCasts += expected is null ? 0 : 1;
            // "is not null" binds tighter than "==", so this requires the cast result to match and
            // the gains to match.
            Assert.True(
                cast == expected is not null && foretold.SequenceEqual(received),
                $"{story}\ncast {cast}, received [{string.Join(",", received)}], foretold [{string.Join(",", foretold)}]"
            );
            // The count runs over both casts: 1 then 2 without a cooldown, 1 then 1 with one.
            Assert.True(expectedCasts == skill.CastCount, $"{story}\ncasts {skill.CastCount}");
            var announced = Game.Seen(BattleEventType.AddDeadLinkTargets).Skip(links).ToList();
            Assert.True((linked && expected is not null ? 1 : 0) == announced.Count, $"{story}\nlinks");
            // One number for the whole process, raised by one for every linked cast.
            if (announced is [var link])
            {
                Assert.True(
                    _lastLink is null || link[0] == _lastLink + 1,
                    $"{story}\nlink {link[0]} after {_lastLink}"
                );
                Assert.Equal(Me.ActorID, link[1]);
                _lastLink = link[0];
            }
        }
        Assert.True((row.CD > 0 && first is not null) == skill.IsCoolDown, $"{story}\ncooling");
        Me.Skills.RemoveSkill(skill.SkillData.ID);
    }
}
