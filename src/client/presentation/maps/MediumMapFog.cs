using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>One side's fog on one strip: columns that clear up to its foremost unit, and hide enemy icons beyond.</summary>
public sealed class MediumMapFog(MediumMap mediumMap, int line, bool isLeft, float leftX, float rightX, float showSpace)
{
    internal const int NoColumn = -1;

    // Fewer columns of fog than this at the far end would be drawn as a stripe between the clear columns and the
    // enemy's home beyond, which is always in view: they clear with the column before them.
    private const int NarrowestFog = 2;

    private Transform[] tranFogs = [];
    private HashSet<int>[] pointActorList = [];
    private HashSet<int>[] pointEnemyActorList = [];

    public int Line { get; } = line;
    public bool IsLeft { get; } = isLeft;
    public float LeftX { get; } = leftX;
    public float RightX { get; } = rightX;
    public float ShowSpace { get; } = showSpace;

    /// <summary>The farthest column that an own unit has reached: the fog is clear up to it, or to its end.</summary>
    public int curMaxIndex { get; private set; } = NoColumn;

    private int coluNum => tranFogs.Length;
    private float spaceW => MathF.Abs(RightX - LeftX) / coluNum;
    private float beginFogX => IsLeft ? RightX : LeftX;
    private float outTriggerX => IsLeft ? LeftX : RightX;
    private float beginTriggerX => IsLeft ? beginFogX + ShowSpace : beginFogX - ShowSpace;

    public bool InitData(int num, Transform? tranFogParent)
    {
        if (num <= 0 || LeftX == RightX || !tranFogParent || tranFogParent.ChildCount < num)
            return false;

        tranFogs = [.. tranFogParent.Children[..num]];
        pointActorList = [.. tranFogs.Select(_ => new HashSet<int>())];
        pointEnemyActorList = [.. tranFogs.Select(_ => new HashSet<int>())];
        foreach (Transform tile in tranFogs)
            tile.SetShown(true);
        return true;
    }

    public void CountPos(int actorID, MediumMapUnit icon)
    {
        float x = icon.Transform.LocalPosition.X;
        if (IsLeft ? x > beginTriggerX || x < outTriggerX : x < beginTriggerX || x > outTriggerX)
        {
            ClearActorID(actorID, icon);
            return;
        }

        (int old, int column) = (icon.TriggerFogIndex, ColumnOf(x, beginTriggerX));
        if (column == old)
            return;
        icon.TriggerFogIndex = column;
        AddActor(column, actorID);
        DeleteActor(old, actorID);
    }

    public void ClearActorID(int actorID, MediumMapUnit icon)
    {
        DeleteActor(icon.TriggerFogIndex, actorID);
        icon.TriggerFogIndex = NoColumn;
    }

    public void CountEnemyPos(int actorID, MediumMapUnit icon)
    {
        float x = icon.Transform.LocalPosition.X;
        int column = x < LeftX || x > RightX ? NoColumn : ColumnOf(x, beginFogX);
        if (column == icon.EnemyFogIndex)
            return;

        ClearEnemyPos(actorID, icon);
        icon.EnemyFogIndex = column;
        if (column != NoColumn)
            pointEnemyActorList[column].Add(actorID);
        icon.Transform.SetShown(column <= ClearTo(curMaxIndex));
    }

    public void ClearEnemyPos(int actorID, MediumMapUnit icon)
    {
        if ((uint)icon.EnemyFogIndex < coluNum)
            pointEnemyActorList[icon.EnemyFogIndex].Remove(actorID);
        icon.EnemyFogIndex = NoColumn;
    }

    internal void ForgetUnits()
    {
        foreach (HashSet<int> column in pointActorList.Concat(pointEnemyActorList))
            column.Clear();
    }

    private int ColumnOf(float x, float start) => Math.Min(coluNum - 1, (int)(MathF.Abs(start - x) / spaceW));

    private void AddActor(int column, int actorID)
    {
        pointActorList[column].Add(actorID);
        if (column > curMaxIndex)
            ChangeMaxIndex(column);
    }

    // The farthest clear column closes when it is empty, whether or not the actor was counted there: the columns are
    // forgotten before a snapshot rebuilds the units, and what they cleared must close behind them all the same.
    private void DeleteActor(int column, int actorID)
    {
        if ((uint)column >= coluNum)
            return;
        pointActorList[column].Remove(actorID);
        if (column != curMaxIndex)
            return;

        while (column > NoColumn && pointActorList[column].Count == 0)
            column--;
        ChangeMaxIndex(column);
    }

    /// <summary>The farthest clear column when an own unit has reached the given one.</summary>
    private int ClearTo(int reached) =>
        reached > NoColumn && coluNum - 1 - reached < NarrowestFog ? coluNum - 1 : reached;

    private void ChangeMaxIndex(int index)
    {
        (int from, int to) = (ClearTo(curMaxIndex), ClearTo(index));
        bool clears = to > from;
        for (int column = Math.Min(from, to) + 1; column <= Math.Max(from, to); column++)
        {
            tranFogs[column].SetShown(!clears);
            foreach (int enemy in pointEnemyActorList[column])
                mediumMap.GetMediuMapUnit(enemy)?.Transform.SetShown(clears);
        }
        curMaxIndex = index;
    }
}
