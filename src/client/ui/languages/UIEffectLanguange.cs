using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>
/// At its start, swaps the lettering of an effect for the language's: the listed sprites, or else the texture of the
/// renderer beside it. What has no variant stays.
/// </summary>
public sealed class UIEffectLanguange : Component
{
    private const string MissingVariant = "特效国际化图字缺失";

    /// <summary>By the number of the language.</summary>
    public static readonly IReadOnlyList<string> LanExName = ["", "", "_en", "_tw", "_jp"];

    public List<SpriteRenderer> SpriteList = [];

    public Texture? shaderTex { get; private set; }

    public static string GetSpriteCNName(string imgName) => LanguageVariants.BaseName(imgName, LanExName);

    protected override void OnStart()
    {
        if (SpriteList.Count == 0)
            SwapTexture(RequireComponent<Renderer>().OwnMaterial);
        SpriteList.ForEach(SwapSprite);
    }

    private static string VariantOf(string name) => GetSpriteCNName(name) + LanguageVariants.Suffix;

    // A template's slot may point at nothing, or at an object gone since.
    private static void SwapSprite(SpriteRenderer? renderer)
    {
        if (!renderer || renderer.Sprite is not { Name: var name } || VariantOf(name) == name)
            return;
        if (LanguageVariants.LoadSprite(VariantOf(name)) is { } variant)
            renderer.Sprite = variant;
        else
            Debuger.LogWarning(MissingVariant);
    }

    private void SwapTexture(Material material)
    {
        // A material may draw without a texture, as a sprite renderer's does: there is no lettering to swap.
        if (material.MainTexture.OrNull() is not { } texture)
        {
            Debuger.LogWarning(MissingVariant);
            return;
        }
        string name = VariantOf(texture.Name);
        if (LanguageVariants.LoadTexture(name) is { } variant)
            material.MainTexture = shaderTex = variant;
        else
            Debuger.LogWarning(MissingVariant + name);
    }
}
