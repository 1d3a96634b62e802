namespace Lanes.Runtime;

/// <summary>A shader goes by the name in its first line, whatever its file is called.</summary>
internal sealed class ShaderKind : AssetKind
{
    public override string[] Suffixes => [".shader"];

    public override IEnumerable<(string Name, Func<Asset> Make)> BuiltIns =>
        Shader.BuiltInNames.Select(name => (name, (Func<Asset>)(() => Shader.BuiltIn(name))));

    public override IEnumerable<Asset> Load(AssetSource source) =>
        [Shader.Parse(source.Text, source.Path, piece => source.Find<TextAsset>(piece).Text)];
}
