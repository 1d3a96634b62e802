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

    private bool UpgradeBasicBuilding(NormalLine line)
    {
        List<(int Place, int Upgrade)> choices =
        [
            .. from slot in line.BuildList[Owner.MyGroup]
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

    private void AddBuildingForFriend(NormalLine line)
    {
        List<DataBuilding> cards = [.. Hand().Where(card => card.GoldCost <= Owner.MyGold)];
        if (cards.Count == 0)
            return;

        DataBuilding card = Draw(cards);
        foreach (int group in PlaceGroupsFor((eBuildingRoleType)card.PoBuild))
        {
            List<int> free = [.. _commonPlaceIndexDef[group].Except(line.BuildList[Owner.MyGroup].Keys)];
            if (free.Count == 0)
                continue;
            line.TrueAddBuild(Owner, line.GetGroupPlayer(Owner.MyGroup), Draw(free), card.ID);
            return;
        }
    }
}
