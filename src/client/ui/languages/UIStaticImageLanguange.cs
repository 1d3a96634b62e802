using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>At its start, swaps Chinese pictures for the language's. One that has no variant is cleared.</summary>
public sealed class UIStaticImageLanguange : Component
{
    public Image[] replaceImgCom = [];
    public SpriteRenderer[] replaceSpriteRenCom = [];
    public string[] lastNameType = ["_en", "_cn", "_tw"];

    public string GetRidOfLast(string imgName) => LanguageVariants.BaseName(imgName, lastNameType);

    protected override void OnStart()
    {
        if (LanguageVariants.Language == LanguageType.SimplifiedChinese)
            return;
        // A template's slot may point at nothing, or at an object gone since: the others are swapped all the same.
        foreach (Image image in replaceImgCom)
        {
            if (image)
                image.Sprite = VariantOf(image.Sprite);
        }
        foreach (SpriteRenderer renderer in replaceSpriteRenCom)
        {
            if (renderer)
                renderer.Sprite = VariantOf(renderer.Sprite);
        }
    }

    private Sprite? VariantOf(Sprite? sprite) =>
        sprite ? LanguageVariants.LoadSprite(GetRidOfLast(sprite.Name) + LanguageVariants.Suffix) : null;
}
