namespace BattleManager;

/// <summary>Leaps at a target and strikes it. Each stack raises the share of hit points below which the strike finishes.</summary>
public sealed class BloodAngryBuff : BuffBase
{
    private const float ShortestTime = 0.1f;

    /// <summary>The owner is free again this long before the strike lands.</summary>
    private const float LockLead = 0.2f;

    private AttackHold _attackHold;
    private Timer? _jumpTimer;
    private Timer? _delayTimer;
    private Actor? _tgtActor;

    public override void OnApply()
    {
        _isApply = true;
        ResetBuffConsumTime();
        if (Owner.Probe(Row.AddSkillID, GetRealAtker()) is [var target, ..])
            ChangePosition(target);
    }

    protected override void OnBuffVanish()
    {
        // A leap in flight lands at once.
        if (_jumpTimer is not null)
            JumpFinished();
        DeleteDelayTimer();
        base.OnBuffVanish();
    }

    private void ResetBuffConsumTime()
    {
        foreach (var stack in Owner.Filed(eBuffType.BloodAngryBuff))
            stack.TotalTime = 0;
    }

    private void ChangePosition(Actor target)
    {
        // A speed of 0 would keep the owner in the air, pinned, for ever; a negative one makes the shortest flight.
        if (Row.SpeedRate == 0)
        {
            LogSkipped("a leap needs a SpeedRate");
            return;
        }

        float flight = Math.Max(Vector3.Distance(Owner.Position, target.Position) / Row.SpeedRate, ShortestTime);
        float leap = flight + FightConst.Float("OrcJumpAttackTime");
        Owner.Pin(Math.Max(leap - LockLead, ShortestTime));

        _tgtActor = target;
        DeleteDelayTimer();
        _attackHold.SetCD(Owner);

        Owner.PausePositionSync();
        Owner.Events.ActorJumpEvent(Owner.ActorID, target.ActorID, LandingPoint(target), (int)(flight * 1000));
        _jumpTimer = Owner.MyBattle.TimerSystem.AddTimer(leap, 1, JumpFinished, null);
    }

    private void JumpFinished()
    {
        if (_jumpTimer is null || _tgtActor is not { } target)
        {
            DeleteDelayTimer();
            VNLog.Error(_jumpTimer is null ? "_jumpTimer is null!" : "target actor is null!");
            return;
        }

        _jumpTimer.DeposeTimer();
        _jumpTimer = null;
        StartDelayTimer();
        if (Owner.Dead)
            return;

        // A dying owner does not land either, but it may be revived and must then be seen to move.
        Owner.ResumePositionSync();
        if (Owner.IsDyingOrDead)
            return;

        Owner.Attack?.SetTarget(target);
        Owner.Transform.Position = target.Position;
        Owner.ForceIdle();
        Owner.AnnouncePosition(LandingPoint(target));

        if (Strike(target) && Row.AddExternSkillID is [_, _, var followUp, ..])
            Owner.CastOnce(followUp, GetRealAtker(), target.ActorID);
    }

    /// <summary>Makes the target cast the damage skill on itself or, if it is weak enough, the finishing skill.</summary>
    private bool Strike(Actor target)
    {
        if (!RowHas(Row.HPRatio, 2) || !RowHas(Row.AddExternSkillID, 2))
            return false;

        int stacks = GetBuffCount();
        int ratio = GetHPRatio(stacks);
        if (GetHPLevel(target) <= ratio)
            return target.CastOnce(Row.AddExternSkillID[1], GetRealAtker(), target);

        float maxHp = target.Stats.MaxHp;
        int damage = Row.AddAttriDynamicType * (int)OwnerAttri.BaseAtk / 100;
        if (damage <= (int)(maxHp * ratio / 100))
        {
            // The value packs two percentages: per stack × 1000 + flat.
            float packed = Row.AddAttriDynamicValue;
            damage = (int)(maxHp * (packed / 1000 * stacks + packed % 1000) / 100);
        }

        return target.CastDamageOnce(Row.AddExternSkillID[0], GetRealAtker(), damage, target);
    }

    private int GetBuffCount() => Owner.Filed(eBuffType.BloodAngryBuff).Count;

    private int GetHPRatio(int stacks) => Row.HPRatio[0] + stacks * Row.HPRatio[1];

    private static int GetHPLevel(Actor target) =>
        target.Attri is { } attri ? (int)(attri.CurHp / attri.MaxHp * 100) : 0;

    private static Vector3 LandingPoint(Actor target) =>
        new(target.Position.X - target.Transform.Radius, 0, target.Position.Z - target.Transform.Radius);

    private void StartDelayTimer() =>
        _delayTimer ??= Owner.MyBattle.TimerSystem.AddTimer(Row.JumpDelay, 1, UnlockNormalAttack, null);

    private void DeleteDelayTimer()
    {
        if (_delayTimer is null)
            return;

        _delayTimer.DeposeTimer();
        UnlockNormalAttack();
    }

    private void UnlockNormalAttack()
    {
        _attackHold.ResetCD(Owner);
        _delayTimer = null;
    }
}
