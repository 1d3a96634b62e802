using Engine;
using Engine.Asset;
using Engine.UIFrame;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Labels and one-shot font swaps beside their rules written out on their own, in every language: a label has no data
/// whatever its key, so its text, font and size stay as the template made them and an image label's picture is cleared
/// at its start and at each change of language; the font swap picks the font of the language it woke in, once, for
/// every text below it, hidden ones too. Languages change between frames, in the middle of one and while a panel is
/// being closed, and nothing may throw.
/// </summary>
public sealed class StrangerLabelTests : ShopTest
{
    private static readonly LanguageType[] Languages =
    [
        LanguageType.SimplifiedChinese,
        LanguageType.English,
        LanguageType.TraditionalChinese,
        LanguageType.Janpanses,
    ];
    private static readonly string[] Keys = ["", "title", "no_such_key", "標題", " "];
    private static readonly string[] Contents =
    [
        "",
        "Start",
        "开始",
        "《A》",
        "\n",
        "a very long caption that runs on",
    ];

    /// <summary>Calls a change of language from inside the frame, as a screen's script would.</summary>
    private sealed class Switcher : Component
    {
        public LanguageType? Next;

        protected override void OnFrame()
        {
            if (Next is not { } language)
                return;
            Next = null;
            VerDataManager.Instance.SetLanguageType(language);
            CommandCenter.Instance.DispatchCommand(GameCommand.LanguageChange);
        }
    }

    private sealed record Shown(Text Text, string Content, float Size, Font? Font);

    // The rules' font for a language: the traditional one, the Latin one or the Chinese one.
    private static Font? FontOf(LanguageType language) =>
        AssetManager.Instance.LoadFont(
            "UI",
            language switch
            {
                LanguageType.TraditionalChinese => "Zhongwen_Yuan_zh_tw",
                LanguageType.English => "DIN-MediumAlternate",
                _ => "Zhongwen_Yuan",
            }
        );

    [Fact]
    public void LabelsKeepTheirTextAndFontThroughEveryChangeOfLanguage()
    {
        var switcher = new SceneObject("Switcher").AddComponent<Switcher>();
        for (int seed = 1; seed <= 60; seed++)
        {
            var random = new Random(seed);
            LanguageType born = Pick(random, Languages);
            VerDataManager.Instance.SetLanguageType(born);
            var panel = new SceneObject($"Panel{seed}");
            panel.AddComponent<RectTransform>();
            List<Shown> texts = [];
            List<Image> pictures = [];
            Font? template = random.Next(3) == 0 ? null : FontOf(Pick(random, Languages));
            for (int i = random.Next(0, 6); i > 0; i--)
            {
                SceneObject child = RectTransform.Create($"Text{i}", panel.Transform).SceneObject;
                child.SetActive(random.Next(4) > 0);
                var text = child.AddComponent<Text>();
                (text.Content, text.FontSize, text.Font) = (Pick(random, Contents), random.Next(0, 60), template);
                if (random.Next(3) > 0)
                    child.AddComponent<TextLabel>().labelDataKey = Pick(random, Keys);
                texts.Add(new(text, text.Content, text.FontSize, text.Font));
            }
            for (int i = random.Next(0, 3); i > 0; i--)
            {
                var image = RectTransform.Create($"Picture{i}", panel.Transform).SceneObject.AddComponent<Image>();
                image.Sprite = new Sprite(new Texture(2, 2));
                image.SceneObject.AddComponent<ImageLabel>().labelDataKey = Pick(random, Keys);
                pictures.Add(image);
            }
            bool swapsFonts = random.Next(2) == 0;
            if (swapsFonts)
            {
                panel.AddComponent<UITextFontLanguange>();
                texts = [.. texts.Select(shown => shown with { Font = FontOf(born) })];
            }
            client.Step();

            for (int step = 0; step < 6; step++)
            {
                string where = $"seed {seed} step {step}, made in {born}";
                Compare(texts, pictures, where);
                // A script shows a picture of its own after the last change; the next change clears it again.
                foreach (Image image in pictures)
                    image.Sprite = new Sprite(new Texture(1, 1));
                LanguageType next = Pick(random, Languages);
                switch (random.Next(4))
                {
                    case 0:
                        VerDataManager.Instance.SetLanguageType(next);
                        CommandCenter.Instance.DispatchCommand(GameCommand.LanguageChange);
                        break;
                    case 1:
                        switcher.Next = next;
                        client.Step();
                        break;
                    case 2:
                        // Closed: gone at the end of the frame, and deaf to the change that comes before.
                        panel.Destroy();
                        switcher.Next = next;
                        client.Step();
                        Assert.True(panel.IsDestroyed, where);
                        break;
                    default:
                        client.Step();
                        continue;
                }
                if (panel.IsDestroyed)
                    break;
                Assert.All(pictures, image => Assert.Null(image.Sprite));
            }
            if (!panel.IsDestroyed)
                panel.DestroyNow();
        }
    }

    private static void Compare(List<Shown> texts, List<Image> pictures, string where)
    {
        foreach (Shown shown in texts)
        {
            Text text = shown.Text;
            Assert.True(shown.Content == text.Content, $"{where}: {text.SceneObject.Name} shows {text.Content}");
            Assert.True(shown.Size == text.FontSize, $"{where}: {text.SceneObject.Name} is of size {text.FontSize}");
            Assert.True(
                ReferenceEquals(shown.Font, text.Font),
                $"{where}: {text.SceneObject.Name} has {text.Font?.Name}, not {shown.Font?.Name}"
            );
        }
    }

    // A label on an object that lacks its text or image is a slip of a template: it is told of the change and does
    // nothing, and every label after it hears of the change too.
    [Fact]
    public void ALabelWithoutItsGraphicLeavesTheOthersTheirChange()
    {
        new SceneObject("Bare").AddComponent<ImageLabel>();
        var withData = new SceneObject("Plain").AddComponent<TextLabel>();
        client.Step();
        withData.m_LabelData = new TextLabelData { textValue = "Go", textSize = 20 };
        var image = new SceneObject("Later").AddComponent<Image>();
        image.SceneObject.AddComponent<ImageLabel>();
        client.Step();
        image.Sprite = new Sprite(new Texture(1, 1));

        CommandCenter.Instance.DispatchCommand(GameCommand.LanguageChange);

        Assert.Null(image.Sprite);
    }

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
