using System.Text;

namespace Lanes.Runtime;

/// <summary>A tree of objects that never wakes and is there to be copied.</summary>
public sealed class Template : Asset
{
    private Template(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>Reads a template from text; the assets that it names come from the open bundles or are built in.</summary>
    public static Template Parse(string json, string name = "template", AssetResolver? resolver = null) =>
        (Template)new AssetSource(name + TemplateKind.Suffix, Encoding.UTF8.GetBytes(json), resolver).Load()[0];

    public SceneObject Instantiate(Transform? parent = null) => Root.Instantiate(parent);

    protected override void OnDestroyed() => Root.DestroyNow();

    private sealed class TemplateKind : AssetKind
    {
        public const string Suffix = ".template.json";

        public override string[] Suffixes => [Suffix];

        public override IEnumerable<Asset> Load(AssetSource source) => [new Template(TreeReader.Read(source))];
    }
}
