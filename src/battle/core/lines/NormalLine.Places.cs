namespace BattleManager;

// The places on which the two sides build.
public partial class NormalLine
{
    public const int PlaceCount = 22;

    /// <summary>The grid corners of places 1 to 22, with the columns counted from the side's own end.</summary>
    private static readonly (int Row, int[] Columns)[] PlaceLayout =
    [
        (1, [1, 3, 5, 7, 9, 11, 13]),
        (3, [1]),
        (5, [1, 3, 5, 9, 11, 13]),
        (7, [1]),
        (9, [1, 3, 5, 7, 9, 11, 13]),
    ];

    private readonly Dictionary<int, Vector2> _leftPoints = [];
    private readonly Dictionary<int, Vector2> _rightPoints = [];

    /// <summary>
    /// Each side's buildings by place id. They spawn in the dictionary's own order, in which a new entry takes the
    /// position of the one removed last; actor ids depend on that.
    /// </summary>
    public Dictionary<GroupDef, Dictionary<int, BuildActor>> BuildList { get; } = [];

    public static bool IsPlace(int placeID) => placeID is >= 1 and <= PlaceCount;

    /// <summary>The x and z of a place.</summary>
    public Vector2 GetPointByPlaceID(GroupDef group, int placeID) =>
        (group == GroupDef.Left ? _leftPoints : _rightPoints)[placeID];

    /// <summary>The live slots of a player's side; null for a player of another lane.</summary>
    public Dictionary<int, BuildActor>? GetBuildActors(Player player) =>
        AllPlayers.ContainsKey(player.ID) ? BuildList[player.MyGroup] : null;

    public Dictionary<int, int> GetBuildingIDs(Player player) =>
        GetBuildActors(player)?.ToDictionary(slot => slot.Key, slot => slot.Value.DataID) ?? [];

    public BuildActor addValidStructure(Player ownPlayer, Player payPlayer, Vector2 point, int buildID) =>
        AddStructure(new Vector3(point.X, 0f, point.Y), ownPlayer, payPlayer, buildID);

    /// <summary>Makes a building that has no side and no slot yet.</summary>
    public BuildActor AddStructure(Vector3 position, Player ownPlayer, Player payPlayer, int buildID)
    {
        var building = (BuildActor)NewActor(ActorType.Structure, position, buildID, level: 1, ownPlayer.MyGroup);
        building.Init();
        building.Player = ownPlayer;
        building.PayPlayer = payPlayer;
        return building;
    }

    public void GetBuildState(SyncBattleState battleState)
    {
        foreach (var (placeID, building) in BuildList.Values.SelectMany(slots => slots))
        {
            var (owner, payer) = PlayersOf(building);
            battleState.build_list.Add(
                new BuildState
                {
                    actorID = building.ActorID,
                    ownplayerID = owner.ID,
                    dataID = building.DataID,
                    placeID = placeID,
                    is_created = building.IsCreated ? 1 : 0,
                    buildplayerID = payer.ID,
                }
            );
        }
    }

    /// <summary>Puts a paid building into its slot and announces it.</summary>
    protected BuildActor PlaceBuilding(Player payer, Player owner, int placeID, int buildID, int cost)
    {
        BuildActor building = addValidStructure(owner, payer, GetPointByPlaceID(owner.MyGroup, placeID), buildID);
        building.MyGroup = payer.MyGroup;
        building.EnemyGroup = payer.EnemyGroup;
        building.CostGold += cost;
        BuildList[payer.MyGroup].Add(placeID, building);
        SyncAddBuild(building, placeID, buildID);
        return building;
    }

    protected static (Player Owner, Player Payer) PlayersOf(BuildActor building) =>
        building is { Player: { } owner, PayPlayer: { } payer }
            ? (owner, payer)
            : throw new ArgumentException("The building was not placed by a lane.", nameof(building));

    protected static DataBuilding RowOf(BuildActor building) => BuildingConfig.Instance.Require(building.DataID);

    private void InitbuildPos()
    {
        foreach (GroupDef side in Sides)
            BuildList[side] = [];
    }

    private void InitBuildPonitList()
    {
        float grid = LineMap.GridSize;
        float margin = grid * _mapData.mapBattleStartWidth;
        Vector3 origin = LineMap.DownLeft;
        foreach (var (row, columns) in PlaceLayout)
        {
            foreach (int column in columns)
            {
                int placeID = _leftPoints.Count + 1;
                float z = origin.Z + grid * row;
                _leftPoints[placeID] = new Vector2(origin.X + margin + grid * column, z);
                _rightPoints[placeID] = new Vector2(origin.X + grid * (LineMap.Width - column) - margin, z);
            }
        }
    }
}
