using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>Which of the ground's triangles are drawn without the fog, and how the split follows the fog's map.</summary>
public sealed class ClearGroundTests : IDisposable
{
    private const int Cells = 8;
    private static readonly Color32 AlwaysLit = new(255, 255, 0, 255);
    private static readonly Color32 Fogged = new(250, 255, 255, 255);

    private readonly int _level = Quality.Level;
    private readonly Shader _clear = Shader.Parse(
        "shader Clear\n[vertex]\nvoid main() { gl_Position = project(worldPosition()); }\n[fragment]\nvoid main() { pixel = vec4(1.0); }",
        "clear.shader"
    );
    private readonly Shader _even = Shader.Parse(
        "shader Even\n[vertex]\nvoid main() { gl_Position = project(worldPosition()); }\n[fragment]\nvoid main() { pixel = vec4(0.5); }",
        "even.shader"
    );
    private readonly Texture _map = new(Cells, Cells);
    private readonly DrawPass _pass = new();
    private readonly Mesh _strip = MakeStrip();

    // A cell of the map is a unit of the world, x across and z up.
    private readonly Matrix4x4 _toCells = Matrix4x4.CreateScale(1f / Cells, 1, 1f / Cells);

    public ClearGroundTests()
    {
        Quality.Level = 3;
        _map.Pixels.Fill(AlwaysLit);
    }

    [Fact]
    public void The_split_is_made_again_only_when_the_fog_changes_where_it_matters()
    {
        using var ground = new ClearGround(_clear);
        DrawItem strip = Strip(Matrix4x4.Identity);
        ground.Read(_map, _toCells);
        Assert.Equal(new StandIn(_clear), ground.StandInFor(_pass, strip));

        _map.Pixels[3 * Cells + 7] = Fogged;
        ground.Read(_map, _toCells);
        TriangleSplit split = ground.StandInFor(_pass, strip)!.Value.Split!;
        int version = split.Version;
        // A square's pixels read the cells of its own column and of the next on each side, so fog in the last column
        // reaches the last two squares: the six before them, twelve triangles, stay clear.
        Assert.Equal(SquaresOfTheStrip(0, 6), StandingIn(split));

        // The same map, and a change of green only, which leaves the fog nothing where it was nothing.
        ground.Read(_map, _toCells);
        _map.Pixels[3 * Cells + 1] = AlwaysLit with { G = 200 };
        ground.Read(_map, _toCells);
        Assert.Same(split, ground.StandInFor(_pass, strip)!.Value.Split);
        Assert.Equal(version, split.Version);

        _map.Pixels[3 * Cells + 3] = Fogged;
        ground.Read(_map, _toCells);
        Assert.Same(split, ground.StandInFor(_pass, strip)!.Value.Split);
        Assert.True(split.Version > version);
        Assert.Equal([.. SquaresOfTheStrip(0, 2), .. SquaresOfTheStrip(5, 6)], StandingIn(split));

        // Fog that none of its triangles reads partitions them again, into the same split.
        version = split.Version;
        _map.Pixels[7 * Cells] = Fogged;
        ground.Read(_map, _toCells);
        Assert.Same(split, ground.StandInFor(_pass, strip)!.Value.Split);
        Assert.Equal(version, split.Version);

        // Fog everywhere about it, and then none again.
        _map.Pixels.Fill(Fogged);
        ground.Read(_map, _toCells);
        Assert.Null(ground.StandInFor(_pass, strip));
        _map.Pixels.Fill(AlwaysLit);
        ground.Read(_map, _toCells);
        Assert.Equal(new StandIn(_clear), ground.StandInFor(_pass, strip));
    }

