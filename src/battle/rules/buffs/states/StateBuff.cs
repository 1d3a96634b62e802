namespace BattleManager;

/// <summary>Keeps one special state, such as a stun or a taunt, switched on.</summary>
public sealed class StateBuff : BuffBase
{
    private bool _switchedOn;
    private bool _awaitsSuccessor;

    /// <summary>0 until the first application.</summary>
    public eSpecialAttri StateType { get; private set; }

    /// <summary>The state is not this entity's to switch off: another holds it, or it was never switched on.</summary>
    public bool Ignore { get; set; }

    public override void OnApply()
    {
        base.OnApply();
        StateType = Row.StateType;
        if (Owner.IsDyingOrDead)
        {
            // A state from before the deadly hit must still end, for the owner may yet be revived.
            Ignore = !_switchedOn;
            return;
        }

        Ignore = false;
        _switchedOn = true;
        OwnerAttri.SetSpecialAttri(StateType, true);
        InterruptOwner();
    }

    public override void Update(float deltaTime)
    {
        if (StateType == eSpecialAttri.beTaunt && (Caster.Dead || Caster.MyBattleLine != Owner.MyBattleLine))
            FixDuring = 0;
        base.Update(deltaTime);
    }

    internal void KeepOnForSuccessor()
    {
        _awaitsSuccessor = _switchedOn && !Ignore && !IsSpent;
        Ignore = true;
    }

    /// <summary>Makes a successor that has not started responsible for the state, or ends the state if none came.</summary>
    internal void HandOver()
    {
        if (!_awaitsSuccessor)
            return;

        _awaitsSuccessor = false;
        foreach (var entity in Owner.Filed(eBuffType.StateBuff))
        {
            if (entity is StateBuff { Dead: false, Ignore: false } heir && heir.Row.StateType == StateType)
            {
                heir.StateType = StateType;
                heir._switchedOn = true;
                return;
            }
        }

        OwnerAttri.SetSpecialAttri(StateType, false);
    }

    protected override void OnBuffVanish()
    {
        if (!Ignore && _switchedOn)
            OwnerAttri.SetSpecialAttri(StateType, false);
        base.OnBuffVanish();
    }

    private void InterruptOwner()
    {
        switch (StateType)
        {
            case eSpecialAttri.hide or eSpecialAttri.sleep or eSpecialAttri.stun or eSpecialAttri.petrified:
                Owner.Attack?.SetTarget(null);
                Owner.FSM?.HandlerMessage(new StopMessage());
                break;
            case eSpecialAttri.ignoreTarget:
                Owner.Attack?.SetTarget(null);
                Owner.ForceIdle();
                break;
            case eSpecialAttri.beTaunt when Caster.Attri?.CurHp > 0:
                Owner.Attack?.SetTarget(Caster);
                Owner.ForceIdle();
                break;
        }
    }
}
