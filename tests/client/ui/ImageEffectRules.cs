using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// The meshes of the picture effects as their rules describe them, written out on their own: the edge light's band, the
/// hollow image's frame and nine-slice ring, the three-colour gradient, the outline's widened texture coordinates and
/// the radar chart's corners.
/// </summary>
internal static class ImageEffectRules
{
    public readonly record struct Vertex(Vector2 Position, Vector2 Uv);

    public sealed record Shape(List<Vertex> Vertices, List<int> Triangles);

    /// <summary>The band of light outside a rectangle whose origin is its pivot.</summary>
    public static Shape EdgeLight(Rect rect, float widthRatio, float bevelRatio, int segments, bool cut)
    {
        float x0 = rect.X,
            y0 = rect.Y,
            x1 = rect.X + rect.Width,
            y1 = rect.Y + rect.Height;
        float m = MathF.Min(MathF.Abs(x0), MathF.Abs(y0));
        float w = 2 * m * widthRatio;
        List<Vertex> vertices = [];
        List<int> triangles = [];
        if (segments == 0)
        {
            Vector2[] inner = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
            for (int i = 0; i < 4; i++)
                vertices.Add(new(inner[i], new(0.25f * i, 0)));
            for (int i = 0; i < 4; i++)
                vertices.Add(new(inner[i] + w * new Vector2(Sign(inner[i].X), Sign(inner[i].Y)), new(0.25f * i, 1)));
            vertices.Add(new(new(x0, y0), new(1, 0)));
            vertices.Add(new(vertices[4].Position, new(1, 1)));
            triangles.AddRange([4, 5, 1, 1, 0, 4, 5, 6, 2, 2, 1, 5, 6, 7, 3, 3, 2, 6, 7, 9, 8, 8, 3, 7]);
            return new(vertices, triangles);
        }

        int n = segments;
        float r = 2 * m * bevelRatio;
        float perimeter = 4 * (MathF.Abs(x0) + MathF.Abs(y0));
        float cs = 2 * r / perimeter,
            ls = (2 * MathF.Abs(y0) - 2 * r) / perimeter,
            ts = (2 * MathF.Abs(x0) - 2 * r) / perimeter;
        var centre = new Vector2(x0 + r, y0 + r);
        List<Vector2> inners = [],
            outers = [];
        List<float> us = [];
        float step = 1.5707964f / n;
        for (int i = 0; i <= n; i++)
        {
            float a = step * i;
            var (sin, cos) = (MathF.Sin(a), MathF.Cos(a));
            inners.Add(centre + new Vector2(-r * sin, -r * cos));
            outers.Add(
                cut
                    ? centre + new Vector2(-w / MathF.Sqrt(2) - r * sin, -w / MathF.Sqrt(2) - r * cos)
                    : centre + new Vector2(-(r + w) * sin, -(r + w) * cos)
            );
            us.Add(cs * i / n);
        }
        (Func<int, int> index, Vector2 mirror, float shift)[] corners =
        [
            (j => n - j, new(1, -1), cs + ls),
            (j => j, new(-1, -1), 2 * cs + ls + ts),
            (j => n - j, new(-1, 1), 3 * cs + 2 * ls + ts),
        ];
        foreach (var (index, mirror, shift) in corners)
            for (int j = 0; j <= n; j++)
            {
                inners.Add(inners[index(j)] * mirror);
                outers.Add(outers[index(j)] * mirror);
                us.Add(us[j] + shift);
            }
        for (int i = 0; i < inners.Count; i++)
            vertices.Add(new(inners[i], new(us[i], 0)));
        vertices.Add(new(inners[0], new(1, 0)));
        outers.Add(outers[0]);
        us.Add(1);
        for (int i = 0; i < outers.Count; i++)
            vertices.Add(new(outers[i], new(us[i], 1)));
        int first = 4 * n + 5;
        for (int i = 0; i <= 4 * n + 3; i++)
            triangles.AddRange([first + i, first + i + 1, i + 1, i + 1, i, first + i]);
        return new(vertices, triangles);
    }

