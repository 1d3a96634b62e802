using System.Text.Json;

namespace Lanes.Runtime.UI;

/// <summary>A sprite's place on its page, in pixels from the bottom left, and its borders.</summary>
public sealed record AtlasSprite(string Name, int X, int Y, int Width, int Height, float[] Border, float PixelsPerUnit);

public sealed record AtlasPage(byte[] Png, AtlasSprite[] Sprites);

/// <summary>Sprites that share textures, so that they can share draws. The builder makes one of each folder's drawings.</summary>
public sealed class SpriteAtlasKind : AssetKind
{
    public const string Suffix = ".atlas";

    public override string[] Suffixes => [Suffix];

    public static byte[] Write(AtlasPage[] pages) => JsonSerializer.SerializeToUtf8Bytes(pages);

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        AtlasPage[] pages = JsonSerializer.Deserialize<AtlasPage[]>(source.Bytes) ?? [];
        foreach ((int number, AtlasPage page) in pages.Index())
        {
            Texture texture = Texture.Decode(page.Png) ?? throw source.Error($"page {number} is damaged");
            texture.Name = $"{source.Name}_page{number}";
            yield return texture;
            foreach (AtlasSprite sprite in page.Sprites)
            {
                var cut = new Sprite(texture, new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height))
                {
                    Name = sprite.Name,
                    Border = new Vector4(sprite.Border),
                    PixelsPerUnit = sprite.PixelsPerUnit,
                };
                yield return cut.LiesInItsTexture
                    ? cut
                    : throw source.Error($"page {number}: the sprite {sprite.Name} does not lie within the page");
            }
        }
    }
}
