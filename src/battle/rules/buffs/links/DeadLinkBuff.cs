namespace BattleManager;

/// <summary>Passes a share of every hit on the owner to the other units of its link. The owner's own loss stays the same.</summary>
public class DeadLinkBuff : BuffBase
{
    private int _skillNo;

    /// <summary>Everyone the cast linked, the owner included.</summary>
    protected readonly List<Actor> _targetList = [];

    /// <summary>The number under which the players were shown the link.</summary>
    public void SetDeadLinkNo(int skillNo) => _skillNo = skillNo;

    public override void AddTargetList(List<Actor>? targetList)
    {
        _targetList.Clear();
        _targetList.AddRange(targetList ?? []);
    }

    public override void OnApply()
    {
        AddEventHandler();
        base.OnApply();
    }

    protected override void Subscribe() => Owner.ActorBeforeHurtEvent += onBeforeHurt;

    protected override void Unsubscribe() => Owner.ActorBeforeHurtEvent -= onBeforeHurt;

    protected override void OnBuffVanish()
    {
        Owner.Events.DelDeadLinkTargets(_skillNo, Owner.ActorID, Row.DeadLinkEffectID);
        base.OnBuffVanish();
    }

    /// <summary>What each of the others loses.</summary>
    protected virtual float GetFinalDamage(float finalDamage) => Row.DeadLinkDamRate * finalDamage / 100;

    private void onBeforeHurt(ref float damage, DamageSource dmg)
    {
        // The largest hits are executions, which are not shared.
        if ((int)damage < 0 || (int)damage >= FightConst.Int("DeathLinkMaxDamage"))
            return;

        float share = GetFinalDamage(damage);
        for (int i = 0; i < _targetList.Count; i++)
        {
            if (_targetList[i] is { Dead: false, IsDyingOrDead: false } unit && unit != Owner)
                CalcLinkedActorDamage(unit, share, dmg.Atker);
        }
    }

    private static void CalcLinkedActorDamage(Actor unit, float share, Actor attacker)
    {
        unit.Stats.SetHp(unit.Stats.CurHp - share);
        if (unit.Stats.CurHp <= 0)
            unit.ActorBeforeDead(attacker);
    }
}
