namespace BattleManager;

/// <summary>Finishes the god's running upgrade or, if none is running, makes the next one instant.</summary>
public sealed class FastUpgradeScience(Player owner) : Science(owner)
{
    public override void OnBuyScience()
    {
        if (Owner.Battle.GetGodArea(Owner.MyGroup, Owner.Line.MapType) is { DiamondData.IsUpgrading: true } area)
            area.FastUpgrade();
        else
            Owner.FastUpgrade = true;
    }
}
