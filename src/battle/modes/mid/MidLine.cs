namespace BattleManager;

/// <summary>The lane of a <see cref="MidBattle"/>, where a hero who comes late catches up with the shared god.</summary>
public sealed class MidLine(BaseBattle battle, MapType mapType) : NormalLine(battle, mapType)
{
    private const int UpgradedHeroGrade = 3;

    public override bool TrueAddBuild(Player buildPlayer, Player ownPlayer, int placeID, int buildID)
    {
        if (!base.TrueAddBuild(buildPlayer, ownPlayer, placeID, buildID))
            return false;

        if (
            BuildingConfig.Instance.GetData(buildID) is { IsHero: true, Upgrade: [int upgradeID, ..] }
            && Battle.GetHomeState(buildPlayer).Grade >= UpgradedHeroGrade
        )
            TrueUpgradeBuild(buildPlayer, upgradeID, placeID);
        return true;
    }

    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        new MidPlayer(group, playerID, this);
}
