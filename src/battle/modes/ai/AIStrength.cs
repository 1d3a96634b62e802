namespace BattleManager;

/// <summary>An AI's row of the power table: how it is chosen, and what it does to the AI's gold.</summary>
internal static class AIStrength
{
    /// <summary>The power of the first band that reaches the record's score, else of the last band.</summary>
    /// <param name="bands">A match table, whose keys count from 1.</param>
    public static int Match<TTable, TBand>(UserData record, SheetConfig<TTable, int, TBand> bands)
        where TTable : SheetConfig<TTable, int, TBand>, new()
        where TBand : ScoreBand
    {
        int score = record.ai_data?.score ?? 0;
        int key = 1;
        while (key < bands.Rows.Count && bands.Require(key).RankNumMax < score)
            key++;
        return bands.Require(key).AIPower;
    }

    public static int InitGold(int gold, int power)
    {
        if (AIPowerConfig.Instance.GetData(power) is { } row)
            return gold * row.InitialGold / 100;

        VNLog.Error(FormattableString.Invariant($"ai power config error!power={power}"));
        return gold;
    }

    public static int RoundGold(int gold, int power) =>
        AIPowerConfig.Instance.GetData(power) is { } row ? gold * row.SalaryGold / 100 : gold;
}
