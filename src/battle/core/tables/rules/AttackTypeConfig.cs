namespace BattleManager;

/// <summary>How hard each type of attack hits each type of armour.</summary>
public sealed class AttackTypeConfig()
    : SheetConfig<AttackTypeConfig, int, DataAttackType>(Config.PATH.ATTACK_TYPE_CONFIG, "DataAttackType1:")
{
    private const int AttackTypes = 5;
    private const int DefenceTypes = 4;

    private float[][] _aktTypeList = [];

    /// <summary>The factor on the damage; 1 for a type that the table does not know.</summary>
    public float GetRatio(int atkType, int defType)
    {
        if (atkType >= 1 && atkType <= _aktTypeList.Length && defType is >= 1 and <= DefenceTypes)
            return _aktTypeList[atkType - 1][defType - 1];

        VNLog.Log(FormattableString.Invariant($"DataAttackType2:{atkType}"));
        return 1f;
    }

    protected override Dictionary<int, DataAttackType> Load()
    {
        var rows = base.Load();
        // A sheet text of no map gives no types; a sheet of rows must give all five.
        _aktTypeList = SheetHeldMap ? [.. Enumerable.Range(1, AttackTypes).Select(RatiosOf)] : [];
        return rows;

        float[] RatiosOf(int attackType) =>
            rows.TryGetValue(attackType, out var row)
                ? [row.LightArmor / 100f, row.HeavyArmor / 100f, row.MachineArmor / 100f, row.HeroArmor / 100f]
                : throw SheetError($"lacks attack type {attackType}");
    }
}

/// <summary>The damage of one attack type, in percent, against the four defence types.</summary>
public sealed class DataAttackType
{
    public int ID;
    public int AttackType;
    public int LightArmor;
    public int HeavyArmor;
    public int MachineArmor;
    public int HeroArmor;
}
