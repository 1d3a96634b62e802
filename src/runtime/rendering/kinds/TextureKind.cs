/*
 * Decodes PNG and JPEG files into a texture with a sprite over it, and offers a few plain textures
 * and sprites as built-ins.
 */
namespace Lanes.Runtime;

/// <summary>A picture file gives a texture and a sprite of the whole of it.</summary>
internal sealed class TextureKind : AssetKind
{
    public override string[] Suffixes => [".png", ".jpg"];

    /// <summary>
    /// A name may stand twice, once for a texture and once for a sprite, so a name alone does not
    /// identify an asset.
    /// </summary>
    public override IEnumerable<(string Name, Func<Asset> Make)> BuiltIns =>
        [
            ("white", () => Texture.White),
            ("white", () => new Sprite(Texture.White)),
            ("black", () => Texture.Black),
            ("spot", () => Texture.Spot),
            ("spot", () => new Sprite(Texture.Spot)),
        ];

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        Texture texture = Texture.Decode(source.Bytes) ?? throw source.Error("this is not a whole PNG or JPEG picture");
        return [texture, new Sprite(texture)];
    }
}
