namespace BattleManager;

/// <summary>Keeps an actor from attacking by holding its attack in cooldown, and releases only what it took itself.</summary>
internal struct AttackHold
{
    private bool _isSetCD;

    public void SetCD(Actor actor)
    {
        if (_isSetCD || actor.Attack is not { IsInCD: false } attack)
            return;

        attack.SetCD();
        _isSetCD = true;
    }

    public void ResetCD(Actor actor)
    {
        if (_isSetCD)
            actor.Attack?.ResetCD();
        _isSetCD = false;
    }
}
