namespace BattleManager;

/// <summary>Swallows the next few enemies that would break out of the lane. They do not die: they are simply gone.</summary>
public sealed class TransTrapScience(Player owner) : Science(owner)
{
    private int _transtimes = FightConst.Int("TransTrapTimes");

    public override void OnBuyScience() => Owner.Line.ActorBeforeBreakOut += OnTrap;

    public override int GetLeftTimes() => _transtimes;

    private void OnTrap(Actor actor)
    {
        if (actor.MyGroup == Owner.MyGroup)
            return;

        // Every trap that the runner meets springs and spends a use, also when another trap on the lane has just
        // taken it; but a runner that is already gone is not removed or announced a second time.
        _transtimes--;
        if (!actor.Dead)
        {
            actor.Dead = true;
            actor.Destroy();
            Owner.Battle.SyncSystem.TransTrapEvent(actor.ActorID);
        }
        if (_transtimes <= 0)
            Owner.Line.ActorBeforeBreakOut -= OnTrap;
    }
}
