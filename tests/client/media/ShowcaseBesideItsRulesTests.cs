/*
 * Drives the showcase components and a plain model of their rules through the same random calls
 * and compares the answers after each one. Make builds a real object for a rule node and records
 * the pair in _made, through which a node answered by the rules is turned into the object expected
 * from the component. In the stage test destruction takes two steps: Doom marks the object and
 * remembers its node, and EndFrame steps the client before it destroys the nodes, so both sides
 * lose them together. Each seed starts a generator of its own, so the seed and call in a failure
 * message lead back to the same run, as long as the order of the random draws is kept.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.ShowcaseRules;

namespace Lanes.Client.Tests;

/// <summary>
/// Stages, bags and chests played beside their rules written out once more on their own: seeded models of any shape,
/// swapped, moved and switched off between lookups, with bind nodes missing, repeated and nested, compared on every
/// node, animator and camera each call answers, and every error told.
/// </summary>
public sealed class ShowcaseBesideItsRulesTests : GalleryTest
{
    /// <summary>
    /// A short list makes repeated names common and leaves others missing. It includes the name of
    /// the stage's own model place, so a node within a model can bear that too.
    /// </summary>
    private static readonly string[] Names = [.. BoundNames, "Tail", "Model Place", "bone", "Bip001"];

    /// <summary>
    /// The real object made for each rule node. Answers are compared through it and not by name,
    /// because names repeat.
    /// </summary>
    private readonly Dictionary<Node, SceneObject> _made = [];
    /// <summary>
    /// Nodes whose objects are marked to be destroyed but stay in both trees until EndFrame.
    /// </summary>
    private readonly List<Node> _doomed = [];

    [Fact]
    public void SeededStagesAnswerTheBindNodesAnimatorsAndCameraOfTheirRules()
    {
        client.AllowError("初始化相机失败").AllowError("没有找到, 绑点");
        // The gallery's own stage opens the bundle that holds the depth shader.
        client.Eval<ModelDisplayController>("Gallery.showcase()").SceneObject.Destroy();
        // Lets the gallery's stage go before the seeded ones are made.
        client.Step();
        for (int seed = 0; seed < 120; seed++)
        {
            var random = new Random(seed);
            var root = new Node("stage");
            // Three stages in four get a camera; the others must report its absence.
            bool withCamera = random.Next(4) > 0;
            Make(root, null, random);
            if (withCamera)
                Make(new Node("Directional Light"), root, random)
                    .AddComponent<Light>()
                    .SceneObject.AddComponent<Camera>();
            Node place = root.Add(new Node("Model Place"));
            Make(place, root, random);
            // The model is grown before the component is added, so the stage finds it in place
            // when it wakes.
            GrowModel(place, random, depth: 0);
            int errorsBefore = CameraErrors();
            var stage = _made[root].AddComponent<ModelDisplayController>();
            var rules = new Stage(root);

            string context = $"seed {seed}";
            // The comparison with the earlier count is made first, so this reads: a new camera
            // error is told exactly when there is no camera.
            Assert.True(CameraErrors() > errorsBefore != withCamera, context);
            if (withCamera)
            {
                // Only a set-up that found its camera places it, and so fills the bind nodes as the stage wakes.
                Node body = rules.GetBindNode("Body");
                Camera camera = _made[root].Transform.Find("Directional Light")!.RequireComponent<Camera>();
                // The camera stands 15 back from the body along its own view: for a body at z 3
                // and a view along +z, at z -12.
                Vector3 expected = _made[body].Transform.Position - 15 * camera.Transform.Forward;
                Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-3f, context);
            }

            for (int call = 0; call < 40; call++)
            {
                string step = $"{context}, call {call}";
                // Three of the nine numbers are lookups, so bind nodes are asked for often between
                // the changes.
                switch (random.Next(9))
                {
                    case 0 or 1 or 2:
                        string name = Names[random.Next(Names.Length)];
                        Node expected = rules.GetBindNode(name);
                        Transform found = stage.GetBindNode(name);
                        Assert.True(
                            _made[expected] == found.SceneObject,
                            $"{step}: {name} is {expected.Name} under {expected.Parent?.Name}, destroyed {expected.Destroyed}; ours {found.Name} under {found.Parent?.Name}"
                        );
                        break;
                    case 3:
                        // Having no animator is an answer too: where the rules find none, the
                        // stage must return null.
                        Node? animator = rules.GetAnimator();
                        Animator? ours = stage.GetAnimator();
                        Assert.True(
                            animator is null ? ours is null : _made[animator] == ours?.SceneObject,
                            $"{step}: the animator of {animator?.Name ?? "none"}, ours of {ours?.SceneObject.Name ?? "none"}"
                        );
                        break;
                    case 4:
                        // The model swapped: the old one goes at the frame's end, the new one hangs beside it now.
                        if (rules.ModelPlace()!.Children.Count > 0 && random.Next(2) == 0)
                            Doom(rules.ModelPlace()!.Children[random.Next(rules.ModelPlace()!.Children.Count)]);
                        // Grown from depth 1, the new model may have no nodes at all. The frame is
                        // not ended here, so the lookups that follow can meet the old and the new
                        // model side by side until a shadow call ends it.
                        GrowModel(rules.ModelPlace()!, random, depth: 1);
                        break;
                    case 5:
                        bool active = random.Next(2) == 0;
                        rules.SetModelActive(active);
                        stage.SetModelActive(active);
                        Assert.Equal(rules.ModelPlace()!.Active, stage.GetModelPlace().SceneObject.ActiveSelf);
                        break;
                    case 6:
                        // The platform is made without a parent and may bear a bind name itself.
                        // Both sides are then handed it and must return the matching node.
                        var platform = new Node(Names[random.Next(Names.Length)]);
                        Make(platform, null, random);
                        Assert.True(
                            _made[rules.SetModelZhantai(platform)]
                                == stage.SetModelZhantai(_made[platform].Transform).SceneObject,
                            step
                        );
                        break;
                    case 7:
                        // A node of the model taken elsewhere, or switched off, stays what it was.
                        Node[] nodes = [.. rules.ModelPlace()!.SelfAndDescendants().Skip(1)];
                        // Leaves the switch only: with an empty model this call changes nothing,
                        // and the loop goes on.
                        if (nodes.Length == 0)
                            break;
                        Node moved = nodes[random.Next(nodes.Length)];
                        // The assignment flips the rule's node and hands the new value to the real
                        // object, so the two cannot drift apart.
                        if (random.Next(2) == 0)
                            _made[moved].SetActive(moved.Active = !moved.Active);
                        else
                        {
                            // The node goes directly under the stage's root, outside the model
                            // place, on both sides.
                            root.Add(moved);
                            _made[moved].Transform.SetParent(_made[root].Transform);
                        }
                        break;
                    case 8:
                        Color shadow = new(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1);
                        stage.ShadowColor = shadow;
                        // The only call in this loop that ends a frame, so models doomed by
                        // earlier swaps leave both trees here.
                        EndFrame();
                        Assert.Equal(shadow, Shader.Globals.GetColor("_ShadowColor"));
                        break;
                }
            }

            // The root takes its whole tree along before the next seed builds another.
            Doom(root);
            EndFrame();
        }
    }

    /// <summary>
    /// Every call goes to the rules and to the managers alike. Both answers are compared, then the
    /// number of errors told, and then the name and visibility of each bag still listed.
    /// </summary>
    [Fact]
    public void SeededChestsAndBagsStandNameAndAnswerAsTheirRulesSay()
    {
        client.AllowError("dont exist");
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            var anchor = new SceneObject("kabao");
            var bags = new SceneObject("bags").AddComponent<BagDisplayManager>();
            var chests = new SceneObject("chests").AddComponent<ChestDisplayManager>();
            var bagRules = new Bags(new Node("kabao"));
            var chestRules = new Chests();
            // The first entry is a chest that the manager never made, so there is always one to
            // pick and unknown chests are asked about too. Destroyed chests stay in the list, so
            // later calls can name them again.
            List<(Node Rule, SceneObject Ours)> everyChest = [(new Node("stranger"), new SceneObject("stranger"))];
            string[] templates = ["media_chest", "media_effect"];

            for (int call = 0; call < 60; call++)
            {
                string step = $"seed {seed}, call {call}";
                var (rule, ours) = everyChest[random.Next(everyChest.Count)];
                string template = templates[random.Next(templates.Length)];
                // Only the growth of the two counts can be compared: the client keeps its errors
                // from seed to seed, while the rules start afresh with each.
                int errors = client.Errors.Length;
                int expectedErrors = chestRules.Errors.Count;
                switch (random.Next(10))
                {
                    case 0 or 1:
                        var (name, x) = chestRules.GetBoxShowGo("media_chest");
                        SceneObject made = chests.GetBoxShowGo("media_chest");
                        // The rules list a new chest last, so its node has to be read before any
                        // other call changes the list.
                        everyChest.Add((chestRules.Listed[^1].Chest, made));
                        Assert.Equal((name, x), (made.Name, made.Transform.Position.X));
                        break;
                    case 2:
                        bool shadow = random.Next(2) == 0;
                        bool has = chestRules.HasTexture(rule, shadow);
                        RenderTexture? texture = shadow
                            ? chests.GetChestShadowRT(ours)
                            : chests.GetChestRenderTexture(ours);
                        Assert.True(has == texture is not null, step);
                        // The texture handed out must be the very one that the matching camera
                        // draws into.
                        if (has)
                            Assert.Same(
                                texture,
                                (shadow ? chests.GetShadowCamera(ours) : chests.GetRTCamera(ours)).Target
                            );
                        break;
                    case 3:
                        Assert.True(chestRules.HasAnimator(rule) == chests.GetChestShowAni(ours) is not null, step);
                        break;
                    case 4:
                        chestRules.DestroyOmeModel(rule);
                        chests.DestroyOmeModel(ours);
                        break;
                    case 5:
                        chestRules.DestroyAllModel();
                        chests.DestroyAllModel();
                        break;
                    case 6:
                        Node bag = bagRules.GetCardBagByName(template);
                        SceneObject ourBag = bags.GetCardBagByName(template);
                        // The same name gives the same bag until it is destroyed.
                        if (_made.TryGetValue(bag, out SceneObject? before))
                            Assert.Same(before, ourBag);
                        // After a bag is destroyed, the rules answer its name with a new node that
                        // has no object here yet, so the check above is passed over and the new
                        // pair recorded.
                        _made[bag] = ourBag;
                        Assert.Same(anchor.Transform, ourBag.Transform.Parent);
                        break;
                    case 7:
                        // The name may have no bag at the moment; both sides must then return the
                        // same answer as well.
                        Assert.Equal(bagRules.DestroyOneBag(template), bags.DestroyOneBag(template));
                        break;
                    case 8:
                        bagRules.HideAllBag();
                        bags.HideAllBag();
                        break;
                    case 9:
                        client.Step();
                        break;
                }
                Assert.Equal(chestRules.Errors.Count - expectedErrors, client.Errors.Length - errors);
                // Checked after every call, so a change to a bag that was not asked for shows at
                // once.
                foreach (var (name, bag) in bagRules.ByName)
                    Assert.True(_made[bag].ActiveSelf == bag.Active && _made[bag].Name == name, step);
            }

            // The showcase closed with everything still out: what it made goes with it.
            SceneObject[] left =
            [
                .. chestRules.Listed.Select(entry => everyChest.Find(pair => pair.Rule == entry.Chest).Ours),
            ];
            // Objects are looked up before anything is destroyed, while the rules still list what
            // is out.
            SceneObject[] bagsLeft = [.. bagRules.ByName.Values.Select(bag => _made[bag])];
            chests.SceneObject.Destroy();
            bags.SceneObject.Destroy();
            anchor.Destroy();
            // The stranger belongs to the test and not to the manager, so the test removes it
            // itself.
            everyChest[0].Ours.Destroy();
            client.Step();
            Assert.All(left.Concat(bagsLeft), made => Assert.True(made.IsDestroyed));
            _made.Clear();
        }
    }

    /// <summary>
    /// The client's errors add up over all seeds, so a caller has to compare the count before and
    /// after a step.
    /// </summary>
    private int CameraErrors() => client.Errors.Count(error => error.Contains("初始化相机失败"));

    /// <summary>
    /// Adds up to three children to a node and goes on into each. Depth 0 gives at least one, so a
    /// stage never starts with an empty model; deeper levels may give none, and beyond depth 3 none
    /// are added, so a first model is at most four levels deep.
    /// </summary>
    private void GrowModel(Node parent, Random random, int depth)
    {
        int children = depth > 3 ? 0 : random.Next(depth == 0 ? 1 : 0, 4);
        for (int i = 0; i < children; i++)
        {
            var node = parent.Add(new Node(Names[random.Next(Names.Length)]));
            node.Active = random.Next(5) > 0;
            node.HasAnimator = random.Next(6) == 0;
            // The node's flags must be set by now, because Make copies them, and the object must
            // exist before the next level hangs its own from it.
            Make(node, parent, random);
            GrowModel(node, random, depth + 1);
        }
    }

    /// <summary>
    /// Builds the real object for a node and records the pair. A parent must have been made before,
    /// or the lookup throws. The position is drawn in whole steps from -3 to 3 on each axis,
    /// relative to the parent.
    /// </summary>
    private SceneObject Make(Node node, Node? parent, Random random)
    {
        var made = new SceneObject(node.Name);
        if (parent is not null)
            made.Transform.SetParent(_made[parent].Transform, keepWorld: false);
        made.Transform.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
        made.SetActive(node.Active);
        if (node.HasAnimator)
            made.AddComponent<Animator>();
        return _made[node] = made;
    }

    /// <summary>
    /// Marks the object now and leaves the rule's node alone, since the object too stays until the
    /// frame ends.
    /// </summary>
    private void Doom(Node node)
    {
        _doomed.Add(node);
        _made[node].Destroy();
    }

    /// <summary>
    /// Steps the client first, so that the marked objects are gone, and then destroys their nodes.
    /// The list is emptied so that no node is carried into the next frame.
    /// </summary>
    private void EndFrame()
    {
        client.Step();
        foreach (Node node in _doomed)
            node.Destroy();
        _doomed.Clear();
    }
}
