namespace Lanes.Client.Tests;

/// <summary>
/// The model showcase written out once more from its rules alone, on a tree of plain nodes: the stage's model place,
/// bind nodes, animator and shadow camera, the bags kept by name and the chests set side by side.
/// </summary>
internal static class ShowcaseRules
{
    /// <summary>The bind nodes that a stage looks for as soon as it first needs one, in their order.</summary>
    public static readonly string[] BoundNames =
    [
        "Head",
        "LeftHand",
        "RightHand",
        "LeftFoot",
        "RightFoot",
        "LeftWeapon",
        "RightWeapon",
        "LeftArm",
        "RightArm",
        "Body",
        "Unit",
    ];

    public sealed class Node(string name)
    {
        public string Name = name;
        public bool Active = true;
        public bool Destroyed;
        public bool HasAnimator;
        public Node? Parent;
        public readonly List<Node> Children = [];

        public Node Add(Node child)
        {
            child.Parent?.Children.Remove(child);
            child.Parent = this;
            Children.Add(child);
            return child;
        }

        public void Destroy()
        {
            Destroyed = true;
            Parent?.Children.Remove(this);
            foreach (Node child in Children.ToArray())
                child.Destroy();
        }

        /// <summary>Depth first: each child, then that child's own subtree, before the next child.</summary>
        public Node? FindDescendant(string name)
        {
            foreach (Node child in Children)
            {
                if (child.Name == name)
                    return child;
                if (child.FindDescendant(name) is { } found)
                    return found;
            }
            return null;
        }

        public IEnumerable<Node> SelfAndDescendants()
        {
            yield return this;
            foreach (Node child in Children)
            foreach (Node node in child.SelfAndDescendants())
                yield return node;
        }
    }

    /// <summary>One display stage.</summary>
    public sealed class Stage(Node root)
    {
        private Node? _modelPlace;
        private Node? _animator;
        private bool _animatorLooked;
        private Dictionary<string, Node>? _bindNodes;

        /// <summary>The direct child "Model Place", kept once found; looked for again while none is kept.</summary>
        public Node? ModelPlace()
        {
            _modelPlace ??= root.Children.FirstOrDefault(child => child.Name == "Model Place");
            return _modelPlace;
        }

        public void SetModelActive(bool active)
        {
            if (ModelPlace() is { } place && place.Active != active)
                place.Active = active;
        }

        private Dictionary<string, Node> BindNodes()
        {
            if (_bindNodes is not null)
                return _bindNodes;
            _bindNodes = [];
            Node place = ModelPlace()!;
            foreach (string name in BoundNames)
                if (place.FindDescendant(name) is { } node)
                    _bindNodes[name] = node;
            return _bindNodes;
        }

        public void InitModelData() => BindNodes();

        public Node GetBindNode(string name)
        {
            Dictionary<string, Node> map = BindNodes();
            // Ours: a node kept from a model since destroyed is looked for again, where the rules hand it on as it was
            // kept, so that after a swap the scripts would hang their effects on a model that is gone.
            if (map.TryGetValue(name, out Node? known) && !known.Destroyed)
                return known;
            Node place = ModelPlace()!;
            if (place.FindDescendant(name) is { } found)
            {
                map[name] = found;
                return found;
            }
            return place;
        }

        /// <summary>The first animator of the model place's subtree, inactive ones included, kept once found.</summary>
        public Node? GetAnimator()
        {
            // An animator destroyed with its model is no longer kept, as a model place destroyed is not.
            if (_animatorLooked && _animator is { Destroyed: false })
                return _animator;
            _animatorLooked = true;
            _animator = ModelPlace()?.SelfAndDescendants().FirstOrDefault(node => node.HasAnimator);
            return _animator;
        }

        public Node SetModelZhantai(Node platform)
        {
            Node place = ModelPlace()!;
            place.Add(platform);
            return place;
        }
    }

    /// <summary>The card bags: one instance a template name, under the anchor.</summary>
    public sealed class Bags(Node anchor)
    {
        public readonly Dictionary<string, Node> ByName = [];

        public Node GetCardBagByName(string name)
        {
            if (ByName.TryGetValue(name, out Node? bag))
            {
                bag.Active = true;
                return bag;
            }
            bag = anchor.Add(new Node(name));
            ByName[name] = bag;
            return bag;
        }

        public bool DestroyOneBag(string name)
        {
            if (!ByName.Remove(name, out Node? bag))
                return false;
            bag.Destroy();
            return true;
        }

        public void HideAllBag()
        {
            foreach (Node bag in ByName.Values)
                bag.Active = false;
        }

        public void DestroyAllBagModel()
        {
            foreach (Node bag in ByName.Values)
                bag.Destroy();
            ByName.Clear();
        }
    }

    /// <summary>The chests: each made anew, 200 apart from x = 1000, named by the template and the count.</summary>
    public sealed class Chests
    {
        public int CurrentCount;
        public readonly List<(Node Chest, string Name, float X)> Listed = [];
        public readonly List<string> Errors = [];

        public (string Name, float X) GetBoxShowGo(string template)
        {
            var made = (new Node(template + CurrentCount), template + CurrentCount, CurrentCount * 200f + 1000);
            Listed.Add(made);
            CurrentCount++;
            return (made.Item2, made.Item3);
        }

        public bool IsListed(Node chest) => Listed.Exists(entry => entry.Chest == chest);

        /// <summary>Whether a texture lookup on the chest answers one; a chest not made here is an error.</summary>
        public bool HasTexture(Node chest, bool shadow)
        {
            if (IsListed(chest))
                return true;
            Errors.Add(shadow ? "you want get shadow renderTexture[" : "you want get renderTexture[");
            return false;
        }

        public bool HasAnimator(Node chest)
        {
            if (IsListed(chest))
                return true;
            Errors.Add("dont exist in this list!!!");
            return false;
        }

        public void DestroyOmeModel(Node chest)
        {
            int index = Listed.FindIndex(entry => entry.Chest == chest);
            if (index < 0)
                return;
            chest.Destroy();
            Listed.RemoveAt(index);
        }

        public void DestroyAllModel()
        {
            foreach (var entry in Listed)
                entry.Chest.Destroy();
            Listed.Clear();
            CurrentCount = 0;
        }
    }
}
