/*
 * Reads a JSON description that names a texture, copies that texture's pixels into a new one with
 * the described filter and repeat, and cuts sprites from the copy. Picture derives from Part, so
 * its own rectangle, pivot and border describe the main sprite just as each entry of Sprites
 * describes a named one. Every sprite passes through Checked before Load returns.
 */
namespace Lanes.Runtime;

/// <summary>Gives another texture its own sampling and sprite settings, and cuts named sprites out of it.</summary>
internal sealed class PictureKind : AssetKind
{
    public override string[] Suffixes => [".picture.json"];

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        Picture picture = source.Read<Picture>();
        Texture original = picture.Texture ?? throw source.Error("texture: a picture must name one");
        var texture = new Texture(original.Width, original.Height)
        {
            Filter = picture.Filter,
            Repeats = picture.Repeats,
        };
        // The settings belong to a texture, so a copy is needed to leave the original's untouched.
        original.Pixels.CopyTo(texture.Pixels);
        return
        [
            texture,
            Checked(picture.Cut(texture, ""), "rect"),
            .. picture.Sprites.Select(part => Checked(part.Value.Cut(texture, part.Key), $"sprites.{part.Key}.rect")),
        ];

        // The field tells the author which entry to correct, such as "sprites.door.rect".
        Sprite Checked(Sprite sprite, string field) =>
            sprite.LiesInItsTexture
                ? sprite
                : throw source.Error(
                    $"{field}: {sprite.Rect} does not lie within the texture of {texture.Width} x {texture.Height} pixels"
                );
    }

    [Serializable]
    private class Part
    {
        /// <summary>
        /// Null stands for the whole texture, whose size is known only when Cut runs.
        /// </summary>
        public Rect? Rect { get; set; }
        public Vector2 Pivot { get; set; } = new(0.5f);
        public Vector4 Border { get; set; }
        public float PixelsPerUnit { get; set; } = 100;

        public Sprite Cut(Texture texture, string name) =>
            new(texture, Rect ?? new Rect(0, 0, texture.Width, texture.Height))
            {
                Name = name,
                Pivot = Pivot,
                Border = Border,
                PixelsPerUnit = PixelsPerUnit,
            };
    }

    [Serializable]
    private sealed class Picture : Part
    {
        public Texture? Texture { get; set; }
        public TextureFilter Filter { get; set; } = TextureFilter.Smooth;
        public bool Repeats { get; set; }
        public Dictionary<string, Part> Sprites { get; set; } = [];
    }
}
