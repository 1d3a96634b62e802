namespace BattleManager;

/// <summary>A box of cells, given by its first cell and its size.</summary>
public record struct Rectangle(int X, int Y, int Width, int Height)
{
    public static readonly Rectangle emptyRectangle = new(0, 0, 0, 0);
}
