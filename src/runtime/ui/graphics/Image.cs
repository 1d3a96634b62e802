namespace Lanes.Runtime.UI;

public enum ImageMode
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>A sprite, or a plain colour, over the object's rectangle.</summary>
public class Image : SpriteGraphic
{
    /// <summary>A sprite without borders is drawn the same way sliced as simple, so sliced suits nearly all.</summary>
    public ImageMode Mode
    {
        get;
        set => Change(ref field, value);
    } = ImageMode.Sliced;
    public bool FillCenter
    {
        get;
        set => Change(ref field, value);
    } = true;
    public FillMethod FillMethod
    {
        get;
        set => Change(ref field, value);
    } = FillMethod.Radial360;
    public float FillAmount
    {
        get;
        set => Change(ref field, Maths.Clamp01(value));
    } = 1;
    public bool FillClockwise
    {
        get;
        set => Change(ref field, value);
    } = true;

    /// <summary>
    /// Where a fill starts. Horizontal: left, right. Vertical: bottom, top. Radial90: bottom left, top left, top right,
    /// bottom right. Radial180: bottom, left, top, right. Radial360: bottom, right, top, left.
    /// </summary>
    public int FillOrigin
    {
        get;
        set => Change(ref field, value);
    }

    protected override bool KeepsBorders =>
        RepeatsMiddle || (Mode == ImageMode.Sliced && ShownSprite is { } sprite && sprite.Border != default);

    protected override bool RepeatsMiddle => Mode == ImageMode.Tiled;

    protected override void FillMesh(UIMesh mesh)
    {
        Sprite? sprite = ShownSprite;
        Rect uv = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        if (Mode == ImageMode.Filled)
            mesh.AddFilled(DrawingRect, uv, Color, FillMethod, FillOrigin, FillAmount, FillClockwise);
        else if (sprite is null || !KeepsBorders)
            mesh.AddQuad(DrawingRect, uv, Color);
        else if (Mode == ImageMode.Sliced)
            mesh.AddSliced(Grid, NineSlice.UvsOf(sprite), Color, FillCenter);
        else
        {
            Vector2 tile = NineSlice.Inside(sprite.Rect, sprite.Border).Cell(1, 1).Size / PixelsPerUnit;
            mesh.AddTiled(Grid, NineSlice.UvsOf(sprite), tile, Color, FillCenter);
        }
    }
}
