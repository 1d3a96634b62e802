namespace BattleManager;

// The army: a cycle of roles, in which each building is upgraded once before the next is placed.
public abstract partial class AIAtkBaseMoudle
{
    private const int None = -1;

    private static readonly eBuildingRoleType[] PutBuildingRoleSeq =
    [
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Assist,
    ];

    private int _putBuildingRoleIndex;
    private int _heroBuildingID;

    /// <summary>The building just placed and the upgrade chosen for it, until that has been bought.</summary>
    protected (int BuildID, int PlaceID, int UpgradeID)? PendingUpgrade { get; set; }

    /// <summary>True while the hero is due but cannot be built, so that nothing else spends the gold.</summary>
    public virtual bool AddHero()
    {
        if (!CanAddHero || _heroBuildingID != 0 || Owner.GodArea?.GodIsDead() != false)
            return false;

        int card = GetAddBuildingID(eBuildingRoleType.Hero);
        if (card <= 0)
            return Complain($"Cant get hero build id");

        int place = GetAddBuildingPos(eBuildingRoleType.Hero);
        if (place <= 0)
            return Complain($"Cant get hero build pos");
        if (!BuildOnFreePlace(place, card))
            return true;

        _heroBuildingID = card;
        return false;
    }

    public virtual bool UpgradeBuilding()
    {
        if (PendingUpgrade is not var (buildID, placeID, upgradeID))
            return false;
        if (BuildingConfig.Instance.GetData(upgradeID) is null)
        {
            PendingUpgrade = null;
            return Complain($"AI upgrade build config err!build id={buildID} upgrade build id={upgradeID}");
        }
        if (!Lane.TrueUpgradeBuild(Owner, upgradeID, placeID))
            return false;

        PendingUpgrade = null;
        return true;
    }

    public virtual bool AddNewBuilding()
    {
        if (PendingUpgrade is not null)
            return false;

        eBuildingRoleType role = PutBuildingRoleSeq[_putBuildingRoleIndex];
        int card = GetAddBuildingIDUpgrade(role, out int upgradeID);
        if (card <= 0 && role == eBuildingRoleType.Tank)
            card = GetAddBuildingIDUpgrade(eBuildingRoleType.Soldier, out upgradeID);

        if (card > 0)
        {
            int place = GetAddBuildingPos(role);
            if (place < 0 || !BuildOnFreePlace(place, card))
                return false;
            PendingUpgrade = (card, place, upgradeID);
        }

        _putBuildingRoleIndex = (_putBuildingRoleIndex + 1) % PutBuildingRoleSeq.Length;
        return card > 0;
    }

    /// <summary>Draws a card of the hand that has the role; -1 without one.</summary>
    public virtual int GetAddBuildingID(eBuildingRoleType roleType)
    {
        List<int> cards = [.. Hand().Where(card => card.PoBuild == (int)roleType).Select(card => card.ID)];
        return cards.Count > 0 ? Draw(cards) : None;
    }

    /// <summary>Draws a card of the hand together with an upgrade of it that has the role; -1 without one.</summary>
    public virtual int GetAddBuildingIDUpgrade(eBuildingRoleType roleType, out int upgradeBuildID)
    {
        List<(int Card, int Upgrade)> choices =
        [
            .. from card in Hand()
            from upgrade in UpgradesOf(card, roleType)
            where roleType == eBuildingRoleType.Hero || !IsLocked(card, upgrade)
            select (card.ID, upgrade.ID),
        ];
        (int chosen, upgradeBuildID) = choices.Count > 0 ? Draw(choices) : (None, 0);
        return chosen;
    }

    protected static IEnumerable<DataBuilding> UpgradesOf(DataBuilding building, eBuildingRoleType role) =>
        building
            .Upgrade.Select(BuildingConfig.Instance.GetData)
            .OfType<DataBuilding>()
            .Where(upgrade => upgrade.PoBuild == (int)role);

    /// <summary>Logs a fault of the sheets, and gives false for the failed step to return.</summary>
    protected static bool Complain(FormattableString message)
    {
        VNLog.Error(FormattableString.Invariant(message));
        return false;
    }

    protected IEnumerable<DataBuilding> Hand() =>
        Owner.BuildCard.Values.Where(card => card > 0).Select(BuildingConfig.Instance.GetData).OfType<DataBuilding>();

    private bool IsLocked(DataBuilding card, DataBuilding upgrade) =>
        upgrade.BaseLock && Owner.BuildLevelList.GetValueOrDefault(card.ID) < FightConst.Int("BuildBaseLockLvl");
}
