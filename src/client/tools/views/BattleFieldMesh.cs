/*
 * Draws debug shapes from the running battle's lane maps. OnStart looks the battle up once and
 * turns each lane's map into grid edges, which stay as they are from then on. While the component
 * is enabled it is registered with Graphics, whose passes reach Draw; there the obstacles are
 * gathered afresh, so that a change in the cells or blocks shows.
 */
using BattleManager;
using Lanes.Runtime;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>
/// Shows how the local battle sees its lanes: the grid in blue, cells that are blocked or held in black, and standing
/// obstacles in red. Add it once the battle runs; a lane that comes later is not shown.
/// </summary>
public sealed class BattleFieldMesh : Component, IDrawSource
{
    private const string WireShader = "Game/Debug/Wire";
    private const float HeldCellShare = 0.8f;
    private const float BlockHeight = 2;

    private static readonly Color GridColor = new(0.1f, 0.1f, 1);

    /// <summary>
    /// Keyed by the lane's index in Lines. A lane without a map in OnStart gets no key, and Draw
    /// then passes over its obstacles.
    /// </summary>
    private readonly Dictionary<int, Mesh> _meshes = [];
    private readonly WireMesh _grids = new(lineWidth: 0.035f);
    private readonly WireMesh _obstacles = new(lineWidth: 0.08f);
    private Battle? _battle;

    // A held cell lies under the unit that holds it.
    private Material SeeThrough => field ??= Shader.Find(WireShader) is { } shader ? new(shader) : Material.Default;

    /// <summary>
    /// Empty until OnStart has found a battle, so an earlier Draw has no lanes to go through.
    /// </summary>
    private IReadOnlyList<BaseLine> Lines => _battle?.BattleManage.GetAllLines() ?? [];

    public void Draw(DrawPass pass)
    {
        // Two missing cameras would compare equal, so null is ruled out first.
        if (pass.Camera is null || pass.Camera != Camera.Main)
            return;

        // Without this, boxes from earlier passes would pile up and still mark cells that have
        // come free.
        _obstacles.Clear();
        for (int i = 0; i < Lines.Count; i++)
        {
            if (_meshes.ContainsKey(i))
                AddObstacles(Lines[i].LineMap);
        }
        _grids.Draw(pass, Material.Default);
        _obstacles.Draw(pass, SeeThrough);
    }

    /// <summary>Two triangles for each cell, row by row.</summary>
    internal static Mesh GridOf(Map map)
    {
        var mesh = new Mesh();
        // A row has one corner more than it has cells. A map 2 wide and 1 high has stride 3 and 6
        // corners; k = 4 is column 1 of row 1.
        int stride = map.Width + 1;
        for (int k = 0; k < stride * (map.Height + 1); k++)
        {
            Vector3 corner = InScene(map.Pos) + map.GridSize * new Vector3(k % stride, 0, k / stride);
            mesh.AddVertex(new Vertex { Position = corner, Normal = Vector3.UnitZ });
        }

        for (int row = 0; row < map.Height; row++)
        for (int column = 0; column < map.Width; column++)
        {
            // With stride 3, column 1 of row 0 gives c = 1 and the triangles 1, 2, 5 and 1, 5, 4.
            int c = row * stride + column;
            mesh.AddTriangles([c, c + 1, c + stride + 1, c, c + stride + 1, c + stride]);
        }
        return mesh;
    }

    protected override void OnStart()
    {
        _battle = BattleField.Instance?.Battle;
        foreach (var (i, line) in Lines.Index())
        {
            if (line.LineMap is { } map)
                _grids.AddEdges(_meshes[i] = GridOf(map), GridColor);
        }
    }

    protected override void OnEnabled() => Graphics.Add(this);

    protected override void OnDisabled() => Graphics.Remove(this);

    protected override void OnDestroyed()
    {
        _grids.Destroy();
        _obstacles.Destroy();
    }

    private void AddObstacles(Map map)
    {
        foreach (GridNode cell in map.Grids)
        {
            if (!cell.Walkable)
                _obstacles.AddBox(InScene(cell.Position), new Vector3(map.GridSize * HeldCellShare), Color.Black);
        }

        foreach (MapBlock block in map.Blocks)
        {
            var (min, max) = (InScene(block.aabb.Bounds[0]), InScene(block.aabb.Bounds[1]));
            // Only X and Z keep the block's extent. Bounds from Y 0 to 4 give a box from 1 to 3,
            // around their middle.
            _obstacles.AddBox((min + max) / 2, (max - min) with { Y = BlockHeight }, Color.Red);
        }
    }

    private static Vector3 InScene(BattleManager.Vector3 point) => new(point.X, point.Y, point.Z);
}
