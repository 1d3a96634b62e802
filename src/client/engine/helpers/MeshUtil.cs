using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes flat grids.</summary>
public static class MeshUtil
{
    private const string GridName = "BakeMeshObject";

    // The whole grid is made at once, so two numbers could otherwise ask for more memory than the machine has. Eight
    // million vertices are far beyond any ground that is drawn at a frame's pace, however long and thin its grid.
    private const long MostVertices = 1 << 23;

    /// <summary>Columns run along x and rows against z; the texture repeats <paramref name="u"/> by <paramref name="v"/> times.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative count, or more than 8,388,608 vertices.</exception>
    public static MeshRenderer GenerateMesh(Transform? root, int row, int col, float edge, float u, float v)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfNegative(col);
        if ((row + 1L) * (col + 1L) > MostVertices)
            throw new ArgumentOutOfRangeException(
                nameof(row),
                $"A grid of {row} by {col} cells has more than {MostVertices} vertices."
            );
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
