namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of how shields, recovering shields, skill and normal damage, cures and burning life treat one unit's hit points, hit by hit
/// and frame by frame, written from the rules of those buffs alone. It knows one target, one attacker of the other side
/// without armour, chance or harm buffs, and buffs that are added with range 0, reduce 1 and their rows' durations.
/// </summary>
public sealed class ProtectionReference(float maxHp, Func<eAttackType, float> ratio)
    : PlainHolder(maxHp, maxHp),
        IPlainReading
{
    private const int ShieldEvent = 3;

    /// <summary>The attacker's attack type, which the base part of each of its hits carries.</summary>
    public eAttackType AttackerType { get; set; } = eAttackType.Spell;

    public float AttackerAttack { get; set; } = 100;

    public float TargetHp => Hp;

    /// <summary>It knows no death: it follows the unit until its hit points are at 0 or below.</summary>
    public bool TargetDown => Hp <= 0;

    public abstract class Entity(ProtectionReference unit, eBuffType type, DataBuff row) : PlainEntity(unit, type, row)
    {
        protected ProtectionReference Unit { get; } = unit;
    }

    public sealed class Shield(ProtectionReference unit, DataBuff row)
        : Entity(unit, eBuffType.ShieldBuff, row),
            IAbsorbing
    {
        public float Value { get; private set; }

        protected override int AnsweredEvent => ShieldEvent;

        public override void Apply()
        {
            base.Apply();
            Value = Row.ShieldValue;
            if (Row.ShieldAttr == eShieldAttr.TargetMaxHp || Row.ShieldAttr == eShieldAttr.SelfMaxHp)
                Value = Value * (Unit.MaxHp / 100);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            Value = 0;
            base.Vanish();
        }

        // No first time, interval or aura: only the end by time and by exhaustion.
        public override void Tick()
        {
            if (Dead)
                return;
            TotalTime += Step;
            if (Duration != -1 && TotalTime > Duration)
                Vanish();
            if (Value < 1)
                Vanish();
        }

        public void Absorb(PlainHit hit)
        {
            if (Value < 1)
                return;
            if (Covers(hit.BaseType))
            {
                if (Value > hit.FinalBase)
                {
                    Value -= hit.FinalBase;
                    hit.Absorbed += hit.FinalBase;
                }
                else
                {
                    Break(hit);
                    return;
                }
            }
            if (!Covers(hit.AdditionType))
                return;
            if (Value > hit.FinalAddition)
            {
                Value -= hit.FinalAddition;
                hit.Absorbed += hit.FinalAddition;
            }
            else
                Break(hit);
        }

        private void Break(PlainHit hit)
        {
            hit.Absorbed += Value;
            Value = 0;
            Vanish();
        }
    }

    /// <summary>A shield of a share of the owner's maximum that fills again on the first blow after its reset time.
    /// Its clocks count milliseconds, 100 a frame, both from 1.</summary>
    public sealed class RecoverShield(ProtectionReference unit, DataBuff row)
        : Entity(unit, eBuffType.RecoverShieldBuff, row),
            IAbsorbing
    {
        private int _lastResetTime = 1;
        private int _curTime = 1;

        public float Value { get; private set; }

        public override void Tick()
        {
            base.Tick();
            _curTime += 100;
        }

        protected override int AnsweredEvent => ShieldEvent;

        public override void Apply()
        {
            base.Apply();
            Reset();
        }

        public void Absorb(PlainHit hit)
        {
            Reset();
            float total = hit.FinalAddition + hit.FinalBase;
            if (Value > total)
            {
                Value -= total;
                hit.Absorbed += total;
                return;
            }
            hit.Absorbed += Value;
            Value = 0;
            if (_lastResetTime == 0)
                _lastResetTime = _curTime + Row.ResetTime * 1000;
        }

        private void Reset()
        {
            if (_lastResetTime == 0 || _curTime < _lastResetTime)
                return;
            Value = Unit.MaxHp * Row.ShieldValue / 100;
            _lastResetTime = 0;
        }
    }

    public sealed class SkillDamage(ProtectionReference unit, DataBuff row)
        : Entity(unit, eBuffType.SkillDamageBuff, row)
    {
        public override void Apply()
        {
            base.Apply();
            float v = Row.DamageValue;
            if (v < 0)
                return;
            Unit.Take(
                new PlainHit
                {
                    Base = Row.IsBaseAtk ? Unit.AttackerAttack : 0,
                    BaseType = Unit.AttackerType,
                    Addition = v,
                    AdditionType = Row.DamageType,
                }
            );
        }
    }

    /// <summary>A blow of the attacker's whole attack with the row's value beside it, a share of the owner's maximum
    /// when below 1.</summary>
    public sealed class NormalDamage(ProtectionReference unit, DataBuff row)
        : Entity(unit, eBuffType.NormalDamageBuff, row)
    {
        public override void Apply()
        {
            base.Apply();
            float v = Row.DamageValue;
            if (v < 0)
                return;
            if (v < 1)
                v = v * Unit.MaxHp;
            Unit.Take(
                new PlainHit
                {
                    Base = Unit.AttackerAttack,
                    BaseType = Unit.AttackerType,
                    Addition = v,
                    AdditionType = Row.DamageType,
                }
            );
        }
    }

    public sealed class Cure(ProtectionReference unit, DataBuff row) : Entity(unit, eBuffType.CureBuff, row)
    {
        public override void Apply()
        {
            base.Apply();
            float value = Row.CureValue;
            if (value < 0)
                return;
            // No cure rate on the target, and a whole-strength application.
            value = value * ((0f + 100) / 100);
            Unit.Recover(1 * MathF.Max(value, 0));
        }
    }

    public sealed class BurnLife(ProtectionReference unit, DataBuff row) : Entity(unit, eBuffType.BurnLifeBuff, row)
    {
        private float[] F => Row.ExpandSpecialFloat;

        public override void Tick()
        {
            PerTime += Step;
            TotalTime += Step;
            if (PerTime >= F[1])
            {
                PerTime = 0;
                Apply();
            }
        }

        public override void Apply()
        {
            base.Apply();
            int n = (int)(MathF.Round(TotalTime, MidpointRounding.ToEven) / F[1]);
            n = Math.Min(n, (int)MathF.Round(F[3], MidpointRounding.ToEven));
            Unit.Damage(Unit.MaxHp * (F[0] + F[2] * n) / 100);
        }
    }

    /// <summary>An entity that answers the shield event.</summary>
    public interface IAbsorbing : IPlainShield
    {
        void Absorb(PlainHit hit);
    }

    public Entity Add(DataBuff row)
    {
        Entity entity = row.BuffTypes[0] switch
        {
            eBuffType.ShieldBuff => new Shield(this, row),
            eBuffType.RecoverShieldBuff => new RecoverShield(this, row),
            eBuffType.SkillDamageBuff => new SkillDamage(this, row),
            eBuffType.CureBuff => new Cure(this, row),
            eBuffType.NormalDamageBuff => new NormalDamage(this, row),
            eBuffType.BurnLifeBuff => new BurnLife(this, row),
            var other => throw new ArgumentException($"no reading of {other}"),
        };
        Execute(entity);
        return entity;
    }

    public void Blow(PlainHit hit)
    {
        AttackerType = hit.BaseType;
        Take(hit);
    }

    public void Take(PlainHit hit)
    {
        if (hit.Base != 0)
            hit.FinalBase = hit.TakenBase(hit.Base, ratio(hit.BaseType));
        if (hit.Addition != 0 && hit.AdditionType != 0)
            hit.FinalAddition = hit.TakenAddition(ratio(hit.AdditionType));
        foreach (PlainEntity shield in Active(ShieldEvent))
            ((IAbsorbing)shield).Absorb(hit);
        Damage(hit.FinalBase + hit.FinalAddition - hit.Absorbed);
    }
}
