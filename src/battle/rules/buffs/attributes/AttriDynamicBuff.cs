/*
 * Keeps a set of attributes in step with a rate computed from the owner's hit points. Applying
 * computes it once, and Update applies again after each interval, so a rate that falls takes back
 * part of what was added.
 */
namespace BattleManager;

/// <summary>Attributes that follow the owner's hit points. It ignores its duration and is never taken back.</summary>
public sealed class AttriDynamicBuff : BuffBase
{
    /// <summary>
    /// The rate now contained in the attributes; CalcAttri needs it to undo its last addition.
    /// </summary>
    private int _prevRate;

    public override void OnApply()
    {
        base.OnApply();
        CalcAttri();
    }

    public override void Update(float deltaTime)
    {
        _perTime += deltaTime;
        if (_perTime < Element.IntervalTime)
            return;

        _perTime = 0;
        OnApply();
    }

    /// <summary>
    /// Swaps the old share for the new. With AddNum 5 and a rate going from 1 to 2, it takes off 5
    /// and adds 10.
    /// </summary>
    private void CalcAttri()
    {
        int rate = (eAttriDynamicType)Row.AddAttriDynamicType switch
        {
            eAttriDynamicType.HPLoss => HPLoss(),
            eAttriDynamicType.MaxHP => MaxHP(),
            _ => 0,
        };
        if (rate == _prevRate || !RowHas(Row.AddNum, Row.AddAttri.Length))
            return;

        for (int k = 0; k < Row.AddAttri.Length; k++)
        {
            Shift((AttriType)Row.AddAttri[k], -Row.AddNum[k] * _prevRate);
            Shift((AttriType)Row.AddAttri[k], Row.AddNum[k] * rate);
        }

        _prevRate = rate;
    }

    private void Shift(AttriType attribute, float amount)
    {
        OwnerAttri.Set(attribute, OwnerAttri.Get(attribute) + amount);
        if ((AttriType)Row.AddAttri[0] is AttriType.curHp or AttriType.maxHp)
            OwnerAttri.UpdateCurHPRate();
    }

    /// <summary>How many steps of the row's percentage the owner has lost.</summary>
    private int HPLoss() =>
        (int)((OwnerAttri.MaxHp - OwnerAttri.CurHp) / OwnerAttri.MaxHp * 100 / Row.AddAttriDynamicValue);

    private int MaxHP() => (int)(OwnerAttri.GetRawData(AttriType.maxHp) / 100);
}
