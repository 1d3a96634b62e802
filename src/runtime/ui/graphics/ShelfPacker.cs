/*
 * Packs rectangles left to right on shelves stacked from y = 0, taking the first shelf that suits.
 * Places are given back only all together, by Clear, and a failed TryPlace changes nothing on the
 * sheet.
 */
namespace Lanes.Runtime.UI;

/// <summary>Finds room for rectangles on a sheet, in rows of similar height.</summary>
public sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int Used)> _shelves = [];

    public int UsedHeight { get; private set; }

    /// <summary>Gives the whole sheet back.</summary>
    public void Clear()
    {
        _shelves.Clear();
        UsedHeight = 0;
    }

    public bool TryPlace(int across, int up, out int x, out int y)
    {
        (x, y) = (0, 0);
        bool roomForShelf = across <= width && UsedHeight + up <= height;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // Under two thirds of the shelf's height counts as wasteful: on a shelf of 30, 19 does
            // and 20 doesn't. Such a shelf is still used once no new one fits.
            bool wasteful = up * 3 < shelf.Height * 2;
            if (up > shelf.Height || shelf.Used + across > width || (wasteful && roomForShelf))
                continue;
            (x, y) = (shelf.Used, shelf.Y);
            _shelves[i] = shelf with { Used = shelf.Used + across };
            return true;
        }
        if (!roomForShelf)
            return false;
        y = UsedHeight;
        _shelves.Add((y, up, across));
        UsedHeight += up;
        return true;
    }
}
