namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of how shields, recovering shields, skill and normal damage, cures and burning life treat one unit's hit points, hit by hit
/// and frame by frame, written from the rules of those buffs alone. It knows one target, one attacker of the other side
/// without armour, chance or harm buffs, and buffs that are added with range 0, reduce 1 and their rows' durations.
/// </summary>
public sealed class ProtectionReference(float maxHp, Func<eAttackType, float> ratio)
{
    public const float Step = 0.1f;

    private readonly float _maxHp = maxHp;

    // Stores of filed entities by buff type, in the order in which they were made.
    private readonly List<(eBuffType Type, List<Entity> Plain, SortedDictionary<int, Entity> Ranked)> _stores = [];

    // The shield event: the handlers that answer it, in the order they became active, and those registered by priority.
    private readonly List<Entity> _active = [];
    private readonly Dictionary<int, Entity> _registered = [];

    public float Hp { get; private set; } = maxHp;

    /// <summary>The attacker's attack type, which the base part of each of its hits carries.</summary>
    public eAttackType AttackerType { get; set; } = eAttackType.Spell;

    public float AttackerAttack { get; set; } = 100;

    public abstract class Entity(ProtectionReference unit, eBuffType type, DataBuff row)
    {
        protected ProtectionReference Unit { get; } = unit;
        public eBuffType Type { get; } = type;
        public DataBuff Row { get; } = row;
        public int Priority => Row.BuffPriority.Length > 0 ? Row.BuffPriority[0] : 0;
        public float Duration => Row.Duration[0];
        public float First => Row.FirstEffectTime.Length > 0 ? Row.FirstEffectTime[0] : 0;
        public float Interval => Row.IntervalTime.Length > 0 ? Row.IntervalTime[0] : 0;
        public bool Dead { get; private set; }
        public bool Ended { get; private set; }
        public bool Applied { get; private set; }
        protected float PerTime { get; set; }
        protected float TotalTime { get; set; }

        public virtual void Apply() => Applied = true;

        public virtual void Vanish()
        {
            if (Dead)
                return;
            Dead = true;
            (PerTime, TotalTime) = (0, 0);
            End();
        }

        /// <summary>The collection ends: its lasting entity leaves its store.</summary>
        public void End()
        {
            if (Ended)
                return;
            Ended = true;
            if (Duration == 0)
                return;
            var store = Unit._stores.Find(s => s.Type == Type);
            if (store.Plain is null)
                return;
            // Only its own entry: an entity that lost its place to another of the same priority takes nothing out.
            if (Priority != 0)
            {
                if (store.Ranked.GetValueOrDefault(Priority) == this)
                    store.Ranked.Remove(Priority);
            }
            else
                store.Plain.Remove(this);
        }

        public virtual void Tick()
        {
            if (Dead)
                return;
            PerTime += Step;
            TotalTime += Step;
            if (TotalTime >= First && First != 0 && !Applied)
            {
                Apply();
                return;
            }
            if (Duration != -1 && TotalTime > Duration)
                Vanish();
            if (Applied && Interval > 0 && PerTime > Interval && !Dead)
            {
                PerTime = 0;
                Apply();
            }
        }
    }

