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
