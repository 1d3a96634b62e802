using Engine.UIFrame;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The one-shot language swaps of a template whose lists hold slots that point at nothing.</summary>
public sealed class LanguageSwapSlotTests : ShopTest
{
    [Theory]
    [InlineData(LanguageType.SimplifiedChinese, "seal_enter")]
    [InlineData(LanguageType.English, "seal_enter_en")]
    [InlineData(LanguageType.TraditionalChinese, "seal_enter_tw")]
    [InlineData(LanguageType.Janpanses, "seal_enter_jp")]
    public void EmptySlotsOfTheListsAreSkipped(LanguageType language, string picture)
    {
        Sprite chinese = AssetManagerSprite("seal_enter");
        VerDataManager.Instance.SetLanguageType(language);

        var holder = new SceneObject("Swaps");
        var framed = new SceneObject("Framed").AddComponent<Image>();
        framed.Sprite = chinese;
        var bare = new SceneObject("Bare").AddComponent<Image>();
        var drawn = new SceneObject("Drawn").AddComponent<SpriteRenderer>();
        drawn.Sprite = chinese;
        var lettering = new SceneObject("Lettering").AddComponent<SpriteRenderer>();
        lettering.Sprite = chinese;
        var swap = holder.AddComponent<UIStaticImageLanguange>();
        (swap.replaceImgCom, swap.replaceSpriteRenCom) = ([null!, framed, bare], [drawn, null!]);
        holder.AddComponent<UIEffectLanguange>().SpriteList = [null!, lettering];
        client.Step(2);

        Assert.Equal(
            (picture, (string?)null, picture, picture),
            (framed.Sprite?.Name, bare.Sprite?.Name, drawn.Sprite?.Name, lettering.Sprite?.Name)
        );
    }

    // An effect drawn by a sprite renderer and given no list of sprites: its renderer's material has no texture, and
    // the lettering that cannot be swapped stays as a missing variant does, with the warning and no error.
    [Theory]
    [InlineData(LanguageType.SimplifiedChinese)]
    [InlineData(LanguageType.TraditionalChinese)]
    public void AnEffectWhoseMaterialHasNoTextureKeepsWhatItShows(LanguageType language)
    {
        Sprite chinese = AssetManagerSprite("seal_enter");
        VerDataManager.Instance.SetLanguageType(language);

        var effect = new SceneObject("Effect").AddComponent<SpriteRenderer>();
        effect.Sprite = chinese;
        var swap = effect.SceneObject.AddComponent<UIEffectLanguange>();
        client.Step(2);

        Assert.Equal(
            ("seal_enter", (Texture?)null, (Texture?)null),
            (effect.Sprite?.Name, effect.Material?.MainTexture, swap.shaderTex)
        );
        Assert.Contains(client.Log, line => line.Contains("特效国际化图字缺失", StringComparison.Ordinal));
    }

    private static Sprite AssetManagerSprite(string name) => Engine.Asset.AssetManager.Instance.LoadSprite("UI", name)!;
}
