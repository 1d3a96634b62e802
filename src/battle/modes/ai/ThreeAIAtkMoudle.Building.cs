namespace BattleManager;

// Building on a teammate's lane. The AI chooses by its own gold although the purse pays, so the lane may well refuse.
public sealed partial class ThreeAIAtkMoudle
{
    public void RoundBuild()
    {
        if (!Battle.IsPrepareTime() && RandomFriendLine() is { } line && !UpgradeBasicBuilding(line))
            AddBuildingForFriend(line);
    }

    private NormalLine? RandomFriendLine()
    {
        List<NormalLine> others = [.. Battle.GetAllNormalLines().Where(line => line != Lane)];
        return others.Count > 0 ? Draw(others) : null;
    }

    /// <summary>Draws one of the upgrades that the AI can afford of the buildings that it paid for on the lane.</summary>
    private bool UpgradeBasicBuilding(NormalLine line)
    {
        if (!line.BuildList.TryGetValue(Owner.MyGroup, out var buildings))
            return false;

        List<(int Place, int Upgrade)> choices =
        [
            .. from slot in buildings
            where slot.Value.PayPlayer == Owner
            from upgrade in slot.Value.BuildingData?.Upgrade ?? []
            where Player.GetBuildConsume(upgrade) <= Owner.MyGold
            select (slot.Key, upgrade),
        ];
        if (choices.Count == 0)
            return false;

        var (place, upgradeID) = Draw(choices);
        line.TrueUpgradeBuild(Owner, upgradeID, place);
        return true;
    }

    /// <summary>
    /// Draws a card of the hand and a free place for it on the side of the lane's first teammate. Nothing is drawn
    /// while the lane has no teammate to build for.
    /// </summary>
    private bool AddBuildingForFriend(NormalLine line)
    {
        if (!line.BuildList.TryGetValue(Owner.MyGroup, out var buildings))
            return false;
        if (line.PlayersOf(Owner.MyGroup) is not [var friend, ..])
            return false;

        // A card without a row stays in the draw, so that a fault of the sheets is reported when it is drawn.
        List<int> cards =
        [
            .. Owner.BuildCard.Values.Where(card =>
                card > 0 && (BuildingConfig.Instance.GetData(card) is not { } row || row.GoldCost <= Owner.MyGold)
            ),
        ];
        if (cards.Count == 0)
            return false;

        int cardID = Draw(cards);
        if (BuildingConfig.Instance.GetData(cardID) is not { } card)
            return Complain($"ai add friend build error!build id={cardID}");

        foreach (int group in PlaceGroupsFor((eBuildingRoleType)card.PoBuild))
        {
            List<int> free = [.. _commonPlaceIndexDef[group].Except(buildings.Keys)];
            if (free.Count == 0)
                continue;
            line.TrueAddBuild(Owner, friend, Draw(free), cardID);
            return true;
        }
        return false;
    }
}
