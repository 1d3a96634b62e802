using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Shows a <see cref="MediaPlayer"/>'s picture over a whole canvas: the given one, or else its own.</summary>
public sealed class MediaDisplay : RawImage
{
    public MediaPlayer? Player { get; set; }
    public Canvas? Canvas { get; set; }

    protected override void OnLateFrame()
    {
        Texture = Player ? Player.Texture : null;
        if (Texture is { } picture)
            RectTransform.Cover(Canvas ? Canvas : OwningCanvas, new Vector2(picture.Width, picture.Height));
    }
}
