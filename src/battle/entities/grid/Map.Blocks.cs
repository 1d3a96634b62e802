/*
 * Marks rectangles of cells as blocked and frees them again. SetGridBlockStatus writes each change
 * to both the GridNode and BlockedCells, which must agree, while Blocks records the areas that
 * SetStructureBlock marked.
 */
namespace BattleManager;

// Static obstacles.
public sealed partial class Map
{
    public List<MapBlock> Blocks { get; } = [];

    internal CellSet BlockedCells { get; }

    public bool IsGridBlocked(int x, int y) => GetGridNodeWithCheck(x, y) is { Blocked: true };

    public void SetGridBlockStatus(int x, int y, bool status)
    {
        GetGridNode(x, y).Blocked = status;
        BlockedCells.Set(x, y, status);
    }

    public AABB SetStructureBlock(Rectangle area)
    {
        SetBlocked(area, true);
        var box = new AABB();
        box.Bounds[0] = GetGridPosition(area.X, area.Y) - _gridHalfSize;
        // Positions are cell centres, so the half size reaches the outer edge. The last column is
        // X + Width - 1: X 3 with Width 2 ends at 4.
        box.Bounds[1] = GetGridPosition(area.X + area.Width - 1, area.Y + area.Height - 1) + _gridHalfSize;
        Blocks.Add(new MapBlock(box, area));
        return box;
    }

    public void CancelBlock(Rectangle area)
    {
        SetBlocked(area, false);
        // Only an identical rectangle matches, and among equal ones the newest record goes.
        int index = Blocks.FindLastIndex(block => block.area == area);
        if (index >= 0)
            Blocks.RemoveAt(index);
    }

    private void SetBlocked(Rectangle area, bool blocked)
    {
        for (int x = area.X; x < area.X + area.Width; x++)
        for (int y = area.Y; y < area.Y + area.Height; y++)
            SetGridBlockStatus(x, y, blocked);
    }
}
