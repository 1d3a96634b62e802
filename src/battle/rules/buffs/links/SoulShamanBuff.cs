namespace BattleManager;

/// <summary>A link that splits the share among its units, and that a unit leaves when a watched attribute falls too low.</summary>
public sealed class SoulShamanBuff : DeadLinkBuff
{
    public override void OnApply()
    {
        base.OnApply();
        CheckHP();
    }

    protected override float GetFinalDamage(float finalDamage) =>
        base.GetFinalDamage(finalDamage) / Math.Max(_targetList.Count, 1);

    protected override void OnBuffVanish()
    {
        // Backwards, since the owner also leaves its own list.
        for (int i = _targetList.Count - 1; i >= 0; i--)
        {
            if (
                Owner.MyBattleLine.GetActorByID(_targetList[i].ActorID)?.Filed(eBuffType.SoulShamanBuff)
                is [SoulShamanBuff link, ..]
            )
                link.RemoveTargetID(Owner);
        }

        base.OnBuffVanish();
    }

    private void CheckHP()
    {
        if (OwnerAttri.Get((AttriType)Row.AddAttriDynamicType) < Row.AddAttriDynamicValue)
            FixDuring = 0;
    }

    private void RemoveTargetID(Actor unit) => _targetList.Remove(unit);
}
