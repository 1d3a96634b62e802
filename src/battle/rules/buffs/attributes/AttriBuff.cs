namespace BattleManager;

/// <summary>Adds to the owner's attributes. Every application adds again; the end takes back one set.</summary>
public class AttriBuff : BuffBase
{
    private bool _modifyFlag;
    private bool _isRemoveAttri;

    public override void OnApply()
    {
        base.OnApply();
        if (!RowHas(Row.AddNum, Row.AddAttri.Length))
            return;

        AddAttri(1);
        _modifyFlag = true;
    }

    protected override void OnBuffVanish()
    {
        base.OnBuffVanish();
        RemoveAttri();
    }

    /// <summary>Leaves what the element has added in place when it ends.</summary>
    protected void KeepChanges() => _isRemoveAttri = true;

    private void RemoveAttri()
    {
        if (!_modifyFlag || _isRemoveAttri)
            return;

        _modifyFlag = false;
        _isRemoveAttri = true;
        AddAttri(-1);
    }

    private void AddAttri(int sign)
    {
        for (int k = 0; k < Row.AddAttri.Length; k++)
        {
            if (Row.AddAttri[k] != 0)
                OwnerAttri.Add((AttriType)Row.AddAttri[k], sign * Row.AddNum[k]);
        }
    }
}
