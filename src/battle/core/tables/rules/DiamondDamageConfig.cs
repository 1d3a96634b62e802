namespace BattleManager;

/// <summary>The damage of consecutive hits on a diamond. The last row holds for every longer run.</summary>
public sealed class DiamondDamageConfig()
    : SheetConfig<DiamondDamageConfig, int, DataDiamondDamage>(Config.PATH.DIAMONDDAMAGE_CONFIG, "DiamondDamageErr:")
{
    public int MaxID { get; private set; }

    public override DataDiamondDamage? GetData(int key) => base.GetData(Math.Min(key, MaxID));

    protected override Dictionary<int, DataDiamondDamage> Load()
    {
        var rows = base.Load();
        MaxID = rows.Values.Select(row => row.ID).Append(0).Max();
        return rows;
    }
}

/// <summary>The damage in percent at one length of the run.</summary>
public sealed class DataDiamondDamage
{
    public int ID;
    public int Rate;
}
