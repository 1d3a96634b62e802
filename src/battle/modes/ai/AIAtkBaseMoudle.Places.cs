namespace BattleManager;

// Where the AI builds: it fills one group of places, a column of the base, before it turns to the next.
public abstract partial class AIAtkBaseMoudle
{
    private static readonly int[][] PlaceGroups =
    [
        [1, 9, 16],
        [2, 10, 17],
        [3, 11, 18],
        [4, 19],
        [5, 12, 20],
        [6, 13, 21],
        [7, 8, 14, 15, 22],
    ];

    /// <summary>The AI never returns to these, even when its building there is gone.</summary>
    private readonly HashSet<int> _usedPlaces = [];

    /// <summary>
    /// Draws a place that the AI has not used; -1 when none is left. An ally may have taken it, and the build then
    /// fails, but a group that allies have filled is passed over.
    /// </summary>
    public virtual int GetAddBuildingPos(eBuildingRoleType roleType)
    {
        foreach (int[] group in PlaceGroupsFor(roleType))
        {
            List<int> unused = [.. group.Where(place => !_usedPlaces.Contains(place))];
            if (!unused.TrueForAll(Lane.BuildList[Owner.MyGroup].ContainsKey))
                return Draw(unused);
        }
        return None;
    }

    /// <summary>Shooters and heroes begin with the rearmost group and the others with the second; then every other one.</summary>
    protected static IEnumerable<int[]> PlaceGroupsFor(eBuildingRoleType role)
    {
        int first = role is eBuildingRoleType.RemoteOut or eBuildingRoleType.Hero ? 0 : 1;
        return PlaceGroups.Select((_, step) => PlaceGroups[(first + 2 * step) % PlaceGroups.Length]);
    }

    /// <summary>Builds on a place from <see cref="GetAddBuildingPos"/>, which is then used up.</summary>
    protected bool BuildOnFreePlace(int placeID, int buildID)
    {
        if (!Build(placeID, buildID))
            return false;
        _usedPlaces.Add(placeID);
        return true;
    }

    protected bool Build(int placeID, int buildID) => Lane.TrueAddBuild(Owner, Owner, placeID, buildID);
}
