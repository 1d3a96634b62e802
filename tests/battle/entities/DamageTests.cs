/*
 * Checks what a hit does to its target: the harm, the part left to chance, the order of buffs and
 * events, who can be harmed, and which changes are announced. It also covers the limits on
 * attributes and how they treat NaN. A typical test sets attributes or subscribes handlers on two
 * units that never act by themselves, sends a hit directly or through Hit, and reads the result.
 * No frame is stepped, so everything checked happens within those calls.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class DamageTests : FieldTest
{
    private readonly Actor _attacker;
    private readonly Actor _target;

    public DamageTests()
    {
        _attacker = Dummy(Left, 5, 5);
        _target = Dummy(Right, 40, 5);
        SetConstant("FightConstant", 0.06f);
    }

    /// <summary>
    /// The factor is the armour: 1 / (10 * 0.06 + 1) = 0.625, then 1 + 10 * 0.06 = 1.6 for a
    /// negative defence, and 1 for a spell. The first row thus expects 160 * ratio * 0.625 * 0.5,
    /// or 50 times the type ratio.
    /// </summary>
    [Theory]
    [InlineData(eAttackType.Normal, 10f, 0.625f)]
    [InlineData(eAttackType.Siege, -10f, 1.6f)]
    [InlineData(eAttackType.Spell, 10f, 1f)]
    public void BothPartsPassThroughArmourTypeAndDefence(eAttackType type, float defence, float factor)
    {
        _attacker.Attri!.Set(AttriType.atkType, (int)type);
        _target.Attri!.Set(AttriType.defNum, defence);
        float ratio = AttackTypeConfig.Instance.GetRatio((int)type, (int)eDefType.Light);

        _target.OnActorUnderAttackEvent(new DamageSource(_attacker, 0.5f, eDamageType.Skill, 60, type, 0));

        Assert.Equal((Attack + 60) * ratio * factor * 0.5f, Hp - HpOf(_target), 0.01);
    }

    /// <summary>
    /// A roll must be below the rate of 30, so 29 succeeds and 30 does not. Execute and NoExecute
    /// override the critical roll, yet it is still drawn. A dodge ends the base part after one draw
    /// and blindness before any, while the addition of 7 lands in every row.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 30, eDamageOpType.Default, eDamageResult.Normal, 2, 100f)]
    [InlineData(false, 30, 29, eDamageOpType.Default, eDamageResult.Crit, 2, 200f)]
    [InlineData(false, 30, 99, eDamageOpType.Execute, eDamageResult.Crit, 2, 200f)]
    [InlineData(false, 30, 0, eDamageOpType.NoExecute, eDamageResult.Normal, 2, 100f)]
    [InlineData(false, 29, 0, eDamageOpType.Execute, eDamageResult.Dodge, 1, 0f)]
    [InlineData(true, 0, 0, eDamageOpType.Execute, eDamageResult.Blind, 0, 0f)]
    public void OnlyTheBasePartIsLeftToChance(
        bool blind,
        int dodgeRoll,
        int critRoll,
        eDamageOpType operation,
        eDamageResult result,
        int draws,
        float basePart
    )
    {
        _attacker.Attri!.SetSpecialAttri(eSpecialAttri.blinding, blind);
        _attacker.Attri.Set(AttriType.critRate, 30);
        _target.Attri!.Set(AttriType.dodgeRate, 30);
        var dice = new LoadedDice(dodgeRoll, critRoll);
        CommonDef.Random = dice;
        var hit = new DamageSource(_attacker, 1, eDamageType.Skill, 7, eAttackType.Spell, 0)
        {
            DamageOpType = (int)operation,
        };

        _target.OnActorUnderAttackEvent(hit);

        Assert.Equal((result, draws, Hp - basePart - 7), (hit.DamageResult, dice.Draws, HpOf(_target)));
    }

    [Fact]
    public void BuffsAndHooksGetTheirTurnsInOrder()
    {
        List<string> turns = [];
        var hit = new DamageSource(_attacker, 1, eDamageType.Normal, 0, eAttackType.Normal, 3);
        void Answer(Actor actor, eBuffType type, Action change) =>
            actor.Buffs!.BuffEventFunc[type] += _ =>
            {
                turns.Add(type.ToString());
                change();
            };
        // The handlers are subscribed in another order than the one expected, so the order of
        // turns can come only from the intake.
        Answer(_target, eBuffType.ShieldBuff, () => hit.ShieldReduceHarm = 15);
        Answer(_attacker, eBuffType.HitHealBuff, () => hit.HitHealValue = 4);
        Answer(_target, eBuffType.ReduceHarmBuff, () => hit.DefBaseReduceHarmRate = 0.7f);
        Answer(
            _attacker,
            eBuffType.AddHarmBuff,
            () => (hit.AtkerBaseAddHarmRate, hit.AtkerBaseAddHarmValue) = (0.5f, 5)
        );
        _target.ActorBeforeHurtEvent += (ref damage, _) => damage *= 2;
        _target.ActorAfterDeadlyDamEvent += _ => turns.Add("deadly");
        _attacker.ActorNormalAtkDamEvent += _ => turns.Add("landed");
        _target.ActorAfterHurtEvent += _ => turns.Add("hurt");
        _attacker.ActorKillEvent += _ => turns.Add("kill");
        _target.ActorAfterDeadEvent += _ => turns.Add("dying");
        // The attacker starts at 1 to leave room for healing, and the target at 100 so that this
        // hit kills it.
        _attacker.Attri!.Set(AttriType.curHp, 1);
        _target.Attri!.Set(AttriType.curHp, 100);

        _target.OnActorUnderAttackEvent(hit);

        Assert.Equal(
            "AddHarmBuff ReduceHarmBuff HitHealBuff ShieldBuff deadly landed hurt kill dying",
            string.Join(' ', turns)
        );
        // The rates give 1 + 0.5 - 0.7 = 0.8, so the base part is 5 + 80 = 85. The shield leaves
        // 70, the hook doubles that to 140, and hit points end at -40.
        Assert.Equal(100 - (5 + 100 * 0.8 - 15) * 2, HpOf(_target), 0.01);
        // The 3 is the source's last argument; the 4 comes from the HitHealBuff handler.
        Assert.Equal(1 + 3 + 4, HpOf(_attacker));
    }

    [Fact]
    public void OnlyABombHarmsTheInvincibleAndNothingHarmsAMagicUnit()
    {
        Actor magic = Dummy(Right, 30, 5, row => row.Type = (int)eUnitType.Magic);
        // This source carries no added harm, yet it takes all 1000 hit points of the invincible
        // target.
        var bomb = new DamageSource(_attacker, 1, eDamageType.Bomb, 0, 0, 0);
        _target.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);

        Hit(_attacker, _target, 10);
        magic.OnActorUnderAttackEvent(bomb);
        Assert.Equal((Hp, Hp), (HpOf(_target), HpOf(magic)));

        _target.OnActorUnderAttackEvent(bomb);
        Assert.Equal((0, ActorState.Dying, 1), (HpOf(_target), _target.CurrentState, _attacker.Player!.GarrisonKill));
    }

    // A skill's value or a cure that a sheet gives as NaN must not leave hit points that are no number: no hit would
    // then bring them to 0 or below, and the unit would never die.
    [Fact]
    public void AHarmOrCureThatIsNoNumberLeavesHitPointsAsTheyWereSoALaterHitStillKills()
    {
        int kills = 0;
        _attacker.ActorKillEvent += _ => kills++;

        Hit(_attacker, _target, float.NaN);
        _target.Attri!.RecoverHp(float.NaN);
        Assert.Equal((Hp, 0), (HpOf(_target), kills));
        Assert.Contains(TakeLoggedErrors(), error => error.EndsWith("NaN附加伤害", StringComparison.Ordinal));

        Hit(_attacker, _target, Hp);
        Assert.Equal((0, 1, ActorState.Dying), (HpOf(_target), kills, _target.CurrentState));
    }

    // An attribute buff adds its row's amount to hit points or their most through Add and Set.
    [Fact]
    public void AnAttributeBuffOfNoNumberLeavesHitPointsAsTheyWere()
    {
        AttriComponent attributes = _target.Attri!;

        attributes.Add(AttriType.curHp, float.NaN);
        attributes.Set(AttriType.maxHp, attributes.Get(AttriType.maxHp) + float.NaN);
        // A cure stops at the maximum, so a NaN stored there could spread to the hit points here.
        attributes.RecoverHp(1);
        Assert.Equal((Hp, Hp), (HpOf(_target), attributes.Get(AttriType.maxHp)));

        Hit(_attacker, _target, Hp);
        Assert.Equal(ActorState.Dying, _target.CurrentState);
    }

    [Fact]
    public void AHitOnAUnitThatIsAlreadyDyingCountsAsAnotherKill()
    {
        int kills = 0;
        _attacker.ActorKillEvent += _ => kills++;

        // Hit points are not held at 0: 1000 - 2000 - 10 = -1010.
        Hit(_attacker, _target, 2 * Hp);
        Hit(_attacker, _target, 10);

        Assert.Equal((-Hp - 10, 2), (HpOf(_target), kills));
    }

    /// <summary>
    /// A rate of -80 leaves 0.2 of the speed. -95 would leave 0.05 and is raised to 0.1, while -500
    /// stops the unit altogether. The attack rate goes no lower than -70.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0.2f, -70f)]
    [InlineData(-95f, 0.1f, -70f)]
    [InlineData(-500f, 0f, -70f)]
    [InlineData(50f, 1.5f, 50f)]
    public void SlowsHaveTheirLimits(float rate, float moveFactor, float attackRate)
    {
        AttriComponent attributes = _target.Attri!;
        attributes.Set(AttriType.moveSpeedRate, rate);
        attributes.Set(AttriType.atkSpeedRate, rate);

        Assert.Equal(
            moveFactor * attributes.GetRawData(AttriType.moveSpeed),
            attributes.Get(AttriType.moveSpeed),
            0.001
        );
        Assert.Equal(attackRate, attributes.Get(AttriType.atkSpeedRate));
    }

    [Fact]
    public void PlayersSeeHealthBarsAlwaysAndNumbersOnlyOfUnitsThatTheyFollow()
    {
        List<(AttriType, float)> seen = [];
        _target.ActorAttriChgEvent += (type, value) => seen.Add((type, value));

        // The unit is not followed yet, so the loss of 500 is announced only as a rate of 50.
        Hit(_attacker, _target, Hp / 2);
        _target.OnActorForce();
        _target.Attri!.RecoverHp(5 * Hp);
        // Hit points are already at their maximum, so nothing is announced.
        _target.Attri.RecoverHp(1);
        _target.Attri.Add(AttriType.fixedAtk, 5);

        Assert.Equal(
            [
                (AttriType.curHPRate, 50),
                (AttriType.curHp, Hp),
                (AttriType.curHPRate, 100),
                (AttriType.atkValue, Attack + 5),
            ],
            seen
        );
    }

    /// <summary>
    /// Does not start over: a draw past the last roll throws, which exposes an unexpected extra
    /// roll.
    /// </summary>
    private sealed class LoadedDice(params int[] rolls) : Random
    {
        public int Draws { get; private set; }

        public override int Next(int minValue, int maxValue) => rolls[Draws++];
    }
}
