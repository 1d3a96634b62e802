using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded tab groups and ring bars beside their rules written out on their own: pages added before and after the start,
/// buttons and contents shared by two pages, pages without a button or a highlighter, listeners of others on the
/// buttons, clicks and activations of every page, of none and of indices past the list; targets inside and outside
/// 0..100, fills of any number and none, and steps of none, fractions, many, less than none and no number. Every
/// page's content and highlight, every fill after every frame and the target must agree, and nothing may throw.
/// </summary>
public sealed class StrangerIndicatorTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly RectTransform root;

    public StrangerIndicatorTests()
    {
        root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void ATabGroupShowsThePageLastActivatedAndOnlyIt()
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            var random = new Random(seed);
            var holder = new SceneObject($"Tabs{seed}");
            var buttons = new List<Button>();
            var contents = new List<SceneObject>();
            var foreign = new Dictionary<Button, int>();
            var group = holder.AddComponent<UITabGroup>();

            UITabGroup.TabPage NewPage()
            {
                Button? button = null;
                if (buttons.Count > 0 && random.Next(5) == 0)
                    button = buttons[random.Next(buttons.Count)];
                else if (random.Next(8) > 0)
                {
                    var made = new SceneObject($"Button{buttons.Count}");
                    button = made.AddComponent<Button>();
                    if (random.Next(2) == 0)
                        made.AddComponent<UIHiliter>();
                    buttons.Add(button);
                }
                SceneObject content =
                    contents.Count > 0 && random.Next(6) == 0
                        ? contents[random.Next(contents.Count)]
                        : new SceneObject($"Content{contents.Count}");
                if (!contents.Contains(content))
                    contents.Add(content);
                return new UITabGroup.TabPage { button = button, content = content };
            }

            int pageCount = random.Next(0, 5);
            for (int i = 0; i < pageCount; i++)
                group.pages.Add(NewPage());
            group.defaultPage = random.Next(-1, pageCount + 1);
            foreach (Button button in buttons)
                AddForeign(button);

            // What each content and highlighter was last told; those that no page told keep what they had.
            var active = new Dictionary<SceneObject, bool>();
            var lit = new Dictionary<UIHiliter, bool>();
            void Shown(int index)
            {
                foreach (var (i, page) in group.pages.Index())
                {
                    if (page.content is { } content)
                        active[content] = i == index;
                    if (page.button?.GetComponent<UIHiliter>() is { } hiliter)
                        lit[hiliter] = i == index;
                }
            }
            void AddForeign(Button button)
            {
                button.Clicked.AddListener(() => foreign[button] = foreign.GetValueOrDefault(button) + 1);
            }

            world.Step();
            Shown(group.defaultPage);
            Check($"seed {seed} start");

            for (int step = 0; step < 10; step++)
            {
                string what;
                switch (random.Next(5))
                {
                    case 0:
                        // The wiring of every button again drops what others had put on them.
                        foreach (Button button in buttons)
                            AddForeign(button);
                        group.AddPage(NewPage());
                        what = "added";
                        break;
                    case 1 when buttons.Count > 0:
                    {
                        Button button = buttons[random.Next(buttons.Count)];
                        button.Clicked.Invoke();
                        // The last page in the list that has the button is the one it shows, since each wiring drops
                        // the listeners before it.
                        int last = group.pages.FindLastIndex(page => page.button == button);
                        if (last >= 0)
                            Shown(last);
                        what = $"clicked {button.SceneObject.Name}";
                        break;
                    }
                    default:
                    {
                        int index = random.Next(-2, group.pages.Count + 2);
                        if (random.Next(2) == 0)
                            group.ActivatePage(index);
                        else
                            group._OnBtn(index);
                        Shown(index);
                        what = $"activated {index}";
                        break;
                    }
                }
                Check($"seed {seed} step {step} ({what})");
            }

            void Check(string where)
            {
                foreach (var (content, expected) in active)
                    Assert.True(content.ActiveSelf == expected, $"{where}: {content.Name} {content.ActiveSelf}");
                foreach (var (hiliter, expected) in lit)
                    Assert.True(hiliter.IsHilited == expected, $"{where}: {hiliter.SceneObject.Name} lit");
                Assert.True(foreign.Count == 0, $"{where}: another's listener heard a click");
            }
            holder.DestroyNow();
        }
    }

    [Fact]
    public void ARingFillsTowardsItsTargetAStepAFrame()
    {
        int[] targets = [0, 30, 100, 101, -1, 50, int.MaxValue, int.MinValue, 99];
        float[] fills = [0, 150, -20, 42.5f, float.NaN, 100, 1e30f, float.NegativeInfinity];
        float[] speeds = [1, 0, 2.5f, 30, -1, 0.001f, 1e30f, float.NaN, float.PositiveInfinity];
        for (int seed = 1; seed <= 200; seed++)
        {
            var random = new Random(seed);
            var ring = new SceneObject($"Ring{seed}");
            ring.AddComponent<RectTransform>().SetParent(root);
            var image = ring.AddComponent<Image>();
            var bar = ring.AddComponent<UICircleProcessBar>();
            bar.process = ring.Transform;
            bar.speed = Pick(random, speeds);
            if (random.Next(3) == 0)
                bar.SetTargetProcess(Pick(random, targets));

            // Woken at 0; the start sets the target to 100 whatever came before.
            float current = 0;
            int target = 100;
            float? shown = null;
            for (int frame = 0; frame < 30; frame++)
            {
                string what = "";
                if (frame > 0)
                    switch (random.Next(6))
                    {
                        case 0:
                            int wanted = Pick(random, targets);
                            bar.SetTargetProcess(wanted);
                            if (wanted is >= 0 and <= 100)
                                target = wanted;
                            what = $"target {wanted}";
                            break;
                        case 1:
                            float fill = Pick(random, fills);
                            bar.SetCurProcess(fill);
                            (current, shown) = (fill, fill / 100);
                            what = $"fill {fill}";
                            break;
                        case 2:
                            bar.speed = Pick(random, speeds);
                            what = $"speed {bar.speed}";
                            break;
                    }
                world.Step();
                if (current < target)
                {
                    // A step that is no number makes the fill none, where the rule says only "the smaller".
                    current = MathF.Min(current + bar.speed, target);
                    shown = current / 100;
                }
                string where =
                    $"seed {seed} frame {frame} ({what}): current {current} target {target} speed {bar.speed}";
                Assert.True(bar.targetProcess == target, $"{where}: target {bar.targetProcess}");
                if (shown is { } amount)
                    Assert.True(
                        image.FillAmount.Equals(Maths.Clamp01(amount)),
                        $"{where}: fill {image.FillAmount}, expected {Maths.Clamp01(amount)}"
                    );
            }
            ring.DestroyNow();
        }
    }

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];
}