    public sealed class Shield(ProtectionReference unit, DataBuff row)
        : Entity(unit, eBuffType.ShieldBuff, row),
            IAbsorbing
    {
        public float Value { get; private set; }

        public override void Apply()
        {
            base.Apply();
            Value = Row.ShieldValue;
            if (Row.ShieldAttr == eShieldAttr.TargetMaxHp || Row.ShieldAttr == eShieldAttr.SelfMaxHp)
                Value = Value * (Unit._maxHp / 100);
            Unit.Register(this);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            Value = 0;
            Unit.Withdraw(this);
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

        public void Absorb(Hit hit)
        {
            if (Value < 1)
                return;
            if (Matches(hit.BaseType))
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
            if (!Matches(hit.AdditionType))
                return;
            if (Value > hit.FinalAddition)
            {
                Value -= hit.FinalAddition;
                hit.Absorbed += hit.FinalAddition;
            }
            else
                Break(hit);
        }

        private void Break(Hit hit)
        {
            hit.Absorbed += Value;
            Value = 0;
            Vanish();
        }

        private bool Matches(eAttackType type)
        {
            foreach (eAddHarmType entry in Row.ShieldType)
                if (entry == eAddHarmType.All || (int)entry == (int)type)
                    return true;
            return false;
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

        public override void Apply()
        {
            base.Apply();
            Reset();
            Unit.Register(this);
        }

        public override void Vanish()
        {
            if (Dead)
                return;
            Unit.Withdraw(this);
            base.Vanish();
        }

        public void Absorb(Hit hit)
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
            Value = Unit._maxHp * Row.ShieldValue / 100;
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
                new Hit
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
                v = v * Unit._maxHp;
            Unit.Take(
                new Hit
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
            Unit.Damage(Unit._maxHp * (F[0] + F[2] * n) / 100);
        }
    }

    /// <summary>An entity that answers the shield event.</summary>
    public interface IAbsorbing
    {
        float Value { get; }
        void Absorb(Hit hit);
    }

    public sealed class Hit
    {
        public float Base;
        public eAttackType BaseType;
        public float Addition;
        public eAttackType AdditionType;
        public float FinalBase;
        public float FinalAddition;
        public float Absorbed;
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
        if (entity.First == 0)
            entity.Apply();
        if (entity.Duration == 0)
        {
            // Instant: never filed and never vanished, so what it registered stays.
            entity.End();
            return entity;
        }
        int index = _stores.FindIndex(s => s.Type == entity.Type);
        if (index < 0)
        {
            _stores.Add((entity.Type, [], []));
            index = _stores.Count - 1;
        }
        var store = _stores[index];
        if (entity.Priority == 0)
            store.Plain.Add(entity);
        else
            store.Ranked.TryAdd(entity.Priority, entity);
        return entity;
    }

    /// <summary>One frame of the holder: every store in the order it was made, its plain list by index, then the
    /// live entity of the highest priority.</summary>
    public void Frame()
    {
        foreach (var store in _stores.ToList())
        {
            for (int i = 0; i < store.Plain.Count; i++)
                store.Plain[i].Tick();
            Entity? top = null;
            foreach ((int priority, Entity entity) in store.Ranked)
                if (priority > 0 && !entity.Dead)
                    top = entity;
            top?.Tick();
        }
    }

    public void Take(Hit hit)
    {
        if (hit.Base != 0)
        {
            float r = ratio(hit.BaseType);
            hit.FinalBase = Armour(hit.BaseType) * (r * (0 + hit.Base * (0 + 1 - 0f) - 0)) * 1;
            if (hit.FinalBase < 0)
                hit.FinalBase = 0;
        }
        if (hit.Addition != 0 && hit.AdditionType != 0)
        {
            float r = ratio(hit.AdditionType);
            hit.FinalAddition = Armour(hit.AdditionType) * (r * (0 + hit.Addition * (0 + 1 - 0f) - 0)) * 1;
            if (hit.FinalAddition < 0)
                hit.FinalAddition = 0;
        }
        foreach (Entity shield in _active.ToList())
            ((IAbsorbing)shield).Absorb(hit);
        Damage(hit.FinalBase + hit.FinalAddition - hit.Absorbed);
    }

    // No armour: 1 / (0 × k + 1) for every type but spell, which ignores it anyway.
    private static float Armour(eAttackType type) => type == eAttackType.Spell ? 1 : 1 / (0 * 0.06f + 1);

    private void Damage(float hp)
    {
        if (hp > 0)
            Hp += -hp;
    }

    private void Recover(float hp)
    {
        if (hp > 0)
            Hp = MathF.Min(Hp + hp, _maxHp);
    }

    private void Register(Entity shield)
    {
        int priority = shield.Priority;
        if (priority == 0 || _registered.ContainsKey(priority))
        {
            _active.Add(shield);
            return;
        }
        int top = _registered.Count == 0 ? 0 : _registered.Keys.Max();
        _registered[priority] = shield;
        if (top >= priority)
            return;
        if (top > 0)
            _active.Remove(_registered[top]);
        _active.Add(shield);
    }

    private void Withdraw(Entity shield)
    {
        int priority = shield.Priority;
        if (priority == 0)
        {
            _active.Remove(shield);
            return;
        }
        _registered.Remove(priority);
        int top = _registered.Count == 0 ? 0 : _registered.Keys.Max();
        // An ended shield never answers again: the loser of a tie stays awake under a higher priority until its end.
        if (top >= priority)
        {
            _active.Remove(shield);
            return;
        }
        // All handlers without priority and the one of the highest registered priority are active: one that is
        // awake already is not woken twice.
        if (top > 0 && !_active.Contains(_registered[top]))
            _active.Add(_registered[top]);
        _active.Remove(shield);
    }
}
