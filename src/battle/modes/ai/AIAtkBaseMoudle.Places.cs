namespace BattleManager;

// Where the AI builds: it fills one group of places, a column of the base, before it turns to the next.
public abstract partial class AIAtkBaseMoudle
{
    /// <summary>The place ids of each group.</summary>
    protected static readonly IReadOnlyDictionary<int, int[]> _commonPlaceIndexDef = new Dictionary<int, int[]>
    {
        [1] = [1, 9, 16],
        [2] = [2, 10, 17],
        [3] = [3, 11, 18],
        [4] = [4, 19],
        [5] = [5, 12, 20],
        [6] = [6, 13, 21],
        [7] = [7, 8, 14, 15, 22],
    };

    /// <summary>The places of each group that the AI has not used. One never comes back, even when its building is gone.</summary>
    private readonly Dictionary<int, List<int>> _placeIndexDef = _commonPlaceIndexDef.ToDictionary(
        group => group.Key,
        group => group.Value.ToList()
    );

    /// <summary>
    /// Draws a place that the AI has not used; -1 when none is left. An ally may have taken it: the build is then
    /// refused, and the next second draws from the same group again.
    /// </summary>
    /// <param name="rowIdx">The place's group.</param>
    /// <param name="Idx">Its position among the unused places of that group.</param>
    public virtual int GetAddBuildingPos(eBuildingRoleType roleType, out int rowIdx, out int Idx)
    {
        foreach (int group in PlaceGroupsFor(roleType))
        {
            List<int> unused = _placeIndexDef[group];
            if (unused.Count == 0)
                continue;

            (rowIdx, Idx) = (group, CommonDef.Random.Next(0, unused.Count));
            return unused[Idx];
        }

        rowIdx = Idx = None;
        return None;
    }

    /// <summary>Uses up a place that <see cref="GetAddBuildingPos"/> has drawn.</summary>
    public void RemovePlaceIndex(int rowIdx, int Idx)
    {
        if (_placeIndexDef.TryGetValue(rowIdx, out var unused) && Idx >= 0 && Idx < unused.Count)
            unused.RemoveAt(Idx);
    }

    /// <summary>Shooters and heroes begin with the rearmost group and the others with the second; then every other one.</summary>
    protected static IEnumerable<int> PlaceGroupsFor(eBuildingRoleType role)
    {
        int first = role is eBuildingRoleType.RemoteOut or eBuildingRoleType.Hero ? 0 : 1;
        int groups = _commonPlaceIndexDef.Count;
        return Enumerable.Range(0, groups).Select(step => (first + 2 * step) % groups + 1);
    }

    protected bool Build(int placeID, int buildID) => Lane.TrueAddBuild(Owner, Owner, placeID, buildID);
}
