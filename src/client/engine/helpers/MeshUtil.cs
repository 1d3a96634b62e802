using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes flat grids.</summary>
public static class MeshUtil
{
    private const string GridName = "BakeMeshObject";

    // The whole grid is made at once, so two numbers could otherwise ask for more memory than the machine has. A
    // thousand cells a side is far beyond any ground that is drawn at a frame's pace.
    private const int MostCellsPerSide = 1024;

    /// <summary>Columns run along x and rows against z; the texture repeats <paramref name="u"/> by <paramref name="v"/> times.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More than 1024 rows or columns.</exception>
    public static MeshRenderer GenerateMesh(Transform? root, int row, int col, float edge, float u, float v)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(row, MostCellsPerSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(col, MostCellsPerSide);
        var mesh = new Mesh { Name = GridName };
        for (int i = 0; i <= row; i++)
        for (int j = 0; j <= col; j++)
            mesh.AddVertex(
                new Vertex(new Vector3(j, 0, -i) * edge, new Vector2(j * u / col, i * v / row), Color.White)
            );

        for (int i = 0; i < row; i++)
        for (int j = 0; j < col; j++)
        {
            int upper = i * (col + 1) + j;
            int lower = upper + col + 1;
            mesh.AddTriangles([upper, upper + 1, lower, upper + 1, lower + 1, lower]);
        }

        var holder = new SceneObject(GridName).AddComponent<MeshRenderer>();
        holder.Transform.ResetParent(root);
        holder.Mesh = mesh;
        return holder;
    }
}
