namespace BattleManager;

/// <summary>One swing, played on timers. A skill may take the swing over.</summary>
public sealed class AttackState : FSMState
{
    private Timer? _attackSuccess;
    private Timer? _attackEndTask;
    private Timer? _attackIntervalTask;
    private Timer? _skillSuccess;
    private Timer? _skillEndTask;
    private ActorState _syncState;

    private OnTime HitTask => field ??= attack;
    private OnTime EndTask => field ??= attackEnd;
    private OnTime CooledDownTask => field ??= CooledDown;

    public override void OnEnter(bool sync)
    {
        _syncState = ActorState.AttackSwing;
        _attackSuccess = After(Weapon.FrontSwing, HitTask);
        _attackEndTask = After(Weapon.TotalSwing, EndTask);
        Cancel(ref _attackIntervalTask);
        _attackIntervalTask = After(Weapon.TotalSwing, CooledDownTask);

        // Shown after the hook whatever it did: a skill cast here that killed its caster still leaves it shown swinging.
        Owner.OnActorBeforeSwingEvent();
        Owner.ChgActorState(_syncState, sync);
    }

    public override void OnUpdate()
    {
        if (Weapon.Target is { } target && !IsLost(target))
            return;
        Weapon.ResetTarget();
        Machine.SetActiveState<IdleState>(sync: true);
    }

    public override void OnExit()
    {
        if (_skillEndTask is not null)
            Skills.ResetNextSkill();

        bool wasSwinging =
            Cancel(ref _attackEndTask)
            | Cancel(ref _attackSuccess)
            | Cancel(ref _skillSuccess)
            | Cancel(ref _skillEndTask)
            | Cancel(ref _attackIntervalTask);
        if (wasSwinging)
            Weapon.ResetCD();
    }

    public override bool OnMessage(FSMMessage message)
    {
        if (message.MessageType == FSMMessageType.ReSetAttackState)
            OnExit();
        if (message is not CastSkillMessage cast)
            return false;

        // A skill released at the damage point of a swing that was reset, or a swing of no known kind, leaves the
        // swing without an end: the update ends it when the target is lost, as every copy of the battle does.
        if (SkillConfig.Instance.GetData(cast.SkillID) is { } skill)
            StartSkillSwing(skill.SwingAni);
        return true;
    }

    // A target that dies after the hit, or during a skill swing, lets the swing run to its end.
    private bool IsLost(Actor target) =>
        target.MyGroup == Owner.MyGroup
        || Weapon.Overlooks(target)
        || (Owner.CurrentState == ActorState.AttackSwing && IsActorDead(target));

    private void StartSkillSwing(eSwingAni swing)
    {
        if (swing == eSwingAni.Attack)
        {
            After(Weapon.FrontSwing, Skills.CastSkill);
            return;
        }

        Cancel(ref _attackEndTask);
        Cancel(ref _attackSuccess);
        switch (swing)
        {
            case eSwingAni.Skill or eSwingAni.LoopSkill:
                _syncState = swing == eSwingAni.Skill ? ActorState.SkillSwing : ActorState.LoopSkill;
                Owner.ChgActorState(_syncState, sync: true);
                TimeSkill(Skills.FrontSwing, castSkillNoReset, Skills.TotalSwing, castSkillEnd);
                break;
            case eSwingAni.AttackSp:
                _syncState = ActorState.AttackSpSwing;
                TimeSkill(Weapon.FrontSwing, castSkill, Weapon.TotalSwing, castEnd);
                break;
            case eSwingAni.MagicBall:
                TimeSkill(Weapon.FrontSwing, castSkill, Weapon.TotalSwing, EndTask);
                break;
        }
    }

    private void TimeSkill(float frontSwing, OnTime release, float totalSwing, OnTime end)
    {
        Weapon.SetCD();
        _skillSuccess = After(frontSwing, release);
        _skillEndTask = After(totalSwing, end);
    }

    private Timer After(float seconds, OnTime task) => Owner.AddTimer(seconds, 1, task);

    private void attack()
    {
        if (Weapon.Target is not { } target || IsActorDead(target))
            return;
        Owner.ChgActorState(ActorState.Attack, sync: true);
        Weapon.Attack(target);
    }

    // The idle moment is not announced: the next swing or walk is.
    private void attackEnd()
    {
        if (_skillEndTask is null)
            Skills.ResetNextSkill();
        Machine.SetActiveState<IdleState>(sync: false);
    }

    private void CooledDown()
    {
        _attackIntervalTask = null;
        Weapon.ResetCD();
    }

    private void castSkill()
    {
        ShowRelease();
        Skills.CastSkill();
    }

    private void castSkillNoReset()
    {
        ShowRelease();
        Skills.CastSkillNoReset();
    }

    private void ShowRelease()
    {
        Weapon.SetCD();
        Owner.ChgActorState(ActorState.Skill, sync: true);
    }

    private void castEnd()
    {
        Weapon.ResetCD();
        attackEnd();
    }

    private void castSkillEnd()
    {
        Weapon.SetTarget(Weapon.CanSenseTarget(AttackComponent.ExcludeNobody, 0));
        castEnd();
        Skills.ResetNextSkill();
    }
}
