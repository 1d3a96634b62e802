namespace BattleManager;

/// <summary>Swallows the next few enemies that would break out of the lane. They do not die: they are simply gone.</summary>
public sealed class TransTrapScience(Player owner) : Science(owner)
{
    private int _transtimes = FightConst.Int("TransTrapTimes");

    public override void OnBuyScience() => Owner.Line.ActorBeforeBreakOut += OnTrap;

    public override int GetLeftTimes() => _transtimes;

    private void OnTrap(Actor actor)
    {
        // Another trap on the same lane may just have taken it.
        if (actor.MyGroup == Owner.MyGroup || actor.Dead)
            return;

        actor.Dead = true;
        actor.Destroy();
        Owner.Battle.SyncSystem.TransTrapEvent(actor.ActorID);
        if (--_transtimes <= 0)
            Owner.Line.ActorBeforeBreakOut -= OnTrap;
    }
}
