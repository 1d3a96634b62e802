namespace BattleManager;

/// <summary>Finds the players behind a god, which has none of its own.</summary>
public sealed class GodUtil
{
    private const int NoLane = -1;

    public static GodUtil Instance { get; } = new();

    /// <summary>The index of the god's lane among the battle's lanes; -1 when it stands behind none.</summary>
    public int GetLineID(Actor god)
    {
        bool threeLanes = god.MyBattle.BattleType == BattleType.ThreeBattle;
        return god.MyBattleLine.MapType switch
        {
            MapType.CenterMap or MapType.LeftGodCenterMap or MapType.RightGodCenterMap => threeLanes ? 1 : 0,
            MapType.UpMap or MapType.LeftGodUpMap or MapType.RightGodUpMap when threeLanes => 0,
            MapType.DownMap or MapType.LeftGodDownMap or MapType.RightGodDownMap when threeLanes => 2,
            _ => NoLane,
        };
    }

    public Player? GetGodPlayer(Actor god, GroupDef group) =>
        god.ActorType == ActorType.GodOfWar
            ? god.MyBattle.GetAllNormalLines().ElementAtOrDefault(GetLineID(god))?.GetGroupPlayer(group)
            : null;

    public Player? GetGodEnemyPlayer(Actor god, GroupDef group) => GetGodPlayer(god, Utils.GetEnemyGroup(group));
}
