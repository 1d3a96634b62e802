using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded names and indices for the language swaps' base names and the two sprite switchers beside their rules written
/// out on their own: names empty, of a suffix alone, with a suffix twice, in the middle, in another case, with odd
/// characters and line breaks; lists of sprites empty, none, with entries of no sprite and names given twice; indices
/// from far below none to far past the end. Every base name, every sprite shown and every error must agree.
/// </summary>
public sealed class StrangerSwitcherTests : IDisposable
{
    private static readonly string[] Stems =
    [
        "title",
        "",
        "btn_cn",
        "a_en_b",
        "_",
        "標題",
        "x\n",
        "TITLE_EN",
        "\u0000",
    ];
    private static readonly string[] Tails = ["", "_en", "_tw", "_jp", "_cn", "_en_en", "_tw_en", "_EN", "en", "_en "];

    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void BaseNamesLoseTheFirstSuffixTheyEndWith()
    {
        var random = new Random(7);
        var swap = new SceneObject("Swap").AddComponent<UIStaticImageLanguange>();
        for (int i = 0; i < 2000; i++)
        {
            string name = Pick(random, Tails) + Pick(random, Stems) + Pick(random, Tails) + Pick(random, Tails);
            Assert.Equal(BaseName(name, ["_en", "_tw", "_jp"]), UIEffectLanguange.GetSpriteCNName(name));
            Assert.Equal(BaseName(name, ["_en", "_cn", "_tw"]), swap.GetRidOfLast(name));
        }
    }

    // Our reading: only the ending goes. The rules' words would take the suffix from every place in the name, but the
    // pictures' own names hold it in their middle (seal_enter_en, the English seal_enter), and that would ask for a
    // picture that no package has.
    [Theory]
    [InlineData("title_en", "title", "title")]
    [InlineData("title_tw", "title", "title")]
    [InlineData("btn_cn", "btn_cn", "btn")]
    [InlineData("a_en_b_en", "a_en_b", "a_en_b")]
    [InlineData("seal_enter_en", "seal_enter", "seal_enter")]
    [InlineData("_cnen_cn", "_cnen_cn", "_cnen")]
    [InlineData("x_tw_en", "x_tw", "x_tw")]
    [InlineData("_en", "", "")]
    [InlineData("title_EN", "title_EN", "title_EN")]
    public void OnlyTheSuffixANameEndsWithGoes(string name, string effectBase, string staticBase)
    {
        var swap = new SceneObject("Swap").AddComponent<UIStaticImageLanguange>();
        Assert.Equal((effectBase, staticBase), (UIEffectLanguange.GetSpriteCNName(name), swap.GetRidOfLast(name)));

        // A template's list may hold an empty suffix, which every name ends with and which takes nothing away.
        swap.lastNameType = ["", "_cn"];
        Assert.Equal(BaseName(name, ["_cn"]), swap.GetRidOfLast(name));
    }

    [Fact]
    public void SwitchersShowTheSpriteAskedForOrSayWhyNot()
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            var random = new Random(seed);
            var icon = new SceneObject($"Icon{seed}");
            icon.AddComponent<RectTransform>();
            var image = icon.AddComponent<Image>();
            Sprite?[] sprites = [.. Enumerable.Range(0, random.Next(0, 4)).Select(_ => NewSprite(random))];
            var byIndex = icon.AddComponent<UIImageSwitcher>();
            byIndex.spriteArray = random.Next(6) == 0 ? null : sprites;
            var byName = icon.AddComponent<UISpriteSwitcher>();
            string[] names = ["round", "Round", "", "round ", "圓"];
            foreach (int _ in Enumerable.Range(0, random.Next(0, 5)))
                byName.nameSprites.Add(new() { name = Pick(random, names), sprite = NewSprite(random) });
            world.Step();

            Sprite? shown = image.Sprite;
            for (int step = 0; step < 8; step++)
            {
                world.Errors.Clear();
                string? error;
                if (random.Next(2) == 0)
                {
                    int index = Pick(random, [0, 1, 2, 3, -1, int.MinValue, int.MaxValue]);
                    byIndex.SetSprite(index);
                    if (byIndex.spriteArray is null)
                        error = "没有配置Sprite ！";
                    else if (index >= 0 && index < byIndex.spriteArray.Length)
                        (shown, error) = (byIndex.spriteArray[index], null);
                    else
                        error = $"索引越界, index = {index}";
                }
                else
                {
                    string name = Pick(random, names);
                    byName.Switch(name);
                    UISpriteSwitcher.NameSprite? entry = byName.nameSprites.Find(entry => entry.name == name);
                    (shown, error) = entry is null ? (shown, "没有找到指定名的Sprite") : (entry.sprite, null);
                }
                string where = $"seed {seed} step {step}";
                Assert.True(ReferenceEquals(shown, image.Sprite), $"{where}: another sprite");
                Assert.Equal(error is null ? [] : [error], world.Errors);
            }
            icon.DestroyNow();
        }
    }

    // For the first suffix the name ends with, every occurrence of it goes.
    private static string BaseName(string name, string[] suffixes)
    {
        foreach (string suffix in suffixes)
            if (name.EndsWith(suffix, StringComparison.Ordinal))
                return name[..^suffix.Length];
        return name;
    }

    private static Sprite? NewSprite(Random random) => random.Next(5) == 0 ? null : new Sprite(new Texture(4, 4));

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
