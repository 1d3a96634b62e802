using System.Runtime.CompilerServices;

namespace Lanes.Runtime.UI;

/// <summary>
/// The part of a picture's quad that can show anything. A smooth read takes its colour from the four texels around it,
/// so a pixel whose reads meet no texel with alpha is blended with nothing and left as it was: a scissor around the
/// rest leaves every pixel the same, where the driver would otherwise read and blend each of the quad's pixels: the
/// cards' figures in a battle are two thirds clear.
/// </summary>
internal static class ShownTexels
{
    // A larger picture is drawn whole rather than searched when it first shows.
    private const int MostTexels = 512 * 512;

    // A scissor keeps a graphic from sharing a draw with others of its texture; leaving out less than this, in square
    // units of the canvas, is not worth a draw of its own.
    private const float LeastLeftOut = 32 * 32;

    private static readonly ConditionalWeakTable<Texture, Bounds> Found = [];

    /// <summary>
    /// The part of <paramref name="placed"/>, in its canvas, outside which it shows nothing of its sprite; null where
    /// that is all of it or cannot be told. Only a sprite that is a whole texture, drawn as one upright quad with the
    /// plain material, is looked into.
    /// </summary>
    public static Rect? Of(Graphic graphic, UIMesh placed)
    {
        if (
            graphic is not SpriteGraphic { ShownSprite: { Texture: var texture } sprite }
            || graphic.Material != Material.Default
            || graphic.MainTexture != texture
            || texture is RenderTexture
            // A draw shows a destroyed texture as its shader's plain one.
            || texture.IsDestroyed
            || texture.Repeats
            || texture.Filter == TextureFilter.Mipmapped
            || texture.Width * texture.Height > MostTexels
            || sprite.Rect != new Rect(0, 0, texture.Width, texture.Height)
            || placed.Vertices.Length != 4
            || placed.Indices.Length != 6
            || BoundsOf(texture) is not { IsEmpty: false } texels
        )
            return null;

        // Reads at a texel coordinate t meet the texels at t - 0.5 and t + 0.5: those from half a texel before the first
        // with alpha to half a texel past the last can show it. A whole texel each way leaves half a texel to spare.
        Vector2 size = new(texture.Width, texture.Height);
        Vector2 uvMin = (texels.Min - Vector2.One) / size;
        Vector2 uvMax = (texels.Max + Vector2.One) / size;
        if (Along(placed, 0, uvMin.X, uvMax.X) is not var (left, right, width))
            return null;
        if (Along(placed, 1, uvMin.Y, uvMax.Y) is not var (bottom, top, height))
            return null;
        Rect shown = Rect.FromCorners(new Vector2(left, bottom), new Vector2(right, top));
        Vector2 quad = new(width, height);
        return quad.X * quad.Y - shown.Width * shown.Height >= LeastLeftOut ? shown : null;
    }

    /// <summary>
    /// On one axis of an upright quad, whose texture coordinate follows that axis alone, where the coordinates from
    /// <paramref name="from"/> to <paramref name="to"/> lie, within the quad; and the quad's length along it.
    /// </summary>
    private static (float Low, float High, float Extent)? Along(UIMesh placed, int axis, float from, float to)
    {
        Span<UIVertex> corners = placed.Vertices;
        (float first, float firstUv) = (corners[0].Position[axis], corners[0].Uv[axis]);
        (float other, float otherUv) = (first, firstUv);
        foreach (ref readonly UIVertex corner in corners)
        {
            if (corner.Position[axis] != first)
                (other, otherUv) = (corner.Position[axis], corner.Uv[axis]);
        }
        if (other == first || otherUv == firstUv)
            return null;
        foreach (ref readonly UIVertex corner in corners)
        {
            float expected = corner.Position[axis] == first ? firstUv : otherUv;
            if ((corner.Position[axis] != first && corner.Position[axis] != other) || corner.Uv[axis] != expected)
                return null;
        }

        float perUv = (other - first) / (otherUv - firstUv);
        float a = first + (from - firstUv) * perUv,
            b = first + (to - firstUv) * perUv;
        (float low, float high) = (MathF.Min(first, other), MathF.Max(first, other));
        (float keptLow, float keptHigh) = (MathF.Max(MathF.Min(a, b), low), MathF.Min(MathF.Max(a, b), high));
        return (keptLow, keptHigh, high - low);
    }

    /// <summary>The texels with any alpha, in texels from the bottom left; empty where there are none.</summary>
    private static Rect BoundsOf(Texture texture)
    {
        Bounds bounds = Found.GetOrCreateValue(texture);
        if (bounds.Changes == texture.Changes && bounds.Known)
            return bounds.Texels;

        (int left, int bottom, int right, int top) = (texture.Width, texture.Height, 0, 0);
        ReadOnlySpan<Color32> pixels = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
        {
            ReadOnlySpan<Color32> row = pixels.Slice(y * texture.Width, texture.Width);
            for (int x = 0; x < row.Length; x++)
            {
                if (row[x].A == 0)
                    continue;
                (left, right) = (Math.Min(left, x), Math.Max(right, x + 1));
                (bottom, top) = (Math.Min(bottom, y), y + 1);
            }
        }
        (bounds.Changes, bounds.Known) = (texture.Changes, true);
        bounds.Texels = right > left ? new Rect(left, bottom, right - left, top - bottom) : default;
        return bounds.Texels;
    }

    private sealed class Bounds
    {
        public int Changes;
        public bool Known;
        public Rect Texels;
    }
}
