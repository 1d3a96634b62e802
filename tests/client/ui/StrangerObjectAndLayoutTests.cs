/*
 * Runs extension methods for layers, lights, child visibility and grid layouts on objects built in
 * a headless world, and compares the results with the same operations computed by the
 * ObjectAndLayoutRules model. Two helpers build the input: Tree makes a random hierarchy twice, as
 * model nodes and as scene objects paired by list index, and ListOf makes a scrollable grid. Each
 * seeded test applies one operation to both sides and demands equal state afterwards, including
 * the cases where the call must throw or leave things unchanged. Errors the world collects along
 * the way are checked only on disposal.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.ObjectAndLayoutRules;

namespace Lanes.Client.Tests;

/// <summary>The object and layout operations on seeded trees and grids, beside their rules written out on their own.</summary>
public sealed class StrangerObjectAndLayoutTests : IDisposable
{
    /// <summary>
    /// Whether a name is acceptable is not recorded here: the test asks Refuses(Layers.Find(name)),
    /// so the list can change without its expectations being edited.
    /// </summary>
    private static readonly string[] LayerNames =
    [
        "Default",
        "UI",
        "CharDisplay",
        "Show_Scenes",
        "Role",
        "NoSuchLayer",
        "",
    ];

    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not share a world. The seeds inside
    /// one test do, which is why each iteration destroys what it built.
    /// </summary>
    private readonly HeadlessWorld world = new();

    public void Dispose()
    {
        // Must come before the disposal, while the world's error list is still there to read. An
        // error raised in any seed fails the test here, without naming that seed.
        Assert.Empty(world.Errors);
        world.Dispose();
    }

    [Fact]
    public void Layers_lights_hidden_children_and_parents_follow_their_rules_on_seeded_trees()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            // The seed alone decides the tree and the steps, so a failure that names it can be
            // replayed. Adding or reordering a draw changes what the later draws of every seed
            // yield.
            var random = new Random(seed);
            var (model, real) = Tree(random);
            // Nothing is reset between steps, so each operation starts from the layers, masks and
            // hidden children left by the ones before it.
            for (int step = 0; step < 12; step++)
            {
                int at = random.Next(model.Count);
                Node node = model[at];
                SceneObject obj = real[at];
                string told;
                switch (random.Next(7))
                {
                    case 0:
                    {
                        int layer = random.Next(32);
                        told = $"SetLayer {node.Name} {layer}";
                        ObjectAndLayoutRules.SetLayer(node, layer);
                        obj.Transform.SetLayer(layer);
                        break;
                    }
                    case 1:
                    {
                        // Drawn from the same 0 to 3 that Tree hands out, so the requested layer
                        // often equals one that nodes already have.
                        int layer = random.Next(4);
                        bool all = random.Next(2) == 0,
                            complete = random.Next(2) == 0;
                        told = $"EX_SetLayer {node.Name} {layer} {all} {complete}";
                        SetLayerOf(node, layer, all, complete);
                        obj.EX_SetLayer(layer, all, complete);
                        break;
                    }
                    case 2:
                    {
                        string name = LayerNames[random.Next(LayerNames.Length)];
                        bool all = random.Next(2) == 0,
                            complete = random.Next(2) == 0;
                        told = $"EX_SetLayer {node.Name} '{name}' {all} {complete}";
                        // On a refused name the model is left untouched, so the comparison after
                        // the switch also proves that the throwing call changed nothing first.
                        if (Refuses(Layers.Find(name)))
                            Assert.Throws<ArgumentOutOfRangeException>(() => obj.EX_SetLayer(name, all, complete));
                        else
                        {
                            SetLayerOf(node, Layers.Find(name), all, complete);
                            obj.EX_SetLayer(name, all, complete);
                        }
                        break;
                    }
                    case 3:
                    {
                        int layer = random.Next(32);
                        told = $"EX_SetActiveLayer {node.Name} {layer}";
                        SetActiveLayer(node, layer);
                        obj.Transform.EX_SetActiveLayer(layer);
                        break;
                    }
                    case 4:
                    {
                        // Joins zero to four picks, repeats allowed, so a list can hold
                        // duplicates, unknown names and empty pieces, as in "UI||NoSuchLayer|UI".
                        string[] pieces = ["", "UI", "CharDisplay", "NoSuchLayer", "Role", "Default"];
                        string names = string.Join(
                            '|',
                            Enumerable.Range(0, random.Next(5)).Select(_ => pieces[random.Next(pieces.Length)])
                        );
                        told = $"Ex_SetLightCullingMask {node.Name} '{names}'";
                        SetLightCullingMask(node, names, Layers.Find);
                        obj.Ex_SetLightCullingMask(names);
                        break;
                    }
                    case 5:
                    {
                        // Covers one value below the range, every child, and two values past the
                        // last. With 2 children the draw gives -1 to 3; -1 must throw and leave
                        // the children as they were, while 2 and 3 name no child.
                        int from = random.Next(-1, node.Children.Count + 2);
                        told = $"EX_HideChild {node.Name} {from}";
                        if (from < 0)
                            Assert.Throws<ArgumentOutOfRangeException>(() => obj.Transform.EX_HideChild(from));
                        else
                        {
                            HideChildren(node, from);
                            obj.Transform.EX_HideChild(from);
                        }
                        break;
                    }
                    default:
                    {
                        bool containSelf = random.Next(2) == 0;
                        told = $"EX_GetComponentInParent {node.Name} {containSelf}";
                        // A pure query, so only the answer is compared. Names are unique within a
                        // tree, and null on both sides counts as agreement that no light was
                        // found.
                        Node? expected = LightInParent(node, containSelf);
                        Light? found = obj.EX_GetComponentInParent<Light>(containSelf);
                        Assert.True(
                            found?.SceneObject.Name == expected?.Name,
                            $"seed {seed}, {told}: {found?.SceneObject.Name} for {expected?.Name}"
                        );
                        break;
                    }
                }
                // Every node is compared, not just the one operated on, so a change that leaks to
                // a parent or sibling is caught.
                for (int i = 0; i < model.Count; i++)
                {
                    // An object without a Light reads as ~0, so the model must keep LightMask at
                    // ~0 for nodes that have none.
                    string seen =
                        $"{real[i].Layer} {real[i].ActiveSelf} {real[i].GetComponent<Light>()?.CullingMask ?? ~0}";
                    string expected = $"{model[i].Layer} {model[i].Active} {model[i].LightMask}";
                    Assert.True(
                        seen == expected,
                        $"seed {seed}, after {told}: {model[i].Name} is {seen}, not {expected}"
                    );
                }
            }
            // Parents precede their children in the list, so later calls reach objects whose
            // parent is already destroyed.
            foreach (SceneObject obj in real)
                obj.DestroyNow();
        }
    }

    [Fact]
    public void A_missing_object_is_left_alone_by_every_operation()
    {
        // Typed variables are needed because a bare null has no type on which to resolve an
        // extension method.
        SceneObject? none = null;
        Transform? noTransform = null;
        none.EX_SetLayer(3, true, true);
        none.EX_SetLayer("UI", true, true);
        noTransform.SetLayer(3);
        noTransform.EX_SetActiveLayer(3);
        // The callback must not run either, since there is no list to scroll.
        noTransform.EX_ShowLeftFirst(0, () => Assert.Fail("called"));
        ((GridLayout?)null).EX_AdjustHight(100, 2, 2, 5, 3);
        Assert.Null(none.EX_GetComponentInParent<Light>(true));
    }

    [Fact]
    public void A_horizontal_list_shows_the_selected_item_first_on_seeded_grids()
    {
        for (int seed = 0; seed < 400; seed++)
        {
            var random = new Random(seed);
            var grid = new Grid(
                ParentScrolls: random.Next(6) > 0,
                ChildActive: [.. Enumerable.Range(0, random.Next(0, 14)).Select(_ => random.Next(4) > 0)],
                ViewportWidth: Pick(random, 0, 500, 333.3f, 1e30f),
                ContentSize: new Vector2(Pick(random, 0, 1200, 77.7f, 1e30f), Pick(random, 0, 200, 1e30f)),
                Cell: new Vector2(Pick(random, 0, 100, 90.5f, 1e30f), 100),
                Spacing: new Vector2(Pick(random, 0, 10, -100, 3.25f), 0)
            );
            // Reaches past both ends: with 3 items the draw gives -2 to 5, of which only 0 to 2
            // name an item.
            int selected = random.Next(-2, grid.ChildActive.Length + 3);
            var (content, _, scroll) = ListOf(grid.ChildActive.Length, grid.ChildActive, grid.Cell, grid.Spacing);
            // Removes only the scroll component. The viewport object stays as the content's
            // parent, which the next statement needs in order to set its width.
            if (!grid.ParentScrolls)
                scroll.DestroyNow();
            ((RectTransform)content.Transform.Parent!).SizeDelta = new Vector2(grid.ViewportWidth, 300);
            // A starting place away from zero, so that "not moved" can be told apart from "moved
            // to the origin".
            var before = new Vector2(12.5f, 34.5f);
            content.SizeDelta = grid.ContentSize;
            content.AnchoredPosition = before;

            int calls = 0;
            content.EX_ShowLeftFirst(selected, () => calls++);

            // Null from the model means the call must do nothing: the position stays at its
            // starting value and the callback is not run. Otherwise the callback must run exactly
            // once.
            Vector2? expected = ShowLeftFirst(grid, selected);
            string told = $"seed {seed}: select {selected} of [{string.Join(' ', grid.ChildActive)}] in {grid}";
            Assert.True(Same(content.AnchoredPosition, expected ?? before), $"{told}: {content.AnchoredPosition}");
            Assert.True(calls == (expected is null ? 0 : 1), $"{told}: {calls} calls");
            content.Transform.Root.SceneObject.DestroyNow();
        }
    }

    [Fact]
    public void A_grid_is_fitted_to_its_count_and_scrolled_to_its_item_on_seeded_grids()
    {
        // The first six entries serve as grid dimensions, the whole list as counts and indices.
        // 46341 is the smallest int whose square, 2147488281, exceeds int.MaxValue (2147483647),
        // so 46341 x 46341 exercises overflow of the cells per page.
        int[] counts = [0, 1, 2, 3, 5, 6, 7, 12, 100, 46341, int.MaxValue];
        for (int seed = 0; seed < 400; seed++)
        {
            var random = new Random(seed);
            int children = random.Next(0, 9);
            Vector2 cell = new(Pick(random, 0, 100, 64.5f, 1e30f), Pick(random, 0, 100, 37.25f, 1e30f));
            Vector2 spacing = new(Pick(random, 0, 10, 2.5f), Pick(random, 0, 10, -3));
            bool fillsColumns = random.Next(2) == 0;
            float height = Pick(random, 0, 600, 333.3f, 1e30f);
            int x = counts[random.Next(6)],
                y = counts[random.Next(6)];
            if (random.Next(8) == 0)
                (x, y) = (46341, 46341);
            // A third of the runs pass the true number of children; the others may claim far more
            // or fewer than exist.
            int curCount = random.Next(3) == 0 ? children : counts[random.Next(counts.Length)];
            int index = random.Next(3) == 0 ? counts[random.Next(counts.Length)] : random.Next(-3, children + 8);
            int overload = random.Next(3);

            var (content, _, scroll) = ListOf(children, null, cell, spacing);
            var group = content.SceneObject.RequireComponent<GridLayout>();
            group.StartAxis = fillsColumns ? Axis.Vertical : Axis.Horizontal;
            Vector2 size = new(Pick(random, 0, 250, 1e30f), Pick(random, 0, 400, 1e30f));
            content.SizeDelta = size;
            // Set to something other than zero so that the check at the end shows the call stopped
            // the scrolling, whatever the index or count.
            scroll.Velocity = new Vector2(5, -7);

            // The shorter overloads take no index or count, so the drawn values are replaced by
            // the defaults the model must assume: index 0, and for the shortest one the real
            // number of children as the count.
            switch (overload)
            {
                case 0:
                    group.EX_AdjustHight(height, x, y, curCount, index);
                    break;
                case 1:
                    group.EX_AdjustHight(height, x, y, curCount);
                    index = 0;
                    break;
                default:
                    group.EX_AdjustHight(height, x, y);
                    (index, curCount) = (0, children);
                    break;
            }

            // Takes the size saved before the call, because the content's own SizeDelta has been
            // changed by now.
            var (expectedSize, expectedPosition) = AdjustHeight(
                size,
                cell,
                spacing,
                fillsColumns,
                children,
                height,
                x,
                y,
                curCount,
                index
            );
            string told =
                $"seed {seed}: {children} children, {(fillsColumns ? "columns" : "rows")} of {cell}+{spacing}, "
                + $"height {height}, {x} x {y}, count {curCount}, index {index}";
            Assert.True(Same(content.SizeDelta, expectedSize), $"{told}: size {content.SizeDelta}, not {expectedSize}");
            Assert.True(
                Same(content.AnchoredPosition, expectedPosition),
                $"{told}: place {content.AnchoredPosition}, not {expectedPosition}"
            );
            Assert.Equal(Vector2.Zero, scroll.Velocity);
            content.Transform.Root.SceneObject.DestroyNow();
        }
    }

    /// <summary>
    /// Equals treats NaN as equal to NaN, which == does not; inputs of 1e30 can overflow to
    /// infinity and end as NaN. There is no tolerance, so the model has to round exactly as the
    /// real arithmetic does.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y);

    private static float Pick(Random random, params float[] values) => values[random.Next(values.Length)];

    /// <summary>A scroll view over a viewport that holds a grid's content of so many items.</summary>
    private static (RectTransform Content, RectTransform Viewport, ScrollView Scroll) ListOf(
        int children,
        bool[]? active,
        Vector2 cell,
        Vector2 spacing
    )
    {
        var root = new SceneObject("List");
        root.AddComponent<RectTransform>();
        var viewport = new SceneObject("Viewport").AddComponent<RectTransform>();
        viewport.SetParent(root.Transform, keepWorld: false);
        // The scroll component sits on the viewport, the content's direct parent, not on the root.
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(viewport, keepWorld: false);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        for (int i = 0; i < children; i++)
        {
            var item = new SceneObject($"Item{i}").AddComponent<RectTransform>();
            item.SetParent(content, keepWorld: false);
            // A null array shows every item; otherwise it needs at least as many entries as there
            // are children.
            item.SceneObject.SetActive(active?[i] ?? true);
        }
        return (content, viewport, scroll);
    }

    /// <summary>A seeded tree of up to a dozen objects, some hidden and some with lights, in the model and for real.</summary>
    private static (List<Node> Model, List<SceneObject> Real) Tree(Random random)
    {
        List<Node> model = [new Node("n0")];
        List<SceneObject> real = [new SceneObject("n0")];
        // Gives 1 to 11 nodes, root included, so a lone root without children also occurs.
        int count = random.Next(1, 12);
        for (int i = 1; i < count; i++)
        {
            // Picking only among earlier nodes keeps the tree connected and free of cycles: n1
            // always hangs from n0, n3 from any of n0 to n2.
            int parent = random.Next(i);
            var node = new Node($"n{i}") { Parent = model[parent] };
            model[parent].Children.Add(node);
            model.Add(node);
            var obj = new SceneObject($"n{i}");
            // Children are attached in the same order as in the model, so a child index means the
            // same child on both sides.
            obj.Transform.SetParent(real[parent].Transform);
            real.Add(obj);
        }
        for (int i = 0; i < count; i++)
        {
            // One draw feeds both sides through the chained assignment; two separate draws would
            // make them differ from the start.
            model[i].Layer = real[i].Layer = random.Next(4);
            if (random.Next(3) == 0)
            {
                model[i].HasLight = true;
                real[i].AddComponent<Light>();
            }
            if (random.Next(4) == 0)
            {
                // This is the node's own flag, compared with ActiveSelf, so hiding a parent leaves
                // the expected value of its children alone.
                model[i].Active = false;
                real[i].SetActive(false);
            }
        }
        return (model, real);
    }
}
