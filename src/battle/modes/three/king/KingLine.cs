namespace BattleManager;

/// <summary>The field behind the three lanes, on which those who have passed a fallen god march on the enemy's king.</summary>
public sealed partial class KingLine : BaseLine
{
    public KingLine(BaseBattle battle, MapType mapType)
        : base(battle, mapType)
    {
        LineType = LineType.KingLine;
        foreach (GroupDef side in Sides)
            InitKing(side);
        KingList[GroupDef.Left].FaceEachOther(KingList[GroupDef.Right]);
        InitGuardPos();
    }

    public Dictionary<GroupDef, Actor> KingList { get; } = [];

    public override Actor? GetKing(GroupDef group) => KingList.GetValueOrDefault(group);

    /// <summary>
    /// The mean level of the side's gods, rounded down. Summed wide, since a start record may give any level.
    /// </summary>
    public int GetKingLevel(GroupDef group) =>
        (int)(
            Battle.GetAllNormalLines().Sum(lane => (long)lane.GetGroupPlayer(group).GodLevel)
            / Battle.GetAllNormalLines().Count
        );

    public Vector3 GetKingPos(GroupDef group)
    {
        int column = group == GroupDef.Left ? MapsDataManager.kingPos : LineMap.Width - MapsDataManager.kingPos;
        return new Vector3(
            LineMap.DownLeft.X + LineMap.GridSize * column,
            0f,
            LineMap.DownLeft.Z + LineMap.GridSize * LineMap.Height * 0.5f
        );
    }

    /// <summary>Where the creatures of a side enter the line.</summary>
    public Vector3 GetActorPos(GroupDef group) => ColumnFromOwnEnd(group, MapsDataManager.mapKingGatePos);

    /// <summary>Puts an arriving creature at its own end, or as near to it as there is room.</summary>
    public void InitActorPos(Actor actor) => Receive(actor, GetActorPos(actor.MyGroup));

    public bool IsInDefendArea(Actor actor, GroupDef group)
    {
        float border = ColumnFromOwnEnd(group, MapsDataManager.mapKingDefendWidth).X;
        return group switch
        {
            GroupDef.Left => actor.Position.X < border,
            GroupDef.Right => actor.Position.X > border,
            _ => false,
        };
    }

    private void InitKing(GroupDef group)
    {
        Vector3 position = GetKingPos(group);
        Actor king = KingList[group] = NewActor(ActorType.King, position, CommonDef.KingID, GetKingLevel(group), group);
        Station(king, group);
        Battle.SyncSystem.InitKingEvent(king, position);
    }

    private Vector3 ColumnFromOwnEnd(GroupDef group, int column) =>
        LineMap.GetGridPosition(group == GroupDef.Left ? column : LineMap.Width - 1 - column, LineMap.Height / 2);
}
