/*
 * Answers the ReduceHarmBuff event by adding to the defender's reduction fields of the hit, entry
 * by entry; ParryBuff inherits this unchanged.
 */
namespace BattleManager;

/// <summary>Lowers the damage that the owner takes. The row gives both rates and flat values in hundredths.</summary>
public class ReduceHarmBuff : BuffBase
{
    protected override (eBuffType Event, BuffEventHandler Handler)? Answers =>
        (eBuffType.ReduceHarmBuff, AddHarmBuffEvent);

    public override void OnApply()
    {
        int entries = Row.ReduceHarmType.Length;
        // The handler reads a rate and a value for each type, so rows with shorter arrays never
        // answer.
        if (RowHas(Row.ReduceHarmRate, entries) && RowHas(Row.ReduceHarmValue, entries))
            Answer();
        base.OnApply();
    }

    private void AddHarmBuffEvent(BuffEventArgs args)
    {
        var hit = args.Damage;
        for (int k = 0; k < Row.ReduceHarmType.Length; k++)
        {
            // Here the rate is a percentage of the owner's own attack, taken as a flat amount: 30
            // with a BaseAtk of 200 takes off 60.
            if (Row.ReduceHarmType[k] == eAddHarmType.SelfAtkRate)
                hit.DefBaseReduceHarmValue += Row.ReduceHarmRate[k] * OwnerAttri.BaseAtk / 100;

            // The owner is the target here, so armour and defender weapon entries test the owner
            // itself.
            var applies = HarmConditions.Match(Row.ReduceHarmType[k], hit, Owner);
            float rate = Row.ReduceHarmRate[k] / 100;
            float value = Row.ReduceHarmValue[k] / 100;
            if (applies.Base)
            {
                hit.DefBaseReduceHarmRate += rate;
                hit.DefBaseReduceHarmValue += value;
            }

            if (applies.Addition)
            {
                hit.DefAdditionReduceHarmRate += rate;
                hit.DefAdditionReduceHarmValue += value;
            }
        }
    }
}
