namespace BattleManager;

/// <summary>One element of a buff row: the entries at one index of its parallel columns. An absent entry is 0.</summary>
public readonly struct BuffElement(DataBuff row, int index)
{
    public int Priority { get; } = At(row.BuffPriority, index);
    public bool IsAureole { get; } = At(row.IsAureole, index);
    public eAureoleType AureoleType { get; } = (eAureoleType)At(row.AureoleType, index);
    public float Duration { get; } = At(row.Duration, index);
    public float FirstEffectTime { get; } = At(row.FirstEffectTime, index);
    public float IntervalTime { get; } = At(row.IntervalTime, index);
    public int Effect { get; } = At(row.Effects, index);

    /// <summary>Group × 1000 + rank.</summary>
    public int AddPriority { get; } = At(row.AddPriority, index);

    private static T At<T>(T[] column, int index)
        where T : struct => index < column.Length ? column[index] : default;
}
