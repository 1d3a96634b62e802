namespace Lanes.Runtime;

// The commands that make landscape. Their irregularity comes from a fixed sequence, so a file always gives one mesh.
internal sealed partial class Modeller
{
    private const float CliffDepth = 2.2f;

    private readonly List<(Vector2 From, Vector2 To, float Top)> _covers = [];
    private long _coverTests;
    private uint _noise = 0x9E3779B9;

    private bool RunLand(ShapeCommand command)
    {
        switch (command.Verb)
        {
            case "ground" or "paving":
                Ground(command, faceted: command.Verb == "ground");
                return true;
            case "road":
                Road(command.Number(0), command.Number(1), command.Number(2), command.Number(3), command.Times(4));
                return true;
            case "cliff":
                Cliff(command.Number(0), command.Number(1), command.Number(2), command.Times(3));
                return true;
            case "covered":
                // Where other land stands over the rectangle, its level top and walls hide what lies below it.
                Vector2 from = new(command.Number(0), command.Number(1));
                Vector2 to = new(command.Number(2), command.Number(3));
                _covers.Add((Vector2.Min(from, to), Vector2.Max(from, to), command.Number(4)));
                return true;
            case "scatter":
                for (int i = 0; i < command.Times(1); i++)
                {
                    // One to each slice of the strip, so that they neither clump nor leave long gaps.
                    float x = float.Lerp(command.Number(2), command.Number(4), (i + Between(0, 1)) / command.Times(1));
                    var foot = new Vector3(x, 0, Between(command.Number(3), command.Number(5)));
                    Include(command, Placing(foot, new Vector3(0, Between(0, 360), 0), Between(0.75f, 1.2f)));
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>A level patch of tiles in varying shades. Faceted ones are cut into uneven triangles.</summary>
    private void Ground(ShapeCommand command, bool faceted)
    {
        var from = new Vector3(command.Number(0), command.Number(4), command.Number(1));
        (int columns, int rows, float variety) = (command.Times(5), command.Times(6), command.Number(7));
        var tile = new Vector3((command.Number(2) - from.X) / columns, 0, (command.Number(3) - from.Z) / rows);

        var corners = new Vector3[columns + 1, rows + 1];
        for (int x = 0; x <= columns; x++)
        {
            for (int z = 0; z <= rows; z++)
            {
                float play = faceted && x % columns != 0 && z % rows != 0 ? 0.3f : 0;
                corners[x, z] = from + tile * new Vector3(x + Between(-play, play), 0, z + Between(-play, play));
            }
        }

        for (int x = 0; x < columns; x++)
        {
            for (int z = 0; z < rows; z++)
            {
                Vector3[] quad = [corners[x, z], corners[x, z + 1], corners[x + 1, z + 1], corners[x + 1, z]];
                if (faceted)
                    Facets(quad, variety);
                else
                    Shaded(quad, variety);
            }
        }
    }

    /// <summary>A strip along x with ragged edges, straight where it meets the next piece.</summary>
    private void Road(float fromX, float toX, float height, float halfWidth, int segments)
    {
        const int lanes = 4;
        Vector3[] Across(int step)
        {
            float play = step % segments == 0 ? 0 : 0.55f;
            float x = float.Lerp(fromX, toX, (float)step / segments);
            return
            [
                .. Enumerable
                    .Range(0, lanes + 1)
                    .Select(edge => new Vector3(
                        x + Between(-play, play),
                        height,
                        halfWidth * (2f * edge / lanes - 1) + Between(-play, play)
                    )),
            ];
        }
        Strip(segments, Across, variety: 0.03f);
    }

    /// <summary>A rock face that falls from the level ground's edge and looks toward -z.</summary>
    private void Cliff(float fromX, float toX, float z, int segments)
    {
        Vector3[] Across(int step)
        {
            float play = step % segments == 0 ? 0 : 0.35f;
            float x = float.Lerp(fromX, toX, (float)step / segments);
            return
            [
                new(x, -CliffDepth, z - 0.9f + Between(-play, play)),
                new(x + Between(-play, play), -0.7f + Between(-play, play), z - 0.55f + Between(-play, play)),
                new(x, 0, z),
            ];
        }
        Strip(segments, Across, variety: 0.08f);
    }

    private void Strip(int segments, Func<int, Vector3[]> across, float variety)
    {
        Vector3[] left = across(0);
        for (int step = 1; step <= segments; step++)
        {
            Vector3[] right = across(step);
            for (int i = 1; i < left.Length; i++)
                Facets([left[i - 1], left[i], right[i], right[i - 1]], variety);
            left = right;
        }
    }

    private void Facets(Vector3[] quad, float variety)
    {
        int first = Between(0, 1) < 0.5f ? 0 : 1;
        Shaded([quad[first], quad[first + 1], quad[first + 2]], variety);
        Shaded([quad[first], quad[first + 2], quad[(first + 3) % 4]], variety);
    }

    private void Shaded(Vector3[] corners, float variety)
    {
        Color paint = _brush.Color;
        float shade = 1 + Between(-variety, variety);
        if (IsCovered(corners))
            return;
        _brush.Color = new Color(paint.R * shade, paint.G * shade, paint.B * shade, paint.A);
        _brush.Face(corners);
        _brush.Color = paint;
    }

    /// <summary>
    /// Whether a face lies wholly within a covered rectangle and below its top, where nothing can see it. It still takes
    /// its shade from the sequence, so that the faces that are kept come out as they would without the cover.
    /// </summary>
    private bool IsCovered(Vector3[] corners)
    {
        if ((_coverTests += _covers.Count) > MostCoverTests)
            throw _running!.Error($"the model tests its faces against its covers more than {MostCoverTests} times");
        foreach ((Vector2 from, Vector2 to, float top) in _covers)
        {
            bool within = true;
            foreach (Vector3 corner in corners)
            {
                Vector3 placed = Vector3.Transform(corner, _brush.Placement);
                within &=
                    placed.Y < top && placed.X > from.X && placed.X < to.X && placed.Z > from.Y && placed.Z < to.Y;
            }
            if (within)
                return true;
        }
        return false;
    }

    private float Between(float least, float most)
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return float.Lerp(least, most, (_noise >> 8) / (float)(1 << 24));
    }
}
