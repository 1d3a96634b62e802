namespace Lanes.Battle.Tests;

/// <summary>
/// A plain reading of the fire and flame shields, the lava heart, the two hit heals, hit-heal damage, the skill-damage
/// family (plain, critical-operation, special-critical, dynamic, fire, fire-hero, extra-chance, poison dragon, lotus
/// fire), reduce harm and parry, immunity, fixed hit points, annihilation, the two dispels and stacks that are full,
/// written from the rules of those buffs alone. It knows one attacker and one target of the other side, both without
/// armour, dodge, critical chance or add-harm buffs, and one-element rows added by the attacker with range 0, reduce 1
/// and their durations. The attacker carries the hit heals, the target everything else. It follows no death.
/// </summary>
public sealed class GuardAndStrikeReference : IPlainReading
{
    private const int ShieldEvent = 3;
    private const int ReduceHarmEvent = 5;
    private const int HitHealEvent = 6;
    private const int LavaHeartEvent = 22;

    private readonly Func<eAttackType, float> _ratio;
    private readonly Random _dice;

    public GuardAndStrikeReference(Side attacker, Side target, Func<eAttackType, float> ratio, int seed)
    {
        (Attacker, Target, _ratio) = (attacker, target, ratio);
        _dice = new Random(seed);
    }

    public Side Attacker { get; }
    public Side Target { get; }

    /// <summary>The squared distance between the two units, which the skill-damage family measures.</summary>
    public float SquaredDistance { get; set; }

    /// <summary>Float words that the attacker's player is shown: type, actor and value.</summary>
    public List<(int Type, int Actor, int Value)> FloatWords { get; } = [];

    /// <summary>Effects made on a unit: actor and effect id.</summary>
    public List<(int Actor, int Effect)> Effects { get; } = [];

    public float TargetHp => Target.Hp;

    /// <summary>It follows no death: it follows the target until its hit points have been at 0 or below.</summary>
    public bool TargetDown => Target.Fallen;

    /// <summary>One actor and its holder, which also lists its collections and the hooks before it is hurt.</summary>
    public sealed class Side(int actorId, float maxHp, float hp) : PlainHolder(maxHp, hp)
    {
        public int ActorId { get; } = actorId;
        public float Attack { get; set; } = 100;
        public eAttackType AttackType { get; set; } = eAttackType.Spell;
        public float FireRate { get; set; }
        public float FireHeroRate { get; set; }

        internal readonly List<Entity> Collections = [];
        internal readonly List<ImmuneDamage> BeforeHurtHook = [];
    }

    public abstract class Entity(GuardAndStrikeReference fight, Side owner, eBuffType type, DataBuff row)
        : PlainEntity(owner, type, row)
    {
        protected GuardAndStrikeReference Fight { get; } = fight;
        protected Side Owner { get; } = owner;
        protected Side Caster => Fight.Attacker;

        /// <summary>The holder forgets the collection.</summary>
        protected override void OnEnd() => Owner.Collections.Remove(this);

        protected float Scaled(int value) =>
            Row.ShieldAttr switch
            {
                eShieldAttr.TargetMaxHp => value * (Owner.MaxHp / 100),
                eShieldAttr.SelfMaxHp => value * (Caster.MaxHp / 100),
                _ => value,
            };
    }

    /// <summary>Refills at once when it breaks after its reset time, and ends when it breaks sooner. Its clock counts
    /// milliseconds, 100 a tick, and it has no other tick.</summary>
    public sealed class FireShield(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.FireShieldBuff, row),
            IPlainShield
    {
        private float _lastResetTime;
        private float _curTime;

        public float Value { get; private set; }

        protected override int AnsweredEvent => ShieldEvent;

        public override void Tick() => _curTime += 100;

        public override void Apply()
        {
            base.Apply();
            Reset();
        }

        private bool Reset()
        {
            if (_lastResetTime > 0 && _curTime < _lastResetTime + Row.ResetTime * 1000)
                return false;
            Value = Scaled(Row.ShieldValue);
            _lastResetTime = _curTime <= 0 ? 1 : _curTime;
            return true;
        }

        public void Absorb(PlainHit hit)
        {
            if (Value < 1)
                return;
            if (Covers(hit.BaseType))
                Take(ref hit.FinalBase, hit);
            if (Covers(hit.AdditionType))
                Take(ref hit.FinalAddition, hit);
            if (Value > 0)
                return;
            if (!Reset())
                Vanish();
        }

        private void Take(ref float part, PlainHit hit)
        {
            if (Value > part)
            {
                Value -= part;
                hit.Absorbed += part;
            }
            else
            {
                hit.Absorbed += Value;
                Value = 0;
            }
        }
    }

