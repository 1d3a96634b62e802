/*
 * Each application lowers the first listed attribute by a percentage of the second, unless the
 * owner is already dying or dead.
 */
namespace BattleManager;

/// <summary>Drains one attribute by a percentage of another, and kills the owner when nothing is left.</summary>
public sealed class AttriDynamicSimpleBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (CheckNeedUpdate() && RowHas(Row.AddAttri, 2) && RowHas(Row.AddNum, 1))
            CalcAttri(drained: (AttriType)Row.AddAttri[0], basis: (AttriType)Row.AddAttri[1]);
    }

    private bool CheckNeedUpdate() => !Owner.IsDyingOrDead;

    private void CalcAttri(AttriType drained, AttriType basis)
    {
        // Truncated before the test below: 10% of 1000 taken from 100.5 leaves 0.5, which becomes
        // 0 and kills.
        int left = (int)(OwnerAttri.Get(drained) - OwnerAttri.Get(basis) * Row.AddNum[0] / 100);
        OwnerAttri.Set(drained, Math.Max(left, 0));
        if (drained is AttriType.curHp or AttriType.maxHp)
            OwnerAttri.UpdateCurHPRate();
        if (left <= 0)
            Owner.ActorBeforeDead(GetRealAtker());
    }
}