    /// <summary>
    /// A hollow image of the given type, or null when it draws the plain quad over the rectangle. The sprite's inner
    /// rectangle is its own inside its borders.
    /// </summary>
    public static Shape? Hollow(HollowImage.Type type, Rect rect, Vector2 pivot, Sprite sprite, bool preserveAspect)
    {
        Vector4 border = sprite.Border;
        if (type == HollowImage.Type.Simple || border == default)
            return null;
        float ppu = sprite.PixelsPerUnit / Canvas.SpritePixelsPerUnit;
        float tw = sprite.Texture.Width,
            th = sprite.Texture.Height;
        Rect s = sprite.Rect;
        var outer = new Vector4(s.X / tw, s.Y / th, (s.X + s.Width) / tw, (s.Y + s.Height) / th);
        var inner = new Vector4(
            (s.X + border.X) / tw,
            (s.Y + border.Y) / th,
            (s.X + s.Width - border.Z) / tw,
            (s.Y + s.Height - border.W) / th
        );
        List<Vertex> vertices = [];
        List<int> triangles = [];
        if (type == HollowImage.Type.Sliced)
        {
            Vector4 a = AdjustedBorders(border / ppu, rect);
            float[] xs = [0, a.X, rect.Width - a.Z, rect.Width];
            float[] ys = [0, a.Y, rect.Height - a.W, rect.Height];
            float[] uxs = [outer.X, inner.X, inner.Z, outer.Z];
            float[] uys = [outer.Y, inner.Y, inner.W, outer.W];
            for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if ((x, y) == (1, 1))
                    continue;
                int q = vertices.Count;
                Vector2 min = new(xs[x] + rect.X, ys[y] + rect.Y),
                    max = new(xs[x + 1] + rect.X, ys[y + 1] + rect.Y);
                Vector2 uvMin = new(uxs[x], uys[y]),
                    uvMax = new(uxs[x + 1], uys[y + 1]);
                vertices.Add(new(min, uvMin));
                vertices.Add(new(new(min.X, max.Y), new(uvMin.X, uvMax.Y)));
                vertices.Add(new(max, uvMax));
                vertices.Add(new(new(max.X, min.Y), new(uvMax.X, uvMin.Y)));
                triangles.AddRange([q, q + 1, q + 2, q + 2, q + 3, q]);
            }
            return new(vertices, triangles);
        }