    /// <summary>A shield that neither ticks nor ends, but by the flame-shield dispel; broken, it waits at 0 for a
    /// lava heart.</summary>
    public sealed class FlameShield(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.FlameShieldBuff, row),
            IPlainShield
    {
        public float Value { get; private set; }

        protected override int AnsweredEvent => ShieldEvent;

        public override void Tick() { }

        public override void Apply()
        {
            base.Apply();
            Value = Scaled(Row.ShieldValue);
        }

        public override void Vanish() { }

        public void SpecialVanish()
        {
            if (Dead)
                return;
            Value = 0;
            BaseVanish();
        }

        public void TopUp(float value) => Value += value;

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
                    hit.Absorbed += Value;
                    Value = 0;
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
            {
                hit.Absorbed += Value;
                Value = 0;
            }
        }
    }

    /// <summary>A shield of its own on an event that nothing raises, which tops up the first unranked flame shield.</summary>
    public sealed class LavaHeart(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.LavaHeartBuff, row),
            IPlainShield
    {
        public float Value { get; private set; }

        protected override int AnsweredEvent => LavaHeartEvent;

        public override void Apply()
        {
            base.Apply();
            Value = Scaled(Row.ShieldValue);
            if (Owner.FirstUnranked(eBuffType.FlameShieldBuff) is FlameShield flame)
                flame.TopUp(Value);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            Value = 0;
            BaseVanish();
        }

        public override void Tick()
        {
            if (Dead)
                return;
            TotalTime += PlainHolder.Step;
            if (Duration != -1 && TotalTime > Duration)
                Vanish();
            if (Value < 1)
                Vanish();
        }
    }

    public class HitHeal(
        GuardAndStrikeReference fight,
        Side owner,
        DataBuff row,
        eBuffType type = eBuffType.HitHealBuff
    ) : Entity(fight, owner, type, row)
    {
        protected override int AnsweredEvent => HitHealEvent;

        protected float Amount(PlainHit hit) =>
            Row.HitHealType switch
            {
                eHitHealType.Skill => hit.FinalAddition,
                eHitHealType.Normal => hit.FinalBase,
                eHitHealType.All => hit.FinalAddition + hit.FinalBase,
                _ => 0,
            };

        public virtual void Answer(PlainHit hit) => hit.HitHeal += Amount(hit) * Row.HitHealRate / 100;
    }

    public sealed class CountedHitHeal(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : HitHeal(fight, owner, row, eBuffType.HitHealAttackCountAttrBuff)
    {
        public int Value { get; private set; }

        public override void Apply()
        {
            base.Apply();
            Value = Row.AttackCount;
        }

        public override void Answer(PlainHit hit)
        {
            if (Value <= 0)
                return;
            hit.HitHeal += Amount(hit) * MathF.Round(Row.HitHealRate, MidpointRounding.ToEven) / 100;
            Value--;
            if (Value == 0)
                Vanish();
        }
    }

    /// <summary>Skill damage dealt by the target's own hand-over: a blow of the attacker, reduced by its distance.</summary>
    public class SkillDamage(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : Entity(fight, owner, type, row)
    {
        private float _reduce = 1;

        public override void Apply()
        {
            base.Apply();
            float v = Row.DamageValue;
            if (v < 0)
                return;
            CalcDamage(Based(v));
        }

        protected float Based(float v) =>
            Row.DamageAttr switch
            {
                eDamageAttr.BaseAtk => v * (Caster.Attack / 100),
                eDamageAttr.CurAtk => v * (Caster.Attack / 100),
                eDamageAttr.TargetMaxHp => v * (Owner.MaxHp / 100),
                eDamageAttr.TargetLostHp => v * ((Owner.MaxHp - Owner.Hp) / 100),
                eDamageAttr.TargetCurrentHp => v * (Owner.Hp / 100),
                _ => v,
            };

        protected virtual void CalcDamage(float v) => Fight.Take(Record(v));

        protected PlainHit Record(float v)
        {
            float s = Fight.SquaredDistance;
            if (s < Row.Fareal)
                _reduce = 1;
            else if (s < Row.Harea)
                _reduce = Row.Hfact / 100;
            else if (s < Row.Qarea)
                _reduce = Row.Qfact / 100;
            eAttackType t = Row.DamageType == eAttackType.Original ? Caster.AttackType : Row.DamageType;
            return new PlainHit
            {
                Base = Row.IsBaseAtk ? Caster.Attack : 0,
                BaseType = Caster.AttackType,
                Addition = v,
                AdditionType = t,
                Reduce = _reduce,
            };
        }
    }

    public sealed class CritDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : SkillDamage(fight, owner, row, eBuffType.CritBuff)
    {
        public override void Apply()
        {
            if (Row.DamageOpType.Length > 0)
                base.Apply();
        }

        protected override void CalcDamage(float v)
        {
            PlainHit hit = Record(v);
            for (int k = 0; k < Row.DamageOpType.Length; k++)
                hit.Op |= Row.DamageOpType[k] << (2 * k);
            Fight.Take(hit);
        }
    }

    public sealed class SpecialCritDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : SkillDamage(fight, owner, row, eBuffType.SpecialCritBuff)
    {
        public override void Apply()
        {
            base.Apply();
            Fight.FloatWords.Add(((int)eFloatWordType.SpecialCrit, Owner.ActorId, Row.DevourCDHP[0]));
        }
    }

    /// <summary>Waits for a value from its skill, which a row added by hand never gets.</summary>
    public sealed class DynamicDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : SkillDamage(fight, owner, row, eBuffType.DynamicSkillDamageBuff)
    {
        public override void Apply() => Applied = true;
    }

    public sealed class FireDamage(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : SkillDamage(fight, owner, row, type)
    {
        protected override void CalcDamage(float v)
        {
            float rate =
                Type == eBuffType.FireDamageBuff ? Owner.FireRate + 100 : Owner.FireRate + Owner.FireHeroRate + 100;
            base.CalcDamage(rate / 100 * v);
        }
    }

    public sealed class ChanceDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : SkillDamage(fight, owner, row, eBuffType.SkillDamageExtBuff)
    {
        protected override void CalcDamage(float v)
        {
            int[] e = Row.ExpandSpecial;
            int chance = e[0];
            bool low = false;
            if (e[2] >= (int)(Owner.Hp * 100 / Owner.MaxHp))
            {
                chance *= e[3];
                low = true;
            }
            int r = Fight._dice.Next(1, 100);
            int multiplier = 0;
            if (chance >= r)
            {
                multiplier = e[1];
                if (low && Row.SpecialEffect > 0)
                    Fight.Effects.Add((Owner.ActorId, Row.SpecialEffect));
            }
            base.CalcDamage((int)(multiplier * v / 100));
        }
    }

    /// <summary>A poison that deals its row's value as it ends. Its burst, as its carrier dies, needs a skill that
    /// these rows do not name, and this reading follows no death.</summary>
    public class PoisonDragon(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : SkillDamage(fight, owner, row, type)
    {
        protected int DamVal;

        public override void Apply()
        {
            Applied = true;
            DamVal = (int)(Caster.Attack * Row.AddAttriDynamicValue / 100);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            CalcDamage(Row.DamageValue);
            BaseVanish();
        }
    }

    public sealed class LotusFire(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : PoisonDragon(fight, owner, row, eBuffType.LotusFireBaseBuff)
    {
        public override void Apply()
        {
            Applied = true;
            if (DamVal <= 0)
                DamVal = (int)(Caster.Attack * Row.AddAttriDynamicValue / 100);
            CalcDamage(DamVal);
        }
    }

    /// <summary>A blow of its own, which heals its dealer by a share of its maximum when the target carries the row's
    /// marked buff from the same caster.</summary>
    public sealed class HitHealDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.HitHealDamageBuff, row)
    {
        public override void Apply()
        {
            base.Apply();
            if (Row.DamageValue < 0)
                return;
            int[] e = Row.ExpandSpecial;
            Entity? marked = e[2] > 0 ? Owner.Collections.Find(c => c.Row.ID == e[2]) : null;
            bool bonus = marked is { TotalTime: > 0 };
            float skillHeal = bonus ? Caster.MaxHp * e[0] / 100 : 0;
            float value = Row.DamageAttr switch
            {
                eDamageAttr.BaseAtk => Row.DamageValue * (Caster.Attack / 100),
                eDamageAttr.CurAtk => Row.DamageValue * (Caster.Attack / 100),
                eDamageAttr.TargetMaxHp => Row.DamageValue * (Owner.MaxHp / 100),
                eDamageAttr.TargetLostHp => Row.DamageValue * ((Owner.MaxHp - Owner.Hp) / 100),
                eDamageAttr.TargetCurrentHp => Row.DamageValue * (Owner.Hp / 100),
                _ => Row.DamageValue,
            };
            if (bonus)
                value = value + (value * e[1]) / 100;
            Fight.Take(
                new PlainHit
                {
                    Base = Row.IsBaseAtk ? Caster.Attack : 0,
                    BaseType = Caster.AttackType,
                    Addition = value,
                    AdditionType = Row.DamageType,
                    SkillHeal = skillHeal,
                }
            );
        }
    }

    /// <summary>Deletes the owner's collections of the listed ids, last first; the flame kind ends flame shields too.</summary>
    public sealed class Dispel(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : Entity(fight, owner, type, row)
    {
        public override void Apply()
        {
            if (Row.DispelBuffID.Length == 0)
                return;
            base.Apply();
            for (int i = Owner.Collections.Count - 1; i >= 0; i--)
            {
                if (i >= Owner.Collections.Count)
                    continue;
                Entity entity = Owner.Collections[i];
                if (!Row.DispelBuffID.Contains(entity.Row.ID) || entity.Row.ID == Row.ID)
                    continue;
                if (Type == eBuffType.FlameShieldDispelBuff && entity is FlameShield flame)
                    flame.SpecialVanish();
                else
                    entity.Vanish();
                if (entity.Dead)
                    entity.End();
            }
        }
    }

    /// <summary>Lowers the target's share of a hit, part by part, by hundredths of the row's rates and values; the
    /// parry kind is filed as itself and answers the same event.</summary>
    public sealed class ReduceHarm(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : Entity(fight, owner, type, row)
    {
        protected override int AnsweredEvent => ReduceHarmEvent;

        public void Answer(PlainHit hit)
        {
            for (int k = 0; k < Row.ReduceHarmType.Length; k++)
            {
                eAddHarmType entry = Row.ReduceHarmType[k];
                if (entry == eAddHarmType.SelfAtkRate)
                {
                    hit.DefBaseValue += Row.ReduceHarmRate[k] * Owner.Attack / 100;
                    continue;
                }
                (bool onBase, bool onAddition) = entry switch
                {
                    eAddHarmType.All => (true, true),
                    >= eAddHarmType.Normal and <= eAddHarmType.Spell => (
                        (int)entry == (int)hit.BaseType,
                        (int)entry == (int)hit.AdditionType
                    ),
                    // Both units fight hand to hand in light armour, and every hit here is a skill's.
                    eAddHarmType.AtkerMelee or eAddHarmType.DeferMelee or eAddHarmType.SkillAtk => (true, true),
                    eAddHarmType.Light => (true, true),
                    _ => (false, false),
                };
                if (onBase)
                {
                    hit.DefBaseRate += Row.ReduceHarmRate[k] / 100;
                    hit.DefBaseValue += Row.ReduceHarmValue[k] / 100;
                }
                if (onAddition)
                {
                    hit.DefAdditionRate += Row.ReduceHarmRate[k] / 100;
                    hit.DefAdditionValue += Row.ReduceHarmValue[k] / 100;
                }
            }
        }
    }

    /// <summary>Zeroes the loss of a hit of its damage type, its attack type, or both.</summary>
    public sealed class ImmuneDamage(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.ImmuneDamageBuff, row)
    {
        private bool _subscribed;

        public override void Apply()
        {
            base.Apply();
            if (_subscribed)
                return;
            _subscribed = true;
            Owner.BeforeHurtHook.Add(this);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            if (_subscribed)
                Owner.BeforeHurtHook.Remove(this);
            _subscribed = false;
            BaseVanish();
        }

        public bool Immune(PlainHit hit)
        {
            bool type = (int)hit.BaseType == Row.ImmuneAtkType || (int)hit.AdditionType == Row.ImmuneAtkType;
            if (Row.ImmuneDamType == 300)
                return type;
            // Every hit here is skill damage.
            if (Row.ImmuneDamType != (int)eDamageType.Skill)
                return false;
            return Row.ImmuneAtkType == 0 || type;
        }
    }

    /// <summary>Sets the owner's hit points to a share of its maximum, past it too.</summary>
    public sealed class RecoverFixedHp(GuardAndStrikeReference fight, Side owner, DataBuff row)
        : Entity(fight, owner, eBuffType.RecoverFixedHpBuff, row)
    {
        public override void Apply()
        {
            base.Apply();
            if (Row.AddNum.Length == 0 || Row.AddAttriDynamicType != 0)
                return;
            Owner.Hp = Owner.MaxHp * Row.AddNum[0] / 100;
        }
    }

    /// <summary>Strips the owner of every buff, last first, and ends it; the extended kind feeds the caster on what
    /// the owner had left.</summary>
    public sealed class Annihilate(GuardAndStrikeReference fight, Side owner, DataBuff row, eBuffType type)
        : Entity(fight, owner, type, row)
    {
        public override void Apply()
        {
            base.Apply();
            int hp = (int)Owner.Hp;
            foreach (Entity entity in Owner.Collections.AsEnumerable().Reverse().ToList())
            {
                if (!Owner.Collections.Contains(entity))
                    continue;
                entity.Vanish();
                if (entity.Dead)
                    entity.End();
            }
            Owner.Hp = 0;
            if (Type == eBuffType.AnnihilateExBuff && hp > 0)
                Caster.Hp = MathF.Min(Caster.Hp + hp, Caster.MaxHp);
        }
    }

    /// <summary>The holder's application of a row: none when a full stack refuses it. A full stack that resets its
    /// time ends the first collection of the row instead, and lists the new one only after it started.</summary>
    public (Entity? Entity, bool Returned) Add(DataBuff row)
    {
        Side owner = row.BuffTypes[0] is eBuffType.HitHealBuff or eBuffType.HitHealAttackCountAttrBuff
            ? Attacker
            : Target;
        int live = owner.Collections.Count(c => c.Row.ID == row.ID && !c.Ended);
        bool replacing = false;
        if (row.MaxCount != -1 && live >= row.MaxCount)
        {
            Entity? first = row.IsResetEffectTime ? owner.Collections.Find(c => c.Row.ID == row.ID) : null;
            if (first is null)
                return (null, false);
            first.Vanish();
            if (first.Dead)
                first.End();
            replacing = true;
        }
        Entity entity = row.BuffTypes[0] switch
        {
            eBuffType.FireShieldBuff => new FireShield(this, owner, row),
            eBuffType.FlameShieldBuff => new FlameShield(this, owner, row),
            eBuffType.LavaHeartBuff => new LavaHeart(this, owner, row),
            eBuffType.HitHealBuff => new HitHeal(this, owner, row),
            eBuffType.HitHealAttackCountAttrBuff => new CountedHitHeal(this, owner, row),
            eBuffType.HitHealDamageBuff => new HitHealDamage(this, owner, row),
            eBuffType.SkillDamageBuff => new SkillDamage(this, owner, row, eBuffType.SkillDamageBuff),
            eBuffType.CritBuff => new CritDamage(this, owner, row),
            eBuffType.SpecialCritBuff => new SpecialCritDamage(this, owner, row),
            eBuffType.DynamicSkillDamageBuff => new DynamicDamage(this, owner, row),
            eBuffType.FireDamageBuff or eBuffType.FireHeroDamageBuff => new FireDamage(
                this,
                owner,
                row,
                row.BuffTypes[0]
            ),
            eBuffType.SkillDamageExtBuff => new ChanceDamage(this, owner, row),
            eBuffType.PoisonDragonBuff => new PoisonDragon(this, owner, row, eBuffType.PoisonDragonBuff),
            eBuffType.LotusFireBaseBuff => new LotusFire(this, owner, row),
            eBuffType.DispelBuff or eBuffType.FlameShieldDispelBuff => new Dispel(this, owner, row, row.BuffTypes[0]),
            eBuffType.ReduceHarmBuff or eBuffType.ParryBuff => new ReduceHarm(this, owner, row, row.BuffTypes[0]),
            eBuffType.ImmuneDamageBuff => new ImmuneDamage(this, owner, row),
            eBuffType.RecoverFixedHpBuff => new RecoverFixedHp(this, owner, row),
            eBuffType.AnnihilateBuff or eBuffType.AnnihilateExBuff => new Annihilate(
                this,
                owner,
                row,
                row.BuffTypes[0]
            ),
            var other => throw new ArgumentException($"no reading of {other}"),
        };
        if (!replacing)
            owner.Collections.Add(entity);
        owner.Execute(entity);
        // Listed even when it has ended already, where nothing takes it out again.
        if (replacing)
            owner.Collections.Add(entity);
        return (entity, !replacing);
    }

    /// <summary>One frame: the attacker's holder, then the target's.</summary>
    public void Frame()
    {
        Attacker.Frame();
        Target.Frame();
    }

    public void Blow(PlainHit hit)
    {
        Attacker.AttackType = hit.BaseType;
        Take(hit);
    }

    /// <summary>A hit on the target: the formulas, the attacker's hit heals, the target's shields, the loss.</summary>
    public void Take(PlainHit hit)
    {
        bool crit = false;
        foreach (Entity reduce in Target.Active(ReduceHarmEvent))
            ((ReduceHarm)reduce).Answer(hit);
        if (hit.Base != 0)
        {
            // No dodge chance and no critical chance, but both draws are made.
            _dice.Next(0, 100);
            _dice.Next(0, 100);
            float b = hit.Base;
            if ((hit.Op & 3) == 1)
            {
                crit = true;
                b = b * 200 / 100;
            }
            hit.FinalBase = hit.TakenBase(b, _ratio(hit.BaseType));
        }
        if (hit.Addition != 0 && hit.AdditionType != 0)
            hit.FinalAddition = hit.TakenAddition(_ratio(hit.AdditionType));
        foreach (Entity heal in Attacker.Active(HitHealEvent))
            ((HitHeal)heal).Answer(hit);
        Attacker.Recover(MathF.Max(hit.SkillHeal, 0) + hit.HitHeal);
        foreach (Entity shield in Target.Active(ShieldEvent))
        {
            if (shield is FireShield fire)
                fire.Absorb(hit);
            else
                ((FlameShield)shield).Absorb(hit);
        }
        float damage = hit.FinalBase + hit.FinalAddition - hit.Absorbed;
        foreach (ImmuneDamage immune in Target.BeforeHurtHook.ToList())
            if (immune.Immune(hit))
                damage = 0;
        if (crit)
            FloatWords.Add(((int)eFloatWordType.Crit, Target.ActorId, (int)damage));
        Target.Damage(damage);
    }
}