    [Fact]
    public void Triangles_under_fog_that_is_alike_in_every_cell_they_read_are_the_second_stand_ins()
    {
        using var ground = new ClearGround(_clear, _even);
        DrawItem strip = Strip(Matrix4x4.Identity);
        TriangleSplit? Split()
        {
            ground.Read(_map, _toCells);
            return ground.StandInFor(_pass, strip)?.Split;
        }
        _map.Pixels.Fill(Fogged);
        TriangleSplit split = Split()!;
        Assert.Equal(new StandIn(_clear, split, _even), ground.StandInFor(_pass, strip));
        Assert.Equal((0, 0), (split.StandInCount, split.RestCount));
        Assert.Equal(SquaresOfTheStrip(0, 8), Even(split));

        // A square reads its own column and the next on each side, and rows 1 to 5: another green in the last column
        // leaves the last two squares to the fog's own reads, and so does one in row 1 the first two.
        _map.Pixels[3 * Cells + 7] = Fogged with
        {
            G = 232,
        };
        Assert.Same(split, Split());
        Assert.Equal(0, split.StandInCount);
        Assert.Equal(SquaresOfTheStrip(0, 6), Even(split));
        _map.Pixels[Cells] = Fogged with { G = 232 };
        Assert.Same(split, Split());
        Assert.Equal(SquaresOfTheStrip(2, 6), Even(split));
        Assert.Equal([.. SquaresOfTheStrip(0, 2), .. SquaresOfTheStrip(6, 8)], Rest(split));

        // A cell that none of them reads partitions them again, into the same split.
        int version = split.Version;
        _map.Pixels[7 * Cells + 4] = AlwaysLit;
        Assert.Same(split, Split());
        Assert.Equal(version, split.Version);

        // Clear ground beside even fog, each to its stand-in, and the squares that read both to the fog's own reads.
        _map.Pixels.Fill(Fogged);
        for (int row = 0; row < Cells; row++)
            _map.Pixels.Slice(row * Cells, 3).Fill(AlwaysLit);
        Assert.Same(split, Split());
        Assert.Equal(SquaresOfTheStrip(0, 2), StandingIn(split));
        Assert.Equal(SquaresOfTheStrip(4, 8), Even(split));
        Assert.Equal(SquaresOfTheStrip(2, 4), Rest(split));

        // Rows of the fog and rows of light across every square: no cell alike in all that any of them reads.
        _map.Pixels.Fill(Fogged);
        _map.Pixels.Slice(0, 3 * Cells).Fill(AlwaysLit);
        Assert.Null(Split());
    }

    [Fact]
    public void Pieces_beyond_the_cap_get_no_stand_in_and_those_before_keep_their_splits()
    {
        using var ground = new ClearGround(_clear);
        _map.Pixels[3 * Cells + 7] = Fogged;
        ground.Read(_map, _toCells);
        TriangleSplit[] splits =
        [
            .. Enumerable
                .Range(0, 256)
                .Select(i => ground.StandInFor(_pass, Strip(Matrix4x4.CreateTranslation(0, i, 0)))!.Value.Split!),
        ];

        Assert.Null(ground.StandInFor(_pass, Strip(Matrix4x4.CreateTranslation(0, 256, 0))));
        Assert.All(splits, split => Assert.False(split.IsDestroyed));
        Assert.Same(splits[0], ground.StandInFor(_pass, Strip(Matrix4x4.Identity))!.Value.Split);
    }

    [Fact]
    public void Smoothed_edges_on_the_screen_read_the_fog_everywhere()
    {
        using var ground = new ClearGround(_clear);
        ground.Read(_map, _toCells);
        Quality.Level = Quality.HighestLevel;

        Assert.Null(ground.StandInFor(_pass, Strip(Matrix4x4.Identity)));
    }

    public void Dispose()
    {
        Quality.Level = _level;
        _map.DestroyNow();
    }

    private DrawItem Strip(Matrix4x4 world) => new(_strip, Material.Default, world);

    // The indices of the squares from the first to before the end, two triangles each.
    private int[] SquaresOfTheStrip(int first, int end) => _strip.Indices[(first * 6)..(end * 6)].ToArray();

    private static int[] StandingIn(TriangleSplit split) => split.Indices[..split.StandInCount].ToArray();

    private static int[] Even(TriangleSplit split) =>
        split.Indices.Slice(split.StandInCount, split.SecondCount).ToArray();

    private static int[] Rest(TriangleSplit split) =>
        split.Indices[(split.StandInCount + split.SecondCount)..].ToArray();

    /// <summary>A row of eight squares along x, in the fourth row of cells, two triangles each.</summary>
    private static Mesh MakeStrip()
    {
        var mesh = new Mesh();
        var vertices = new List<Vertex>();
        var indices = new List<int>();
        for (int x = 0; x < Cells; x++)
        {
            int first = vertices.Count;
            foreach ((float dx, float dz) in new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) })
                vertices.Add(new Vertex { Position = new Vector3(x + dx, 0, 3 + dz) });
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        mesh.Set([.. vertices], [.. indices]);
        return mesh;
    }
}
