/*
 * Offers five simple meshes as built-in assets, each built by a MeshBuilder when its function is
 * called, and loads nothing from files.
 */
namespace Lanes.Runtime;

/// <summary>White meshes that are always there. Each fills a unit cube around the origin; the quad faces -z.</summary>
internal sealed class PlainMeshes : AssetKind
{
    /// <summary>
    /// The ball halves this for its other count: 12 and 6.
    /// </summary>
    private const int Sides = 12;

    public override string[] Suffixes => [];

    public override IEnumerable<(string Name, Func<Asset> Make)> BuiltIns =>
        [
            Plain("box", mesh => mesh.Box(Vector3.Zero, Vector3.One)),
            Plain("ball", mesh => mesh.Ball(Vector3.Zero, new Vector3(0.5f), Sides, Sides / 2)),
            Plain("cylinder", mesh => mesh.Cylinder(-Vector3.UnitY / 2, Vector3.UnitY / 2, 0.5f, 0.5f, Sides)),
            Plain("cone", mesh => mesh.Cylinder(-Vector3.UnitY / 2, Vector3.UnitY / 2, 0.5f, 0, Sides)),
            Plain("quad", mesh => mesh.Quad(Vector3.Zero, Vector3.UnitX, Vector3.UnitY)),
        ];

    public override IEnumerable<Asset> Load(AssetSource source) => [];

    /// <summary>
    /// Each call of the returned function starts a new builder, so it makes a separate mesh.
    /// </summary>
    private static (string, Func<Asset>) Plain(string name, Func<MeshBuilder, MeshBuilder> model) =>
        (name, () => model(new MeshBuilder(name)).Mesh);
}
