namespace Lanes.Battle.Tests;

/// <summary>
/// A real battle with two units standing still in the middle of the lane. Staged units have 1000 hit points, 100 attack
/// and no armour, so that every number in a test can be worked out by hand. Rows are defined as a test needs them.
/// </summary>
public abstract class StagedBattle : IDisposable
{
    protected const GroupDef Left = GroupDef.Left;
    protected const GroupDef Right = GroupDef.Right;

    /// <summary>Building rows: a melee unit, a ranged one, a summon and one with a looping skill.</summary>
    protected const int Dummy = 900001,
        Shooter = 900002,
        Imp = 900003,
        Dervish = 900004;

    protected const int Arrow = 1001;
    protected const int Bounty = 20;

    /// <summary>No rule reads this attribute, so it can count the casts of <see cref="Marker"/>.</summary>
    private const AttriType MarkCount = AttriType.breachGold;

    private int _nextRowID = 9_000_000;

    protected StagedBattle()
    {
        var plain = new
        {
            HP = new[] { 1000 },
            Dmg = new[] { 100 },
            DmgType = eAttackType.Chaos,
            DefType = eDefType.Light,
            DefNum = 0,
            KilledGold = Bounty,
            CollisionRadius = 0,
        };
        var sheets = new TestSheets()
            .Copy("building_cfg", Dummy, Roster.Footman, plain)
            .Set("building_cfg", Dummy, new { AtkRange = 100 })
            .Copy("building_cfg", Shooter, Roster.Archer, plain)
            .Copy("building_cfg", Imp, Dummy, new { Type = eUnitType.Summon })
            .Copy("building_cfg", Dervish, Dummy, new { SrvFsmFlag = 1 })
            .Set("AttackType", (int)eAttackType.Spell, new { MachineArmor = 100 });

        var deck = Roster.Deck();
        deck.science_list.AddRange([.. Enum.GetValues<eScienceType>().Cast<int>(), 50101]);
        foreach (var magic in new[] { eSpecialSkillID.Charge, eSpecialSkillID.StationTroops, eSpecialSkillID.Bomb })
            deck.magic_list.Add(new() { id = (int)magic / 10000, m_level = 1 });
        deck.magic_effect_list.Add(new() { id = Roster.Renewal / 10000, level = 1 });
        deck.hero_talent_list.Add(
            new()
            {
                hero_id = Roster.StormKnight,
                hero_step = 1,
                talent_id = 51001,
                talent_status = 2,
            }
        );

        Game = new TestBattle(sheets.Const("ScienceCoinList", 99, 99, 99), users: [deck, deck]).Ready();
        Marker = SelfSkill(
            Define(eBuffType.AttriBuff, new() { AddAttri = [(int)MarkCount], AddNum = [1] }, seconds: 0)
        );
        Me = Spawn(Left, 0);
        Foe = Spawn(Right, 3);
        Step();
        Game.Events.Clear();
    }

    private protected TestBattle Game { get; }

    protected Actor Me { get; }
    protected Actor Foe { get; }
    protected NormalLine Lane => Game.Lane;
    protected Player LeftPlayer => Game.Left;
    protected Player RightPlayer => Game.Right;

    /// <summary>Everything that <see cref="Spawn"/> has placed.</summary>
    protected List<Actor> Staged { get; } = [];

    /// <summary>A skill that does nothing but leave a mark on its caster.</summary>
    protected int Marker { get; }

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static int Marks(Actor actor) => (int)actor.Stats.Get(MarkCount);

    protected static bool Holds(Actor actor, int skillID) => actor.Skills!.GetSkill(skillID) is not null;

    protected static DataBuff Attack(float change) => new() { AddAttri = [(int)AttriType.atkValue], AddNum = [change] };

    /// <summary>One normal attack through the damage formulas, with an optional spell part.</summary>
    /// <returns>The hit points that it cost.</returns>
    protected static float Hit(Actor attacker, Actor victim, float extra = 0)
    {
        float before = victim.Stats.CurHp;
        victim.OnActorUnderAttackEvent(
            new DamageSource(attacker, 1, eDamageType.Normal, extra, extra == 0 ? 0 : eAttackType.Spell, 0)
        );
        return MathF.Round(before - victim.Stats.CurHp, 2);
    }

