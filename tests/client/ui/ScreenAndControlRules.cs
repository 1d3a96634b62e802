/*
 * Models the expected behaviour of the interface on plain numbers, names and lists, for a test to
 * run beside the real controls. The layout part is pure: PaddingShare bounds each share, Adapt
 * turns screen and shares into Sizes, and Anchors and OwnRectangle are worked out from those. The
 * control part is small mutable classes driven by the same operations as the real controls.
 * Toggles, dropdowns and listeners append a text to Told for each callback, so that both the
 * callbacks and their order can be compared.
 */
using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The screen's adaptation, the panel anchors and depths, the dropdown, the toggles and the trigger listeners written
/// out once more from their rules alone, on plain numbers and names, so that a second reading can be held to ours
/// value for value. Nothing here reads the interface's code.
/// </summary>
internal static class ScreenAndControlRules
{
    public const float DesignWidth = 1334,
        DesignHeight = 750,
        DesignAspect = 1.7786666f;

    /// <summary>
    /// Padding holds left, right, bottom, top in X, Y, Z, W. Record equality compares the
    /// components without tolerance.
    /// </summary>
    public readonly record struct Sizes(Vector2 Screen, Vector4 Padding, Vector2 Render, Vector2 Base, Vector2 Extend);

    /// <summary>A share of the screen kept for the safe area; one that is no number is none.</summary>
    public static float PaddingShare(float share) => float.IsNaN(share) ? 0 : Math.Clamp(share, 0, 0.3f);

    /// <summary>The design layout fitted to a screen of whole pixels, in single precision in the written order.</summary>
    public static Sizes Adapt(int width, int height, Vector4 shares)
    {
        // Floating-point division, so a zero height throws nothing: 0 / 0 is NaN, fails the
        // comparison below and takes the second branch.
        float aspect = (float)width / (float)height;
        // One design side is held and the other grows: 2340 x 1080 has aspect 2.1667 and becomes
        // 1625 x 750, while 1024 x 768 has 1.3333 and becomes 1334 x 1000.5.
        Vector2 screen =
            aspect >= DesignAspect ? new(aspect * DesignHeight, DesignHeight) : new(DesignWidth, DesignWidth / aspect);
        var padding = new Vector4(screen.X * shares.X, screen.X * shares.Y, screen.Y * shares.Z, screen.Y * shares.W);
        var render = new Vector2(screen.X - (padding.X + padding.Y), screen.Y - (padding.Z + padding.W));
        var design = new Vector2(Math.Min(DesignWidth, render.X), Math.Min(DesignHeight, render.Y));
        // Extend is the room on each side of the centred base: 1625 x 750 without padding gives
        // (1625 - 1334) / 2 = 145.5 left and right. Where padding makes the render area smaller
        // than the design, the base shrinks with it and extend is 0, not negative.
        return new(screen, padding, render, design, (render - design) * 0.5f);
    }

    public readonly record struct Anchor(
        string Name,
        string Parent,
        Vector2 Min,
        Vector2 Max,
        Vector2 Pivot,
        Vector2 Size
    );

