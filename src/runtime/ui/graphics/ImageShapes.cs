/*
 * Lays a picture over a rectangle by appending coloured, textured quads or triangles to a mesh.
 * Sliced and tiled drawing pair each cell of a position grid with the same cell of a texture grid.
 * A partial fill goes to AddBar, which cuts a strip, or to AddSweep, which builds a fan from the
 * centre and angles that Sweep.Of picks. Both apply the same shares to position and texture, so a
 * partial fill crops the picture instead of squeezing it.
 */
namespace Lanes.Runtime.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>The ways of laying a picture over a rectangle, for any graphic to use.</summary>
public static class ImageShapes
{
    private const int MostTilesPerSide = 100;

    extension(UIMesh mesh)
    {
        /// <summary>The nine cells, column by column.</summary>
        public void AddSliced(NineSlice grid, NineSlice uvs, Color32 color, bool fillCenter = true)
        {
            for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (fillCenter || (x, y) != (1, 1))
                    mesh.AddQuad(grid.Cell(x, y), uvs.Cell(x, y), color);
            }
        }

        /// <summary>Like sliced, but the middle row and column repeat at the tile's size instead of stretching.</summary>
        public void AddTiled(NineSlice grid, NineSlice uvs, Vector2 tile, Color32 color, bool fillCenter = true)
        {
            for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                Rect cell = grid.Cell(x, y);
                // Skipping empty cells also keeps the step below above zero, which the loops in
                // AddTiles need in order to end.
                if (cell.Width <= 0 || cell.Height <= 0 || (!fillCenter && (x, y) == (1, 1)))
                    continue;
                var step = new Vector2(
                    x == 1 && tile.X > 0 ? tile.X : cell.Width,
                    y == 1 && tile.Y > 0 ? tile.Y : cell.Height
                );
                // The lower bound on the step limits the number of quads: a cell 1000 wide with a
                // tile of 2 is laid in steps of 10, each showing the whole tile enlarged.
                AddTiles(mesh, cell, uvs.Cell(x, y), Vector2.Max(step, cell.Size / MostTilesPerSide), color);
            }
        }

        /// <summary>A share of the picture. For the meaning of <paramref name="origin"/> see <see cref="Image.FillOrigin"/>.</summary>
        public void AddFilled(
            Rect area,
            Rect uv,
            Color32 color,
            FillMethod method,
            int origin,
            float amount,
            bool clockwise
        )
        {
            if (amount <= 0)
                return;
            if (amount >= 1)
                mesh.AddQuad(area, uv, color);
            else if (method is FillMethod.Horizontal or FillMethod.Vertical)
                AddBar(mesh, area, uv, color, method == FillMethod.Horizontal ? 0 : 1, origin == 1, amount);
            else
                AddSweep(mesh, area, uv, color, Sweep.Of(method, origin & 3), amount, clockwise);
        }
    }

    /// <summary>The largest part of an area that has the picture's proportions, placed by the pivot.</summary>
    public static Rect FitAspect(Rect area, Vector2 picture, Vector2 pivot)
    {
        // The tighter side decides the scale: a 50 by 50 picture in a 200 by 100 area grows by 2,
        // not 4, and a pivot of 0.5 leaves 50 free on either side.
        Vector2 size = picture * Math.Min(area.Width / picture.X, area.Height / picture.Y);
        return new Rect(area.Min + (area.Size - size) * pivot, size);
    }

    private static void AddTiles(UIMesh mesh, Rect cell, Rect uv, Vector2 step, Color32 color)
    {
        for (float x = 0; x < cell.Width; x += step.X)
        for (float y = 0; y < cell.Height; y += step.Y)
        {
            Vector2 min = cell.Min + new Vector2(x, y);
            // The last tile is cut at the cell's edge and its texture by the same share: a width
            // of 25 with a step of 10 gives 10, 10 and 5, the last showing half the tile.
            Vector2 max = Vector2.Min(min + step, cell.Max);
            mesh.AddQuad(min, max, uv.Min, uv.Min + uv.Size * (max - min) / step, color);
        }
    }

    private static void AddBar(UIMesh mesh, Rect area, Rect uv, Color32 color, int axis, bool fromEnd, float amount)
    {
        Vector2 from = Vector2.Zero.WithElement(axis, fromEnd ? 1 - amount : 0);
        Vector2 to = Vector2.One.WithElement(axis, fromEnd ? 1 : amount);
        mesh.AddQuad(
            area.Min + area.Size * from,
            area.Min + area.Size * to,
            uv.Min + uv.Size * from,
            uv.Min + uv.Size * to,
            color
        );
    }

    // A fan round the centre with a spoke at every eighth of a turn, which is where the corners lie.
    private static void AddSweep(
        UIMesh mesh,
        Rect area,
        Rect uv,
        Color32 color,
        Sweep sweep,
        float amount,
        bool clockwise
    )
    {
        float eighths = sweep.Eighths * amount;
        int center = AddPoint(sweep.Center);
        // Runs one spoke past the whole eighths, so that the last lands on the exact end: 2.4
        // eighths give spokes at 0, 1, 2 and 2.4.
        for (int spoke = 0; spoke < eighths + 1; spoke++)
        {
            float travelled = Math.Min(spoke, eighths);
            (float sin, float cos) = float.SinCosPi(
                (sweep.Start + (clockwise ? travelled : sweep.Eighths - travelled)) / 4
            );
            // Dividing by the larger component moves the tip from a circle onto a square, so a
            // diagonal spoke becomes (1, 1) and meets the corner.
            int tip = AddPoint(
                sweep.Center + new Vector2(sin, cos) / Math.Max(Math.Abs(sin), Math.Abs(cos)) * sweep.Reach
            );
            if (spoke > 0)
                mesh.AddTriangle(center, tip - 1, tip);
        }

        int AddPoint(Vector2 share) =>
            mesh.AddVertex(new UIVertex(area.Min + area.Size * share, uv.Min + uv.Size * share, color));
    }

    /// <summary>A turn inside the unit square, in eighths clockwise from straight up.</summary>
    private readonly record struct Sweep(Vector2 Center, int Start, int Eighths)
    {
        /// <summary>
        /// The distance from the centre to the farther side on each axis: (0.5, 1) for a centre at
        /// the middle of the bottom edge.
        /// </summary>
        public Vector2 Reach => Vector2.Max(Center, Vector2.One - Center);

        public static Sweep Of(FillMethod method, int origin) =>
            method switch
            {
                FillMethod.Radial90 => new(new Vector2(origin / 2, origin is 1 or 2 ? 1 : 0), 2 * origin, 2),
                FillMethod.Radial180 => new(
                    origin % 2 == 0 ? new Vector2(0.5f, origin / 2) : new Vector2(origin / 2, 0.5f),
                    2 * origin - 2,
                    4
                ),
                _ => new(new Vector2(0.5f), 4 - 2 * origin, 8),
            };
    }
}
