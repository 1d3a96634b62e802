/*
 * Turns a delivered DamageSource into lost hit points, raised hooks and, at 0 hit points or below,
 * death. OnActorUnderAttackEvent leads to TakenDamage, which has WorkOutDamage fill the record
 * through the Caculate formulas, lets a hook adjust the amount, subtracts it and then raises the
 * remaining hooks. Bombs branch off early into TakeBomb and skip the formulas.
 */
namespace BattleManager;

// The damage intake: every hit reaches hit points through here. Buffs and skills rely on the order of its steps.
public partial class AttriComponent
{
    private bool _useDefaultDamageCalc;

    public void AddDefaultDamageCalc()
    {
        // A second subscription would apply each hit twice, so the flag lets only the first call
        // subscribe.
        if (!_useDefaultDamageCalc)
            _actor.ActorUnderAttackEvent += OnActorUnderAttackEvent;
        _useDefaultDamageCalc = true;
    }

    public void RmvDefaultDamageCalc()
    {
        _actor.ActorUnderAttackEvent -= OnActorUnderAttackEvent;
        _useDefaultDamageCalc = false;
    }

    public void OnActorUnderAttackEvent(DamageSource source) => TakenDamage(source);

    public void TakenDamage(DamageSource source)
    {
        if ((eUnitType)(int)Get(AttriType.unitType) == eUnitType.Magic)
            return;
        // Tested before invincibility, so a bomb goes through on an invincible actor, though not
        // on a Magic unit.
        if (source.Damagetype == eDamageType.Bomb)
        {
            TakeBomb(source.Atker);
            return;
        }
        if (IsInvincible())
            return;

        Actor atker = source.Atker;
        _actor.OnActorDamageProcessBeforeEvent();
        float damage = WorkOutDamage(source);
        // The hook may change the amount by reference; the floating word, the hit points and
        // GodDamage all use what it leaves.
        _actor.OnActorBeforeHurtEvent(ref damage, source);
        if (source.DamageResult == eDamageResult.Crit)
            atker.OnActorFloatWordEvent(eFloatWordType.Crit, _actor.ActorID, (int)damage);
        DamageHp(damage);
        RaiseHurtHooks(source);

        if (_actor.ActorType == ActorType.GodOfWar && atker.Player is { } player)
            player.GodDamage = PlayerStatistics.Added(player.GodDamage, (int)damage);

        // Read after the hooks, which may have healed the actor. Tested as the deadly-damage hook tests it, so that hit
        // points that are not a number kill no more than they count as deadly.
        if (!(Get(AttriType.curHp) <= 0))
            return;
        atker.OnActorKillEvent(_actor);
        _actor.ActorBeforeDead(atker);
        _actor.OnActorReliveImmEvent(_actor);
    }

    private void TakeBomb(Actor atker)
    {
        Set(AttriType.curHp, 0);
        Set(AttriType.curHPRate, 0);
        atker.Player?.GarrisonKill += 1;
        _actor.ActorBeforeDead(atker);
    }

    private float WorkOutDamage(DamageSource source)
    {
        // Must come first, since it zeroes the fields that the buffs and formulas below fill in.
        source.InitBaseData();
        Caculate.CaculateHarm(source, _actor, this);
        Caculate.CaculateHitHeal(source, source.Atker);
        // The attacker heals before the target loses hit points. A negative skill heal counts as
        // 0: -5 with a hit heal of 20 asks for 20.
        source.Atker.Attri?.RecoverHp(MathF.Max(source.SkillHitHealValue, 0) + source.HitHealValue);
        Caculate.CaculateShield(source, _actor);
        // A large shield makes this negative: 30 + 10 - 50 gives -10, which DamageHp ignores.
        return source.FinalBaseAtkValue + source.FinalAdditionAtkValue - source.ShieldReduceHarm;
    }

    private void RaiseHurtHooks(DamageSource source)
    {
        if (Get(AttriType.curHp) <= 0)
            _actor.OnActorAfterDeadlyDamEvent(_actor);
        if (source.Damagetype is eDamageType.Normal or eDamageType.BallAttack)
            source.Atker.OnActorAfterApplyDamageEvent();
        if (source.Damagetype == eDamageType.Normal)
            source.Atker.OnActorNormalAtkDamEvent(_actor);
        if (source.A2_baseAtkType == eAttackType.Normal || source.A4_addtionAtkType == eAttackType.Normal)
            _actor.OnActorAfterNormalAtkEvent(source.Atker);
        _actor.OnActorAfterHurtEvent(source);
    }
}
