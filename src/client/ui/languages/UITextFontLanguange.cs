using Engine.Asset;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Gives every text below it the font of the language, once, when it wakes.</summary>
public sealed class UITextFontLanguange : Component
{
    private const string LatinFont = "DIN-MediumAlternate";

    public static string fontName = "Zhongwen_Yuan";

    public List<Text> TextList = [];

    protected override void OnWake()
    {
        string name = LanguageVariants.Language switch
        {
            LanguageType.TraditionalChinese => fontName + "_zh_tw",
            LanguageType.English => LatinFont,
            _ => fontName,
        };
        // Without it the texts are drawn in the default font.
        Font? font = AssetManager.Instance.GoingOnWithout(() =>
            AssetManager.Instance.LoadFont(LanguageVariants.Package, name)
        );
        TextList = [.. GetComponentsInChildren<Text>(includeInactive: true)];
        foreach (Text text in TextList)
            text.Font = font;
    }
}
