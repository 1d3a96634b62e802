namespace Lanes.Battle.Tests;

/// <summary>
/// An empty lane of a running battle, on which a test places units of its own making. Their round numbers, and blows
/// that no armour or chance changes, keep the expected values independent of the shipped game's balance.
/// </summary>
public abstract class FieldTest : IDisposable
{
    protected const int Hp = 1000;
    protected const int Attack = 100;
    protected const int KillGold = 7;
    protected const float Radius = 0.5f;

    private const int FirstBlankRow = 9_000_000;
    private const int BlankRows = 64;

    private readonly TestBattle _game;
    private int _nextRow = FirstBlankRow;

    protected FieldTest()
    {
        var sheets = new TestSheets()
            .Const("InitialDodge", 0)
            .Const("InitialCrit", 0)
            .Const("ActorMoveSpeed", 4)
            .Set(Config.PATH.ATTACK_TYPE_CONFIG, (int)eAttackType.Spell, new { LightArmor = 100 });
        string[] tables =
        [
            Config.PATH.BUILDING_CONFIG,
            Config.PATH.SKILL_CONFIG,
            Config.PATH.BUFF_CONFIG,
            Config.PATH.PROJECTILE_CONFIG,
        ];
        foreach (string table in tables)
            for (int id = FirstBlankRow; id < FirstBlankRow + BlankRows; id++)
                sheets.Set(table, id, new { });
        _game = new TestBattle(sheets).Ready();
        _game.Events.Clear();
    }

    protected BaseBattle Battle => _game.Battle;
    protected NormalLine Lane => _game.Lane;
    protected Map Map => Lane.LineMap;
    protected int UpdateListLength => Battle.UpdateActorList.Count;

    public void Dispose()
    {
        _game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1) => _game.Step(frames);

    protected void StepUntil(Func<bool> condition) => _game.StepUntil(condition, maxFrames: 1000);

    protected int Events(BattleEventType type) => _game.Seen(type).Count;

    /// <summary>The errors logged so far, which then no longer fail the test.</summary>
    protected List<string> TakeLoggedErrors() => _game.Log.TakeErrors();

    private protected List<SeenEvent> Seen(BattleEventType type) => _game.Seen(type);

    protected int EventsAbout(Actor actor, BattleEventType type) => _game.Seen(type).Count(e => e[0] == actor.ActorID);

    protected Vector3 At(int column, int row) => Map.GetGridPosition(column, row);

    protected Player PlayerOf(GroupDef side) => side == GroupDef.Left ? _game.Left : _game.Right;

    /// <summary>A melee unit that swings once a second, on the free cell nearest to the given one.</summary>
    protected Actor Unit(GroupDef side, int column, int row, Action<DataBuilding>? edit = null) =>
        Unit(side, column, row, Building(edit));

    /// <summary>A unit of a row made before, for tests that place more units than there are rows.</summary>
    protected Actor Unit(GroupDef side, int column, int row, DataBuilding building) =>
        _game.Spawn(PlayerOf(side), building.ID, At(column, row).X, At(column, row).Z);

    /// <summary>A unit that never acts by itself, because its born delay never ends.</summary>
    protected Actor Dummy(GroupDef side, int column, int row, Action<DataBuilding>? edit = null) =>
        Unit(side, column, row, (building => building.BornTime = int.MaxValue) + edit);

    protected DataBuilding Building(Action<DataBuilding>? edit)
    {
        DataBuilding row = BuildingConfig.Instance.Require(_nextRow++);
        (row.HP, row.Dmg, row.KilledGold) = ([Hp], [Attack], KillGold);
        (row.DmgType, row.DefType, row.WeaponType) = (
            (int)eAttackType.Spell,
            (int)eDefType.Light,
            (int)eWeaponType.Melee
        );
        (row.AtkCool, row.AtkRange, row.CollisionRadius) = (1, 120, Radius * 100);
        (row.DmgPt, row.CastPt, row.CastBsw) = (10, 10, 10);
        edit?.Invoke(row);
        return row;
    }

    protected DataSkill Skill(Action<DataSkill> edit)
    {
        DataSkill row = SkillConfig.Instance.Require(_nextRow++);
        row.MaxCastCount = -1;
        edit(row);
        return row;
    }

    protected DataBuff Buff(eBuffType type, float seconds, Action<DataBuff> edit)
    {
        DataBuff row = BuffConfig.Instance.Require(_nextRow++);
        (row.BuffTypes, row.Duration, row.MaxCount) = ([type], [seconds], -1);
        edit(row);
        return row;
    }

    /// <summary>The id of a buff that deals this much damage at once.</summary>
    protected int Harm(float amount) =>
        Buff(eBuffType.SkillDamageBuff, 0, row => (row.DamageValue, row.DamageType) = (amount, eAttackType.Spell)).ID;

    protected DataProjectile Projectile(Action<DataProjectile> edit)
    {
        DataProjectile row = ProjectileConfig.Instance.Require(_nextRow++);
        (row.Speed, row.HasNormalAtk) = (10, true);
        edit(row);
        return row;
    }

    protected static void SetConstant(string name, params float[] values) =>
        FightConstConfig.Instance.Require(name).Value = values;

    protected static float HpOf(Actor actor) => actor.Attri!.Get(AttriType.curHp);

    protected static void Hit(Actor attacker, Actor target, float damage) =>
        target.OnActorUnderAttackEvent(
            new DamageSource(attacker, 1, eDamageType.Skill, damage, eAttackType.Spell, 0) { A1_baseAtkValue = 0 }
        );
}
