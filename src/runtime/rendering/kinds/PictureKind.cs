using System.Runtime.InteropServices;
using SkiaSharp;

namespace Lanes.Runtime;

/// <summary>
/// A texture and its sprites, as text: drawn from paths, or another texture with settings and named parts.
/// </summary>
internal sealed class PictureKind : AssetKind
{
    public override string[] Suffixes => [".picture.json"];

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        Picture picture = source.Read<Picture>();
        Texture texture = picture.Texture is { } original ? CopyOf(original) : Draw(picture, source);
        (texture.Filter, texture.Repeats) = (picture.Filter, picture.Repeats);
        return
        [
            texture,
            picture.Cut(texture, ""),
            .. picture.Sprites.Select(part => part.Value.Cut(texture, part.Key)),
        ];
    }

    private static Texture CopyOf(Texture original)
    {
        var copy = new Texture(original.Width, original.Height);
        original.Pixels.CopyTo(copy.Pixels);
        return copy;
    }

    private static unsafe Texture Draw(Picture picture, AssetSource source)
    {
        var texture = new Texture((int)picture.Size.X, (int)picture.Size.Y);
        var layout = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(layout);
        // Paths count y downward, and textures upward.
        surface.Canvas.Scale(1, -1, 0, texture.Height / 2f);
        foreach ((int index, Shape shape) in picture.Shapes.Index())
        {
            using SKPath path =
                SKPath.ParseSvgPathData(shape.Path)
                ?? throw source.Error($"shapes[{index}].path: this is not SVG path data");
            shape.Paint(surface.Canvas, path);
        }
        fixed (byte* pixels = MemoryMarshal.AsBytes(texture.Pixels))
            surface.ReadPixels(layout.WithAlphaType(SKAlphaType.Unpremul), (nint)pixels, layout.RowBytes, 0, 0);
        return texture;
    }

    [Serializable]
    private class Part
    {
        public Rect? Rect { get; set; }
        public Vector2 Pivot { get; set; } = new(0.5f);
        public Vector4 Border { get; set; }
        public float PixelsPerUnit { get; set; } = 100;

        public Sprite Cut(Texture texture, string name) =>
            new(texture, Rect ?? new Rect(0, 0, texture.Width, texture.Height))
            {
                Name = name,
                Pivot = Pivot,
                Border = Border,
                PixelsPerUnit = PixelsPerUnit,
            };
    }

    [Serializable]
    private sealed class Picture : Part
    {
        public Texture? Texture { get; set; }
        public Vector2 Size { get; set; }
        public List<Shape> Shapes { get; set; } = [];
        public TextureFilter Filter { get; set; } = TextureFilter.Smooth;
        public bool Repeats { get; set; }
        public Dictionary<string, Part> Sprites { get; set; } = [];
    }

    [Serializable]
    private sealed class Shape
    {
        public string Path { get; set; } = "";
        public Color? Fill { get; set; }

        /// <summary>The fill's colour at the shape's bottom, when it differs from that at the top.</summary>
        public Color? FillBottom { get; set; }
        public Color? Stroke { get; set; }
        public float Width { get; set; } = 1;
        public float Blur { get; set; }

        public void Paint(SKCanvas canvas, SKPath path)
        {
            using SKMaskFilter? blur = Blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Blur) : null;
            using var paint = new SKPaint { IsAntialias = true, MaskFilter = blur };
            if (Fill is { } fill)
            {
                (SKPoint top, SKPoint bottom) = (new(0, path.TightBounds.Top), new(0, path.TightBounds.Bottom));
                SKColor[] colors = [ToSkia(fill), ToSkia(FillBottom ?? fill)];
                using var shading = SKShader.CreateLinearGradient(top, bottom, colors, SKShaderTileMode.Clamp);
                paint.Shader = shading;
                canvas.DrawPath(path, paint);
                paint.Shader = null;
            }
            if (Stroke is { } stroke)
            {
                (paint.IsStroke, paint.Color, paint.StrokeWidth) = (true, ToSkia(stroke), Width);
                (paint.StrokeCap, paint.StrokeJoin) = (SKStrokeCap.Round, SKStrokeJoin.Round);
                canvas.DrawPath(path, paint);
            }
        }

        private static SKColor ToSkia(Color32 color) => new(color.R, color.G, color.B, color.A);
    }
}