    protected static float[] Hits(int count, Actor attacker, Actor victim) =>
        [.. Enumerable.Range(0, count).Select(_ => Hit(attacker, victim))];

    /// <summary>Applies a row as a skill with a range of 5 would.</summary>
    protected static BuffCollection Apply(int buffID, Actor owner, Actor caster) =>
        owner.Buffs!.AddBuff(caster, null, buffID, 25, 1, -1)!;

    /// <summary>Defines a row and applies it: by default to <see cref="Me"/>, by its owner, for a second.</summary>
    protected BuffCollection Apply(
        eBuffType type,
        DataBuff row,
        Actor? on = null,
        Actor? by = null,
        float seconds = 1
    ) => Apply(Define(type, row, seconds), on ?? Me, by ?? on ?? Me);

    /// <summary>Adds a buff row. Unless it says otherwise it has one element, stacks freely and deals spell damage.</summary>
    protected int Define(eBuffType type, DataBuff row, float seconds = 1)
    {
        row.ID = _nextRowID++;
        row.BuffTypes = row.BuffTypes is [] ? [type] : row.BuffTypes;
        row.Duration = row.Duration is [] ? [seconds] : row.Duration;
        row.MaxCount = row.MaxCount == 0 ? -1 : row.MaxCount;
        row.DamageType = row.DamageType == 0 ? eAttackType.Spell : row.DamageType;
        ((IDictionary<int, DataBuff>)BuffConfig.Instance.Rows).Add(row.ID, row);
        return row.ID;
    }

    /// <summary>Adds a skill row. Unless it says otherwise it has no cast limit and a range of 5.</summary>
    protected int Define(DataSkill row)
    {
        row.ID = _nextRowID++;
        row.MaxCastCount = row.MaxCastCount == 0 ? -1 : row.MaxCastCount;
        row.Scope = row.Scope == 0 ? 25 : row.Scope;
        ((IDictionary<int, DataSkill>)SkillConfig.Instance.Rows).Add(row.ID, row);
        return row.ID;
    }

    protected int SelfSkill(int buffID) =>
        Define(new DataSkill { TargetType = eTargetType.Self, FriendBuffId = [buffID] });

    /// <summary>A skill that deals the value it is handed, one tick later.</summary>
    protected int DamageSkill(eTargetType targets = eTargetType.Self)
    {
        int damage = Define(eBuffType.DynamicSkillDamageBuff, new() { FirstEffectTime = [0.1f] }, seconds: 0.1f);
        return Define(
            new DataSkill
            {
                Type = (int)eSkillType.DynamicDamage,
                TargetType = targets,
                EnemyBuffId = [damage],
            }
        );
    }

    /// <summary>Places a unit that cannot walk and, if peaceful, picks no fight.</summary>
    protected Actor Spawn(GroupDef side, float x, float z = 0, int id = Dummy, bool peaceful = true)
    {
        var unit = Game.Spawn(side == Left ? LeftPlayer : RightPlayer, id, x, z);
        unit.Transform.Position = new Vector3(x, 0, z);
        unit.Stats.SetRawData(AttriType.moveSpeed, 0);
        unit.Stats.SetSpecialAttri(eSpecialAttri.ignoreTarget, peaceful);
        Staged.Add(unit);
        return unit;
    }

    protected Actor God(GroupDef side) => Game.Battle.GetGodArea(side, Lane.MapType)!.GodActor;

    /// <summary>
    /// A deadly hit, and the two steps in which the death is sure to complete. A unit placed since the last step has
    /// that step first: killed before its first update, it would walk on without hit points.
    /// </summary>
    protected void Kill(Actor victim, Actor killer)
    {
        if (victim.FSM?.InitState is not null)
            Step();
        Hit(killer, victim, extra: 100_000);
        Step(2);
    }

    protected void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Waits out the default duration.</summary>
    protected void Expire() => Step(10);

    /// <summary>One whole-number argument of every event of a type.</summary>
    protected int[] Sent(BattleEventType type, int argument) => [.. Game.Seen(type).Select(e => e[argument])];

    protected List<string> TakeErrors() => Game.Log.TakeErrors();
}
