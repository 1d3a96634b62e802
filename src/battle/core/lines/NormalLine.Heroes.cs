namespace BattleManager;

// Heroes, who grow with the grade of their side.
public partial class NormalLine
{
    public bool HasUpgradableHero(GroupDef group) => UpgradableHeroes(group).Any();

    /// <summary>Upgrades a side's heroes at their owners' expense, and tells whether any could afford it.</summary>
    public bool UpgradeHeroes(GroupDef group)
    {
        bool upgraded = false;
        foreach (var (owner, placeID, nextID) in UpgradableHeroes(group))
            upgraded |= TrueUpgradeBuild(owner, nextID, placeID);
        return upgraded;
    }

    private IEnumerable<(Player Owner, int PlaceID, int NextID)> UpgradableHeroes(GroupDef group)
    {
        foreach (var (placeID, building) in BuildList[group])
        {
            if (
                building.Player is { } owner
                && BuildingConfig.Instance.GetData(building.DataID) is { IsHero: true, Upgrade: [int nextID, ..] }
            )
                yield return (owner, placeID, nextID);
        }
    }
}