        Rect d = preserveAspect ? Fitted(rect, s.Width / s.Height, pivot) : rect;
        float x0 = d.X,
            y0 = d.Y,
            x1 = d.X + d.Width,
            y1 = d.Y + d.Height;
        var (iL, iB, iR, iT) = (inner.X, inner.Y, inner.Z, inner.W);
        // Our reading: the inner edge is placed by the inner rectangle's shares of the sprite, not of its texture. The
        // two are the same for a sprite that fills its texture; for one in an atlas the texture's shares would put the
        // frame's inner edge anywhere, even across the pivot.
        var (sL, sB, sR, sT) = (
            (iL - outer.X) / (outer.Z - outer.X),
            (iB - outer.Y) / (outer.W - outer.Y),
            1 - (outer.Z - iR) / (outer.Z - outer.X),
            1 - (outer.W - iT) / (outer.W - outer.Y)
        );
        vertices.Add(new(new(x0, y0), new(outer.X, outer.Y)));
        vertices.Add(new(new(x0, y1), new(outer.X, outer.W)));
        vertices.Add(new(new(x1, y1), new(outer.Z, outer.W)));
        vertices.Add(new(new(x1, y0), new(outer.Z, outer.Y)));
        vertices.Add(new(new(x0 * (1 - 2 * sL), y0 * (1 - 2 * sB)), new(iL, iB)));
        vertices.Add(new(new(x0 * (1 - 2 * sL), 2 * y1 * (sT - 0.5f)), new(iL, iT)));
        vertices.Add(new(new(2 * x1 * (sR - 0.5f), 2 * y1 * (sT - 0.5f)), new(iR, iT)));
        vertices.Add(new(new(2 * x1 * (sR - 0.5f), y0 * (1 - 2 * sB)), new(iR, iB)));
        triangles.AddRange([0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4]);
        return new(vertices, triangles);
    }

    /// <summary>The rectangle fitted to an aspect ratio, kept at its pivot's place.</summary>
    public static Rect Fitted(Rect rect, float aspect, Vector2 pivot)
    {
        if (aspect > rect.Width / rect.Height)
        {
            float height = rect.Width / aspect;
            return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
        }
        float width = rect.Height * aspect;
        return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
    }

    /// <summary>Borders scaled down together on an axis where they are wider than the rectangle.</summary>
    public static Vector4 AdjustedBorders(Vector4 border, Rect rect)
    {
        float across = border.X + border.Z;
        if (rect.Width < across && across != 0)
            (border.X, border.Z) = (border.X * rect.Width / across, border.Z * rect.Width / across);
        float up = border.Y + border.W;
        if (rect.Height < up && up != 0)
            (border.Y, border.W) = (border.Y * rect.Height / up, border.W * rect.Height / up);
        return border;
    }

    public readonly record struct Painted(Vector2 Position, Vector2 Uv, Color32 Color);

    /// <summary>Each six of a triangle stream split at half height into twelve, in the order the triangles take them.</summary>
    public static List<Painted> Gradient(
        IReadOnlyList<Painted> stream,
        Color top,
        Color centre,
        Color bottom,
        bool multiply
    )
    {
        Color32 Paint(Color32 own, Color c) => multiply ? Multiply(own, c) : c;
        Painted Middle(Painted a, Painted b)
        {
            Color32 blend = new(
                (byte)((a.Color.R + b.Color.R) / 2),
                (byte)((a.Color.G + b.Color.G) / 2),
                (byte)((a.Color.B + b.Color.B) / 2),
                (byte)((a.Color.A + b.Color.A) / 2)
            );
            return new((a.Position + b.Position) / 2, (a.Uv + b.Uv) / 2, multiply ? Multiply(blend, centre) : centre);
        }
        List<Painted> result = [];
        for (int g = 0; g + 6 <= stream.Count; g += 6)
        {
            Painted t0 = stream[g] with { Color = Paint(stream[g].Color, top) };
            Painted t1 = stream[g + 1] with { Color = Paint(stream[g + 1].Color, top) };
            Painted b3 = stream[g + 3] with { Color = Paint(stream[g + 3].Color, bottom) };
            Painted b4 = stream[g + 4] with { Color = Paint(stream[g + 4].Color, bottom) };
            Painted ml = Middle(stream[g], stream[g + 4]),
                mr = Middle(stream[g + 1], stream[g + 2]);
            result.AddRange([t0, t1, mr, mr, ml, t0, ml, mr, b3, b3, b4, ml]);
        }
        return result;
    }

    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 256), (byte)(a.G * b.G / 256), (byte)(a.B * b.B / 256), (byte)(a.A * b.A / 256));

    /// <summary>The first texture coordinates of a stream widened round their centre by the outline's texels.</summary>
    public static List<Vector2> Widened(IReadOnlyList<Vector2> uvs, Vector2 texel, int width1, int width2)
    {
        float minU = 1,
            minV = 1,
            maxU = 0,
            maxV = 0;
        foreach (Vector2 uv in uvs)
            (minU, minV, maxU, maxV) = (
                MathF.Min(minU, uv.X),
                MathF.Min(minV, uv.Y),
                MathF.Max(maxU, uv.X),
                MathF.Max(maxV, uv.Y)
            );
        var centre = new Vector2((minU + maxU) * 0.5f, (minV + maxV) * 0.5f);
        Vector2 scale = texel * (width1 + width2) * 2 + Vector2.One;
        return [.. uvs.Select(uv => centre + (uv - centre) * scale)];
    }

    /// <summary>
    /// The value an axis takes: clamped to 0..1. A value that is no number counts as none, our reading where the rule
    /// would let it through and put a corner nowhere.
    /// </summary>
    public static float ChartValue(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);

    public static Vector2 ChartCorner(Vector2 axisEnd, float value) => axisEnd * (0.375f + 0.625f * value);

    private static float Sign(float value) => value >= 0 ? 1 : -1;
}
