/*
 * Overwrites each listed attribute with the number at the same index, keeping no old value to
 * restore.
 */
namespace BattleManager;

/// <summary>Sets attributes to fixed values, for good.</summary>
public sealed class SetAttriBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (RowHas(Row.AddNum, Row.AddAttri.Length))
            SetAttri();
    }

    private void SetAttri()
    {
        for (int k = 0; k < Row.AddAttri.Length; k++)
            OwnerAttri.Set((AttriType)Row.AddAttri[k], Row.AddNum[k]);
    }
}