    /// <summary>The anchors' own rectangle and its seventeen nodes, parents before children.</summary>
    public static IReadOnlyList<Anchor> Anchors(Sizes s)
    {
        Vector2 b = s.Base,
            e = s.Extend;
        Vector2 V(float x, float y) => new(x, y);
        // The strips Node_Left, Node_Right, Node_Top and Node_Botton are as thick as the extend,
        // and their children sit on the edge towards the centre or on the outer one. The names are
        // looked up in the real layout, so the spelling must match letter for letter.
        return
        [
            new("Node_Center", "", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(b.X, b.Y)),
            new("Node_Left", "", V(0, 0), V(0, 1), V(0, 0.5f), V(e.X, 0)),
            new("CenterL_ExpandTB", "Node_Left", V(1, 0), V(1, 1), V(1, 0.5f), V(0, 0)),
            new("CenterTB_ExpandL", "Node_Left", V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(0, b.Y)),
            new("CenterL_TB", "Node_Left", V(1, 0.5f), V(1, 0.5f), V(1, 0.5f), V(0, b.Y)),
            new("Node_Right", "", V(1, 0), V(1, 1), V(1, 0.5f), V(e.X, 0)),
            new("CenterR_ExpandTB", "Node_Right", V(0, 0), V(0, 1), V(0, 0.5f), V(0, 0)),
            new("CenterTB_ExpandR", "Node_Right", V(1, 0.5f), V(1, 0.5f), V(1, 0.5f), V(0, b.Y)),
            new("CenterR_TB", "Node_Right", V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(0, b.Y)),
            new("Node_Top", "", V(0, 1), V(1, 1), V(0.5f, 1), V(0, e.Y)),
            new("CenterT_ExpendLR", "Node_Top", V(0, 0), V(1, 0), V(0.5f, 0), V(0, 0)),
            new("CenterLR_ExpendT", "Node_Top", V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(b.X, 0)),
            new("CenterT_LR", "Node_Top", V(0.5f, 0), V(0.5f, 0), V(0.5f, 0), V(b.X, 0)),
            new("Node_Botton", "", V(0, 0), V(1, 0), V(0.5f, 0), V(0, e.Y)),
            new("CenterB_ExpandLR", "Node_Botton", V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0)),
            new("CenterLR_ExpandB", "Node_Botton", V(0.5f, 0), V(0.5f, 0), V(0.5f, 0), V(b.X, 0)),
            new("CenterB_LR", "Node_Botton", V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(b.X, 0)),
        ];
    }

    /// <summary>The anchors' own rectangle, stretched over a parent that covers the screen.</summary>
    public static (Vector2 Size, Vector2 Position) OwnRectangle(Sizes s) =>
        (s.Render - s.Screen, (s.Render - s.Screen) * 0.5f + new Vector2(s.Padding.X, s.Padding.Z));

    /// <summary>A panel's depth and its sub-layers, which keep their distances to it.</summary>
    public sealed class Panel
    {
        public int Depth;
        public readonly List<int[]> Layers = []; // one cell each, so that the cache holds the same layer
        /// <summary>
        /// Filled by the first SetPanelDepth and replaced only by a forced one, so a layer added in
        /// between is neither shifted nor counted until then. It shares its cells with Layers, and
        /// Contains compares those arrays by identity, not by number.
        /// </summary>
        private List<int[]>? cached;

        public int SetPanelDepth(int depth, bool force)
        {
            int old = Depth;
            Depth = depth;
            int highest = Depth;
            if (cached is null || force)
                cached = [.. Layers];
            foreach (int[] layer in cached)
            {
                // A layer taken out of the panel since the list was taken is left alone.
                if (!Layers.Contains(layer))
                    continue;
                // A shift from 10 to 50 takes a layer at 13 to 50 + 13 - 10 = 53.
                layer[0] = depth + layer[0] - old;
                highest = Math.Max(highest, layer[0]);
            }
            return highest;
        }
    }

    /// <summary>The dropdown's rows, its selection, whether it is open and what it told.</summary>
    public sealed class Dropdown(float rowHeight)
    {
        public readonly float RowHeight = rowHeight;
        public int Count,
            CheckIndex;
        public bool Open;
        public bool HasItemEvent,
            HasDropdownEvent;
        public readonly List<(bool Active, bool Check, float Y)> Rows = [];
        public float ListHeight;
        public readonly List<string> Told = [];

        /// <summary>
        /// Takes defaultIndex unclamped; one that matches no row leaves none checked. The selection
        /// is told before Refresh tells the items.
        /// </summary>
        public void Init(int count, bool dropdownEvent, bool itemEvent, int defaultIndex)
        {
            CheckIndex = defaultIndex;
            Open = false;
            Count = count;
            (HasDropdownEvent, HasItemEvent) = (dropdownEvent, itemEvent);
            if (HasDropdownEvent)
                Told.Add($"dropdown {CheckIndex}");
            Refresh();
        }

        public void SetDefault(int index)
        {
            CheckIndex = Math.Clamp(index, 0, Count);
            if (HasDropdownEvent)
                Told.Add($"dropdown {CheckIndex}");
        }

        public void Refresh()
        {
            while (Rows.Count < Count)
                Rows.Add((false, false, 0));
            ListHeight = RowHeight * Count;
            for (int i = 0; i < Rows.Count; i++)
            {
                // Rows are centred on the list's middle from the top down: three rows of height 20
                // lie at 20, 0 and -20. Dividing by a float keeps the half row of an odd count.
                Rows[i] = (i < Count, i == CheckIndex, RowHeight * (Count / 2f - i - 0.5f));
                if (i < Count && HasItemEvent)
                    Told.Add($"item {i}");
            }
        }

        public void ClickButton()
        {
            if (!Open)
                Refresh();
            Open = !Open;
        }

        /// <summary>
        /// Meant for an open list: ClickButton then closes it without a Refresh, which is why the
        /// check marks are set by hand first. The selection is told last, when the list is already
        /// shut.
        /// </summary>
        public void ClickRow(int row)
        {
            CheckIndex = row;
            for (int i = 0; i < Math.Min(Count, Rows.Count); i++)
                Rows[i] = Rows[i] with { Check = i == row };
            ClickButton();
            if (HasDropdownEvent)
                Told.Add($"dropdown {CheckIndex}");
        }
    }

    /// <summary>A toggle that may be locked and may ask before it switches.</summary>
    public sealed class Toggle(string name)
    {
        public readonly string Name = name;
        public bool IsOn,
            Locked,
            Shown,
            HasEvent,
            Refuses;
        public ToggleGroup? Group;
        public List<string> Told = [];

        public void SetGroup(ToggleGroup? group)
        {
            if (group == Group)
                return;
            Group?.Members.Remove(this);
            Group = group;
            if (group is not null && !group.Members.Contains(this))
                group.Members.Add(this);
        }

        /// <summary>
        /// Tells its event even when the value stays the same; a locked toggle neither changes nor
        /// tells.
        /// </summary>
        public void OnValueChange(bool on)
        {
            if (Locked)
                return;
            IsOn = on;
            if (HasEvent)
                Told.Add($"{Name} {on}");
            Shown = on;
        }

        /// <summary>
        /// Sets the value past the lock and without telling the event.
        /// </summary>
        public void SetOn(bool on) => (IsOn, Shown) = (on, on);

        /// <summary>
        /// A click only ever switches on; in a group, another member's click switches off.
        /// </summary>
        public void Click()
        {
            if (Locked || Refuses)
                return;
            if (Group is not null)
                Group.OnToggleClick(this);
            else
                OnValueChange(true);
        }
    }

    public sealed class ToggleGroup
    {
        public readonly List<Toggle> Members = [];

        /// <summary>
        /// The others go off first, in the order they joined, and the clicked one goes on last:
        /// clicking T1 among T0, T1 and T2, with events on all, tells T0 False, T2 False, T1 True.
        /// A locked member keeps its value, so two can be on at once.
        /// </summary>
        public void OnToggleClick(Toggle toggle)
        {
            foreach (Toggle other in Members.ToList())
                if (other != toggle)
                    other.OnValueChange(false);
            toggle.OnValueChange(true);
        }
    }

    public enum Look
    {
        Normal,
        Press,
        OnSelect,
        Disable,
    }

    /// <summary>A trigger listener's look and the callbacks that a pointer event raises, in order.</summary>
    public sealed class Listener
    {
        public bool Disabled,
            HasImage = true;
        public Look Shown = Look.Normal;
        public readonly List<(int Type, string Name)> Configured = [];
        public readonly Dictionary<int, List<string>> Registered = [];
        public readonly List<string> Told = [];

        /// <summary>
        /// Configured callbacks come before registered ones, each kind in the order it was added. A
        /// name added twice is told twice.
        /// </summary>
        public void Trigger(int type)
        {
            if (Disabled)
                return;
            foreach ((int t, string name) in Configured)
                if (t == type)
                    Told.Add($"{name} {type}");
            if (Registered.TryGetValue(type, out List<string>? list))
                foreach (string name in list)
                    Told.Add($"{name} {type}");
        }

        public void UpdateLook(Look look)
        {
            if (Disabled || !HasImage)
                return;
            Shown = look;
        }

        /// <summary>
        /// Only types 1 and 2 change the look, and they do so before the callbacks run.
        /// </summary>
        public void Pointer(int type)
        {
            if (type == 1)
                UpdateLook(Look.Press);
            else if (type == 2)
                UpdateLook(Look.Normal);
            Trigger(type);
        }

        public void SetDisable(bool disable)
        {
            if (disable)
            {
                // The look has to change before the flag is set, since UpdateLook does nothing
                // while Disabled; enabling goes the other way round for the same reason.
                UpdateLook(Look.Disable);
                Disabled = true;
            }
            else
            {
                Disabled = false;
                UpdateLook(Look.Normal);
            }
        }

        public void Add(int type, string name)
        {
            if (!Registered.TryGetValue(type, out List<string>? list))
                Registered[type] = list = [];
            list.Add(name);
        }

        public void Remove(int type, string name)
        {
            // Takes out the first match only, so a name added twice is still told once; removing
            // an unknown one does nothing.
            if (Registered.TryGetValue(type, out List<string>? list))
                list.Remove(name);
        }

        public void RemoveAll(int type) => Registered.Remove(type);
    }
}
