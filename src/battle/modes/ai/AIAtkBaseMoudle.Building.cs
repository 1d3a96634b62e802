namespace BattleManager;

// The army: a cycle of roles, in which each building is upgraded once before the next is placed.
public abstract partial class AIAtkBaseMoudle
{
    private const int None = -1;

    private static readonly eBuildingRoleType[] _putBuildingRoleSeq =
    [
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Tank,
        eBuildingRoleType.RemoteOut,
        eBuildingRoleType.Assist,
    ];

    private int _putBuildingRoleIndex;
    private int _heroBuildingID;

    // The building just placed, its place, and the upgrade chosen for it; all 0 once that has been bought.
    private int _newAddBuildID;
    private int _newAddBuildPos;
    private int _newUpgradeBuildID;

    protected bool IsUpgradePending => _newUpgradeBuildID > 0;

    private bool IsHeroDue => CanAddHero && _heroBuildingID == 0;

    /// <summary>Draws a hero of the hand if one is due; otherwise -1.</summary>
    public int GetHeroID() => IsHeroDue ? GetAddBuildingID(eBuildingRoleType.Hero) : None;

    /// <summary>True while the hero is due but cannot be built, so that nothing else spends the gold.</summary>
    public virtual bool AddHero()
    {
        if (!IsHeroDue || Owner.GodArea?.GodIsDead() != false)
            return false;

        int card = GetHeroID();
        if (card <= 0)
            return Complain($"Cant get hero build id");

        int place = GetAddBuildingPos(eBuildingRoleType.Hero, out int rowIdx, out int index);
        if (place <= 0)
            return Complain($"Cant get hero build pos");
        if (!Build(place, card))
            return true;

        RemovePlaceIndex(rowIdx, index);
        _heroBuildingID = card;
        return false;
    }

    public virtual bool UpgradeBuilding()
    {
        if (!IsUpgradePending)
            return false;
        if (BuildingConfig.Instance.GetData(_newUpgradeBuildID) is null)
        {
            Complain($"AI upgrade build config err!build id={_newAddBuildID} upgrade build id={_newUpgradeBuildID}");
            ResetBuildInfo();
            return false;
        }
        if (!Lane.TrueUpgradeBuild(Owner, _newUpgradeBuildID, _newAddBuildPos))
            return false;

        ResetBuildInfo();
        return true;
    }

    public virtual bool AddNewBuilding()
    {
        if (IsUpgradePending)
            return false;

        eBuildingRoleType role = _putBuildingRoleSeq[_putBuildingRoleIndex];
        int card = GetAddBuildingIDUpgrade(role, out int upgradeID);
        if (card <= 0 && role == eBuildingRoleType.Tank)
            card = GetAddBuildingIDUpgrade(eBuildingRoleType.Soldier, out upgradeID);

        if (card > 0)
        {
            int place = GetAddBuildingPos(role, out int rowIdx, out int index);
            if (place < 0 || !Build(place, card))
                return false;
            RemovePlaceIndex(rowIdx, index);
            PlanUpgrade(card, place, upgradeID);
        }

        _putBuildingRoleIndex = (_putBuildingRoleIndex + 1) % _putBuildingRoleSeq.Length;
        return card > 0;
    }

    /// <summary>Forgets the pending upgrade.</summary>
    public void ResetBuildInfo() => PlanUpgrade(0, 0, 0);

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

    protected void PlanUpgrade(int buildID, int placeID, int upgradeID) =>
        (_newAddBuildID, _newAddBuildPos, _newUpgradeBuildID) = (buildID, placeID, upgradeID);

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
