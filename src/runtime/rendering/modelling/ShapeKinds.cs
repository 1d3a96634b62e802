namespace Lanes.Runtime;

/// <summary>A piece that models include.</summary>
internal sealed class ShapesKind : AssetKind
{
    public override string[] Suffixes => [".shapes"];

    public override IEnumerable<Asset> Load(AssetSource source) => [ShapeScript.Parse(source)];
}

/// <summary>A flat-shaded mesh, modelled by the commands of its file.</summary>
internal sealed class ModelKind : AssetKind
{
    public override string[] Suffixes => [".model"];

    public override IEnumerable<Asset> Load(AssetSource source) =>
        [new Modeller(source).Model(ShapeScript.Parse(source))];
}
