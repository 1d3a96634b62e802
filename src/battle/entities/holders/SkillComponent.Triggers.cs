/*
 * Connects the actor's events to the skills that wait for them. AddSkill and RemoveSkill use
 * TriggerList to put a skill's CheckCondition into the slot for its trigger type or take it out,
 * and Init calls bindActorEvent to subscribe to the events. When an event fires, Trigger runs the
 * slot's whole delegate list at once, on the caller's stack.
 */
namespace BattleManager;

// Turns the actor's hooks into attempts to cast.
public sealed partial class SkillComponent
{
    private const int NeverTriggered = 0;

    // Delegates are immutable, so a cast may add and remove skills while its list is running.
    private readonly SkillTriggerHandler?[] _skillArray = new SkillTriggerHandler?[(int)eSkillTrigger.MAX_COUNT];

    /// <summary>
    /// Returns bool to match CheckCondition, but Trigger drops the result, so one skill's answer
    /// does not keep the next from being tried.
    /// </summary>
    private delegate bool SkillTriggerHandler(SkillArgs args);

    /// <summary>
    /// Returns the slot by reference so that += and -= at the call site write into the array. A
    /// skill's trigger type must be the same on removal as on adding, or the wrong slot is
    /// searched.
    /// </summary>
    private ref SkillTriggerHandler? TriggerList(SkillBase skill)
    {
        int trigger = (int)skill.SkillData.TriggerType;
        // The cast to uint turns a negative type into a huge number, so one comparison sends both
        // -1 and too large a value to slot 0.
        return ref _skillArray[(uint)trigger < _skillArray.Length ? trigger : NeverTriggered];
    }

    /// <summary>Tries the skills that are cast by hand. No hook leads here, and a spell is cast at a point instead.</summary>
    public void onClickRelease() => Trigger(eSkillTrigger.ClickRelease);

    private void Trigger(eSkillTrigger trigger, SkillArgs args = default) => _skillArray[(int)trigger]?.Invoke(args);

    /// <summary>
    /// Call once per actor: the lambdas are not kept for unsubscribing, and a second call would
    /// fire each trigger twice. Skills added later need no new binding, since Trigger reads the
    /// slot when the event fires.
    /// </summary>
    private void bindActorEvent(DataBuilding row)
    {
        _actor.ActorBuildDoneEvent += () => Trigger(eSkillTrigger.CreateCry);
        _actor.ActorBeforeSwingEvent += () => Trigger(eSkillTrigger.BeforeSwing);
        _actor.ActorAfterApplyDamageEvent += OnDamageApplied;
        _actor.ActorBeforeHurtEvent += (ref _, _) => Trigger(eSkillTrigger.BeforeHurt);
        _actor.ActorAfterHurtEvent += _ => Trigger(eSkillTrigger.AfterHurt);
        _actor.ActorAfterDeadEvent += killer => Trigger(eSkillTrigger.DeadCry, killer);
        _actor.ActorKillEvent += victim => Trigger(eSkillTrigger.DoKill, victim);
        _actor.ActorUpdateEvent += _ => Trigger(eSkillTrigger.Aureole);
        _actor.ActorBreakoutEvent += () => Trigger(eSkillTrigger.BreakOut);
        _actor.ActorBeforeReliveEvent += () => Trigger(eSkillTrigger.BeforeRelive);
        _actor.ActorDamageProcessBeforeEvent += () => Trigger(eSkillTrigger.DamageProcessBefore);
        _actor.ActorFinalKillEvent += victim => Trigger(eSkillTrigger.DoFinalKill, victim);
        _actor.ActorNormalAtkDamEvent += victim => Trigger(eSkillTrigger.NormalAtkDam, victim);
        _actor.ActorAfterDeadlyDamEvent += self => Trigger(eSkillTrigger.AfterDeadlyDam, self);
        _actor.AttackSameTargetEvent += self => Trigger(eSkillTrigger.AtkSameTarget, self);
        _actor.StopAttackSameTargetEvent += self => Trigger(eSkillTrigger.StopAtkSameTarget, self);
        _actor.ActorAfterNormalAtkEvent += atker => Trigger(eSkillTrigger.AfterNormalAttack, atker);
        // Exactly one way to relive is bound: a positive delay leaves it to skills, while zero or
        // less goes straight to CaculateRelive without any skill.
        if (row.DeadDelayTime > 0)
            _actor.ActorDeadDelayReliveEvent += () => Trigger(eSkillTrigger.DeadDelayRelive);
        else
            _actor.ActorReliveImmEvent += onActorReliveImm;
    }

    private static void onActorReliveImm(Actor actor) => Caculate.CaculateRelive(actor);

    private void OnDamageApplied()
    {
        // Checked before the skills run, so what they do cannot change whether this round counts.
        if (_actor.IsInBase)
            _actor.Player?.PlayerStatist.AddControlRound();
        Trigger(eSkillTrigger.AfterTakeDamge);
    }
}
