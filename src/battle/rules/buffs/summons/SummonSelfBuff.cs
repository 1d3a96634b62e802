namespace BattleManager;

/// <summary>Summons copies of the owner, which may do the same for a limited number of generations.</summary>
public sealed class SummonSelfBuff : SummonBuff
{
    protected override int[] GetSummonIDs() => [Owner.DataID];

    protected override bool CheckSummon() =>
        Owner.SummonCount < (Row.ExpandSpecial is [var generations, ..] ? generations : 1);
}
