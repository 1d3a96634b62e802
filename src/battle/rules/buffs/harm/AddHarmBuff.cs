/*
 * Answers the AddHarmBuff event by writing into the hit that the event carries. HarmConditions
 * decides for each row entry whether the base part, the added part or both are raised.
 */
namespace BattleManager;

/// <summary>Raises the damage that the owner deals. The row gives both rates and flat values in hundredths.</summary>
public sealed class AddHarmBuff : BuffBase
{
    protected override (eBuffType Event, BuffEventHandler Handler)? Answers =>
        (eBuffType.AddHarmBuff, AddHarmBuffEvent);

    public override void OnApply()
    {
        int entries = Row.AddHarmType.Length;
        // The handler indexes all three arrays with one counter, so a row with too few rates or
        // values is applied but never answers.
        if (RowHas(Row.AddHarmRate, entries) && RowHas(Row.AddHarmValue, entries))
            Answer();
        base.OnApply();
    }

    private void AddHarmBuffEvent(BuffEventArgs args)
    {
        if (args is not { Damage: var hit, Defender: { } target })
            return;

        for (int k = 0; k < Row.AddHarmType.Length; k++)
        {
            var applies = HarmConditions.Match(Row.AddHarmType[k], hit, target);
            float rate = Row.AddHarmRate[k] / 100;
            float value = Row.AddHarmValue[k] / 100;
            if (applies.Base)
            {
                // Matching entries add up: rates of 20 and 30 give 0.5.
                hit.AtkerBaseAddHarmRate += rate;
                hit.AtkerBaseAddHarmValue += value;
            }

            if (applies.Addition)
            {
                hit.AtkerAdditionAddHarmRate += rate;
                hit.AtkerAdditionAddHarmValue += value;
            }
        }
    }
}
