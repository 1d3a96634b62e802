namespace BattleManager;

/// <summary>A guard slot that a player has taken. It has no unit until the building at the place next produces.</summary>
public sealed class GuardInfo(Player player, int placeID, int pos)
{
    public Player Player { get; } = player;

    public int PlaceID { get; } = placeID;

    /// <summary>The slot, from 1.</summary>
    public int Pos { get; } = pos;

    public bool IsRefresh { get; private set; }

    public int DataID { get; private set; }

    public int Level { get; private set; }

    public void Refresh(BuildActor buildActor)
    {
        IsRefresh = true;
        DataID = buildActor.DataID;
        Level = Utils.getBuildLevel(DataID, Player.BuildLevelList);
        Player.Battle.SyncSystem.RefreshGuardEvent(Player.ID, Pos, DataID, Level);
    }
}
