using static BattleManager.AttriType;
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Every kind, given a row that lets it do its work, is applied by the enemy for a second and then outlived: what it
/// switched on, lent or hooked in must be gone again, and the holder's books must be back where they were.
/// </summary>
public sealed class BuffEndTests : StagedBattle
{
    /// <summary>Attribute changes that their kinds make for good: a heal, a set value, a reward on the books.</summary>
    private static readonly Dictionary<Kind, AttriType[]> Lasting = new() { [Kind.SetAttriBuff] = [atkValue, defNum] };

    /// <summary>Kinds that outlast their duration until something removes them.</summary>
    private static readonly Kind[] EndOnlyWhenRemoved = [Kind.AttriDynamicBuff, Kind.FireShieldBuff, Kind.BurnLifeBuff];

    public static TheoryData<Kind> Kinds => [.. Enum.GetValues<Kind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKindTakesBackWhatItDidWhenItEnds(Kind kind)
    {
        int lent = LentSkill(kind);
        var skillsBefore = Me.Skills!.UnitAllSkills.Keys.Order().ToArray();
        var statesBefore = States(Me);
        var attributesBefore = Attributes(Me);

        var buff = Apply(kind, Row(kind, lent), on: Me, by: Foe);
        Step(20);
        if (EndOnlyWhenRemoved.Contains(kind))
            buff.Delete(isReSet: false);
        if (kind == Kind.FlameShieldBuff)
            Apply(Kind.FlameShieldDispelBuff, new() { DispelBuffID = [buff.ID] }, seconds: 0);
        Step();

        // A god's summon finds no player behind a unit, and says so.
        if (kind == Kind.GodSummonBuff)
            Assert.Equal(["[GodSummonBuff] cant get summon player"], TakeErrors());

        Assert.True(buff.IsDead, $"{kind} is still live");
        Assert.Empty(Me.Buffs!.BuffList);
        Assert.All(Me.Buffs.BuffCount.Values, count => Assert.Equal(0, count));
        Assert.All(Me.Buffs.BuffEntitys.Values, store => Assert.Empty(store.EntityList));
        Assert.All(Me.Buffs.BuffEventFunc.Values, Assert.Null);
        Assert.Equal(Left, Me.MyGroup);
        Assert.Equal(statesBefore, States(Me));
        // A flame skill is a gift for good.
        int[] gifts = kind == Kind.AddFlameSkillBuff ? [lent] : [];
        Assert.Equal(skillsBefore.Concat(gifts).Order(), Me.Skills.UnitAllSkills.Keys.Order());

        var kept = Lasting.GetValueOrDefault(kind) ?? [];
        var attributesAfter = Attributes(Me);
        Assert.All(
            attributesBefore.Where(pair => !kept.Contains(pair.Key)),
            pair => Assert.True(pair.Value == attributesAfter[pair.Key], $"{kind} leaves {pair.Key} changed")
        );
    }

    private static eSpecialAttri[] States(Actor actor) =>
        [.. Enum.GetValues<eSpecialAttri>().Where(actor.Stats.HasSpecialAttri)];

    // Damage and healing are not taken back, and a unit ages.
    private static Dictionary<AttriType, float> Attributes(Actor actor) =>
        Enum.GetValues<AttriType>()
            .Where(type => type is not (NONE or curHp or curHPRate or unitLiveTime or MAX_COUNT))
            .ToDictionary(type => type, actor.Stats.Get);

    /// <summary>A skill of the class that the kind expects, which gives its caster a short-lived attack bonus.</summary>
    private int LentSkill(Kind kind)
    {
        var type = kind switch
        {
            Kind.AblutionTargetBuff => eSkillType.ShareCure,
            Kind.AddFlameSkillBuff => eSkillType.Flame,
            _ => eSkillType.DynamicDamage,
        };
        int bonus = Define(Kind.AttriBuff, Attack(1), seconds: 0.3f);
        return Define(
            new DataSkill
            {
                Type = (int)type,
                TargetType = eTargetType.Self,
                FriendBuffId = [bonus],
            }
        );
    }

    private DataBuff Row(Kind kind, int lentSkill) =>
        new()
        {
            AddAttri = [(int)atkValue, (int)defNum],
            AddNum = [40, 5],
            AddAttriDynamicType = 1,
            AddAttriDynamicValue = 50,
            StateType = eSpecialAttri.stun,
            AttackCount = 2,
            ShieldValue = 30,
            ShieldType = [eAddHarmType.All],
            AddHarmType = [eAddHarmType.All],
            AddHarmRate = [20],
            AddHarmValue = [30],
            ReduceHarmType = [eAddHarmType.All],
            ReduceHarmRate = [20],
            ReduceHarmValue = [30],
            HitHealRate = 20,
            DamageValue = 1,
            CureValue = 1,
            ImmuneDamType = 1,
            ImmuneBuildType = [1],
            AddSkillID = lentSkill,
            AddExternSkillID = [lentSkill, lentSkill],
            DeadLinkDamRate = 30,
            SpeedRate = 10,
            ResetTime = 2,
            HPRatio = [20, 10],
            GreedBuffArgs = [50, 1, 1, 2000, 3],
            DevourCDHP = [2],
            DevourCDRatio = [50],
            DevourCDSkillID = [lentSkill],
            ProjectileID = Arrow,
            SummonID = [Roster.Wolf],
            SummonCount = [1],
            SummonPosition = [2],
            SummonAliveTime = [3],
            SpectralGuardID = [Roster.Footman],
            SpectralGuardSummID = [Roster.Wolf],
            SpectralGuardSummCnt = [1],
            ExpandSpecial = kind == Kind.PoisonErodeBuff ? [50, 0, 0] : [2, 1, lentSkill, lentSkill],
            ExpandSpecialFloat = [1, 1, 1, 3],
        };
}
