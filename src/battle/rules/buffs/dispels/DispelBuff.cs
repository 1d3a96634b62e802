namespace BattleManager;

/// <summary>Deletes the owner's buffs with the ids that the row lists, newest first, but never its own.</summary>
public class DispelBuff : BuffBase
{
    public override void OnApply()
    {
        if (Row.DispelBuffID.Length == 0)
            return;

        base.OnApply();

        // A copy: the end of one buff can add or end others.
        BuffCollection[] buffs = [.. GetBuffCollection().BuffComponent.BuffList];
        for (int i = buffs.Length - 1; i >= 0; i--)
        {
            if (IsNeedRemove(buffs[i]))
                BuffCollecctionDelete(buffs[i]);
        }
    }

    protected virtual void BuffCollecctionDelete(BuffCollection buff) => buff.Delete(isReSet: false);

    private bool IsNeedRemove(BuffCollection buff) =>
        !buff.IsDead && buff.ID != Row.ID && Row.DispelBuffID.Contains(buff.ID);
}
