using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Which points a hollow image catches, as its rules describe it, written out on their own: a threshold of none or
/// less takes every point, one above one none, a picture-less image every point; otherwise the point is carried into
/// the sprite's pixels (stretched for the simple type, through the borders for the other two, the middle span stretched
/// for the nine-slice ring and wrapped for the hollow frame) and caught where the texture's blended alpha there reaches
/// the threshold.
///
/// Ours counts a position within a border in the sprite's pixels as the border is drawn there, and the hollow frame's
/// middle in pixels too, where the rules leave both in the rectangle's units: they name another pixel than the one under
/// the pointer whenever the sprite's pixels per unit differ from the canvas's or its borders had to shrink to fit. And
/// a simple image that keeps its aspect maps the part of the rectangle that it is drawn in, where the rules stretch the
/// sprite over the whole rectangle that it is not drawn over.
/// </summary>
internal static class HollowHitRules
{
    /// <param name="local">In the rectangle's own space, whose origin is its pivot.</param>
    public static bool Catches(
        HollowImage.Type type,
        Rect rect,
        Vector2 pivot,
        bool preserveAspect,
        Sprite? shown,
        float threshold,
        float canvasPixelsPerUnit,
        Vector2 local
    )
    {
        if (threshold <= 0)
            return true;
        if (threshold > 1)
            return false;
        if (shown is null)
            return true;

        if (type == HollowImage.Type.Simple && preserveAspect)
            rect = ImageEffectRules.Fitted(rect, shown.Rect.Width / shown.Rect.Height, pivot);
        Vector2 fromCorner = local - rect.Min;
        Vector2 mapped = Map(type, rect, shown, shown.PixelsPerUnit / canvasPixelsPerUnit, fromCorner);
        Rect t = shown.Rect;
        Vector2 normal = new(mapped.X / t.Width, mapped.Y / t.Height);
        float u = Lerp(t.X, t.XMax, normal.X) / shown.Texture.Width;
        float v = Lerp(t.Y, t.YMax, normal.Y) / shown.Texture.Height;
        return BlendedAlpha(shown.Texture, u, v) >= threshold;
    }

    private static Vector2 Map(HollowImage.Type type, Rect rect, Sprite sprite, float pixelsPerUnit, Vector2 l)
    {
        Rect s = sprite.Rect;
        if (type == HollowImage.Type.Simple)
            return new(l.X * s.Width / rect.Width, l.Y * s.Height / rect.Height);

        Vector4 b = sprite.Border;
        Vector4 a = ImageEffectRules.AdjustedBorders(b / pixelsPerUnit, rect);
        return new(
            MapAxis(type, l.X, rect.Width, s.Width, a.X, a.Z, b.X, b.Z, pixelsPerUnit),
            MapAxis(type, l.Y, rect.Height, s.Height, a.Y, a.W, b.Y, b.W, pixelsPerUnit)
        );
    }

    private static float MapAxis(
        HollowImage.Type type,
        float l,
        float size,
        float spriteSize,
        float lower,
        float upper,
        float borderLower,
        float borderUpper,
        float pixelsPerUnit
    )
    {
        if (l <= lower)
            return lower > 0 ? l / lower * borderLower : l;
        if (size - l <= upper)
            return spriteSize - (upper > 0 ? (size - l) / upper * borderUpper : size - l);
        if (type == HollowImage.Type.Sliced)
        {
            float share = (l - lower) / (size - upper - lower);
            return borderLower + share * (spriteSize - borderUpper - borderLower);
        }
        float span = spriteSize - borderLower - borderUpper;
        return borderLower + Repeat((l - lower) * pixelsPerUnit, span);
    }

    // The remainder kept between none and the span.
    private static float Repeat(float value, float span) => value - MathF.Floor(value / span) * span;

    private static float Lerp(float from, float to, float share) => from + (to - from) * Math.Clamp(share, 0, 1);

    /// <summary>The alpha blended from the four texels around a point in 0..1 of the texture, edges held.</summary>
    public static float BlendedAlpha(Texture texture, float u, float v)
    {
        float x = u * texture.Width - 0.5f,
            y = v * texture.Height - 0.5f;
        int x0 = (int)MathF.Floor(x),
            y0 = (int)MathF.Floor(y);
        float fx = x - x0,
            fy = y - y0;
        float At(int i, int j) =>
            texture.Pixels[Math.Clamp(j, 0, texture.Height - 1) * texture.Width + Math.Clamp(i, 0, texture.Width - 1)].A
            / 255f;
        float bottom = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float top = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return bottom + (top - bottom) * fy;
    }
}
