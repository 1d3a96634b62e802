namespace BattleManager;

/// <summary>Weighs gold for the choice of the most valuable player: one big haul counts for more than many small ones.</summary>
public sealed class MvpCalcUtil
{
    public static MvpCalcUtil Instance { get; } = new();

    public int GetKdaGold(int gold)
    {
        float[] factors = FightConst.Values("MvpGoldNumberConstant2");
        if (factors.Length == 0)
            return gold;

        int band = Array.FindIndex(FightConst.Values("MvpGoldNumberConstant1"), threshold => threshold > gold);
        float factor = band >= 0 && band < factors.Length ? factors[band] : factors[^1];
        return (int)(factor * gold);
    }
}
