using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The scripts' object and layout operations written out once more from their rules alone, over a plain model of a
/// tree and of a grid, so that the client's own can be played beside them.
/// </summary>
internal static class ObjectAndLayoutRules
{
    public sealed class Node(string name)
    {
        public string Name { get; } = name;
        public int Layer;
        public bool Active = true;
        public bool HasLight;
        public int LightMask = ~0;
        public Node? Parent;
        public List<Node> Children { get; } = [];

        public bool ActiveInHierarchy => Active && (Parent?.ActiveInHierarchy ?? true);

        public IEnumerable<Node> Subtree() => Children.SelectMany(child => child.Subtree()).Prepend(this);
    }

    /// <summary>A mask has the bit of (layer AND 31); a name that is no layer gives -1 and so bit 31.</summary>
    public static int MaskOf(int layer) => 1 << (layer & 31);

    public static void SetLayer(Node root, int layer)
    {
        foreach (Node child in root.Children)
            SetLayer(child, layer);
        root.Layer = layer;
    }

    /// <summary>A name that is no layer gives -1, which no object can be on: the call is refused and moves none.</summary>
    public static bool Refuses(int layer) => layer is < 0 or > 31;

    public static void SetLayerOf(Node obj, int layer, bool all, bool complete)
    {
        if (obj.Layer != layer)
        {
            obj.Layer = layer;
            if (all)
                SetLayer(obj, layer);
        }
        else if (all && complete)
            SetLayer(obj, layer);
    }

    public static void SetActiveLayer(Node node, int layer)
    {
        if (!node.Active)
            return;
        node.Layer = layer;
        foreach (Node child in node.Children)
            SetActiveLayer(child, layer);
    }

    public static void SetLightCullingMask(Node obj, string names, Func<string, int> layerOf)
    {
        int mask = 0;
        foreach (string name in names.Split('|'))
            if (name.Length > 0)
                mask |= MaskOf(layerOf(name));
        if (obj.HasLight)
            obj.LightMask = mask;
        foreach (Node node in obj.Subtree())
            if (node.HasLight && node.ActiveInHierarchy)
                node.LightMask = mask;
    }

    /// <summary>A start below none names no child: the call is refused and hides none.</summary>
    public static void HideChildren(Node parent, int from)
    {
        for (int i = from; i < parent.Children.Count; i++)
            if (parent.Children[i].Active)
                parent.Children[i].Active = false;
    }

    /// <summary>The light found by the search upward, or none.</summary>
    public static Node? LightInParent(Node? obj, bool containSelf)
    {
        if (obj is null)
            return null;
        if (containSelf && obj.HasLight)
            return obj;
        return obj.Parent is null ? null : LightInParent(obj.Parent, containSelf: true);
    }

    /// <summary>What a grid of a horizontal list looks like to the rules that place it.</summary>
    public readonly record struct Grid(
        bool ParentScrolls,
        bool[] ChildActive,
        float ViewportWidth,
        Vector2 ContentSize,
        Vector2 Cell,
        Vector2 Spacing
    );

    /// <summary>The content's new anchored position and whether the action is called, or none when nothing happens.</summary>
    public static Vector2? ShowLeftFirst(Grid grid, int selected)
    {
        if (!grid.ParentScrolls || grid.ChildActive.Length < selected)
            return null;
        int count = grid.ChildActive.Count(active => active);
        int place = -1;
        for (int index = 0; index < grid.ChildActive.Length && index <= selected; index++)
            if (grid.ChildActive[index])
                place++;
        if (place < 0)
            return null;
        float viewport = grid.ViewportWidth;
        float width = grid.ContentSize.X;
        float height = grid.ContentSize.Y;
        float step = grid.Cell.X + grid.Spacing.X;
        int fit = (int)(viewport / step);
        float x = count - place - 1 < fit ? viewport - width * 0.5f : width * 0.5f - step * place;
        return new Vector2(x, -height * 0.5f);
    }

    /// <summary>The grid's new size and anchored position after it is fitted to its count and scrolled to an item.</summary>
    public static (Vector2 Size, Vector2 Position) AdjustHeight(
        Vector2 size,
        Vector2 cell,
        Vector2 spacing,
        bool fillsColumns,
        int childCount,
        float height,
        int x,
        int y,
        int curCount,
        int index
    )
    {
        int item = Math.Max(0, Math.Min(index - x * y + 1, childCount - 1));
        float length = height;
        if (fillsColumns)
        {
            if (x * y < curCount)
                length = (cell.X + spacing.X) * MathF.Ceiling((float)curCount / y) + 5;
            return (new Vector2(length, size.Y), new Vector2((length - height) * 0.5f - cell.X * item, 0));
        }
        if (x * y < curCount)
            length = (cell.Y + spacing.Y) * MathF.Ceiling((float)curCount / x) + 5;
        return (new Vector2(size.X, length), new Vector2(0, (height - length) * 0.5f + cell.Y * item));
    }
}
