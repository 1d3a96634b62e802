namespace Lanes.Runtime.UI;

/// <summary>A texture that is no sprite, such as a camera's picture or a video, over the object's rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture that shows.</summary>
    public Rect UvRect
    {
        get;
        set => Change(ref field, value);
    } = new(0, 0, 1, 1);

    public override Texture MainTexture => Texture.OrNull() ?? base.MainTexture;

    public void SetNativeSize()
    {
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = Vector2.Round(UvRect.Size * new Vector2(MainTexture.Width, MainTexture.Height));
    }

    protected override void FillMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, UvRect, Color);
}
