namespace BattleManager;

/// <summary>
/// An attribute change that only one caster at a time may stack on an actor. A stack that meets another caster's ends
/// at once and leaves what it added at earlier applications in place.
/// </summary>
public sealed class SpunkHitBuff : AttriBuff
{
    public override void OnApply()
    {
        if (canApply())
        {
            base.OnApply();
            return;
        }

        KeepChanges();
        Vanish();
    }

    private bool canApply()
    {
        var stacks = Owner.Filed(eBuffType.SpunkHitBuff);
        for (int i = 0; i < stacks.Count; i++)
        {
            if (stacks[i].Caster.ActorID != Caster.ActorID)
                return false;
        }

        return true;
    }
}
