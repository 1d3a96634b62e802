/*
 * Marches a unit for a set time while it casts its damage skill at intervals. OnEnter reads the
 * settings and starts a repeating timer that merely raises _resDamBuff; the cast itself is made by
 * the next update. An update tries the line's exit first, then searches, casts and walks, or, once
 * the time is up, expires the buff and goes idle.
 */
namespace BattleManager;

/// <summary>For a limited time the unit roams and casts a damage skill again and again, in place of its attack.</summary>
public sealed class LoopSkillState : MarchingState
{
    private const float WellPastItsEnd = 100;

    private int _searchSkillID;
    private int _damSkillID;
    private int _loopSkillBuffID;
    private int _loopSkillLastTime;
    private int _StateTimeCounter;
    private bool _resDamBuff = true;
    private bool _moveFlag;

    public override void OnEnter(bool sync)
    {
        InitBasicConfig();
        Owner.ChgActorState(ActorState.LoopSkill, sync);
        _moveFlag = true;
        ChangeMoveState(moving: true);
        Weapon.SetCD();
        _StateTimeCounter = 0;
        StartMarch(FightConst.Float("LoopSkillIntervalTime") / 1000);
    }

    public override void OnUpdate()
    {
        if (LeaveLineAtExit())
            return;

        // Counted before the test: with a last time of 1000, nine updates march and the tenth, at
        // 1000, ends the state.
        _StateTimeCounter += FiniteStateMachine.StepMilliseconds;
        if (_StateTimeCounter < _loopSkillLastTime)
        {
            checkMoveState();
        }
        else
        {
            RemoveBuff();
            Machine.SetActiveState<IdleState>(sync: true);
        }

        bool moving = Mover.QueryMovementState() != MovingState.Stop;
        if (moving == _moveFlag)
            return;
        _moveFlag = moving;
        ChangeMoveState(moving);
    }

    public override void OnExit()
    {
        ChangeMoveState(moving: false);
        base.OnExit();
        Weapon.ResetCD();
    }

    protected override void OnTick() => _resDamBuff = true;

    /// <summary>
    /// Replaces the base step, so LastAtkActorID is kept; the buff must be ended here because
    /// breaking out goes to idle without reaching the time check.
    /// </summary>
    protected override void OnLeavingLine() => RemoveBuff();

    /// <summary>
    /// Nearness is judged from the exit's centre, not the king: only within about 12.2 units of it
    /// (150 squared) does the unit leave its row and walk at the king.
    /// </summary>
    protected override Vector3 KingApproach(Vector3 king) => Center;

    private void InitBasicConfig()
    {
        _searchSkillID = FightConst.Int("LoopSkillSearchSkillID");
        _loopSkillBuffID = FightConst.Int("LoopSkillBuffID");
        _loopSkillLastTime = FightConst.Int("LoopSkillLastTime");
        InitDamSkillID();
    }

    private void InitDamSkillID()
    {
        // The two lists run in parallel. A unit that is not listed gives index -1, for which
        // ElementAtOrDefault yields skill ID 0, as it does past the end of the second list.
        int index = Array.IndexOf(FightConst.Values("LoopSkillBuildID"), Owner.DataID);
        _damSkillID = (int)FightConst.Values("LoopSkillDamSkillID").ElementAtOrDefault(index);
    }

    private void checkMoveState()
    {
        if (SenseTarget is null || !IsStillThere(SenseTarget))
            Pursue(SearchNewTarget() ?? Weapon.CanSenseTarget(Mover.ExcludedActor, 0));
        if (_resDamBuff)
        {
            _resDamBuff = false;
            ReleaseDamgeBuff();
        }

        // Also when the release has ended the state, a death by thorns for one: the walk is asked for all the same.
        if (SenseTarget is not { } target)
            WalkDownTheLine();
        else if (!Weapon.IsInAttackRange(target))
            WalkIntoRange(target);
    }

    private Actor? SearchNewTarget()
    {
        if (Skills.AddSkill(_searchSkillID, null) is not { } search)
            return null;
        bool found = search.SearchTarget();
        // The skill is held only for the search, and is removed whether or not it found anyone.
        Skills.RemoveSkill(_searchSkillID);
        return found && search.SkillTargetList is [var first, ..] ? first : null;
    }

    private void ReleaseDamgeBuff()
    {
        if (Skills.AddSkill(_damSkillID, null) is not { } damage)
            return;
        damage.CheckCondition();
        Skills.RemoveSkill(_damSkillID);
    }

    /// <summary>Runs the clocks of the buff that started the loop past their end, so that it ends by itself.</summary>
    private void RemoveBuff()
    {
        foreach (BuffCollection buff in Owner.Buffs?.BuffList ?? [])
        {
            if (buff.ID != _loopSkillBuffID)
                continue;
            foreach (BuffBase entity in buff.BuffEntityList)
                entity.TotalTime = entity.FixDuring + WellPastItsEnd;
        }
    }

    private void ChangeMoveState(bool moving) => Owner.OnLoopSkillMoveStateEvent(Owner.ActorID, moving ? 1 : 0);
}
