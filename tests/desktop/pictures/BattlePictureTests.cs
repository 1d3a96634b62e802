/*
 * Draws battles in a window inside the test process and judges them by the colours of the pixels
 * that come out. A test sets up a scene and a window, mostly through Open, plays events or steps
 * the client, and calls Shoot, which advances one frame and returns its picture. Count, Difference
 * and Colourfulness then sample a patch around a point of the world, mostly against an earlier
 * picture of the same view, so that scenery cancels out. The scene and window fields must be set
 * before Shoot is called, and Dispose closes both after each test.
 */
using System.Text;
using Lanes.Client;
using Lanes.Client.Tests;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Desktop.Tests;

/// <summary>The battle as it is drawn. The pictures are kept in artifacts/screenshots/battle, to be looked at.</summary>
// A battle scene in a window of this process.
[Collection(InThisProcess.Name)]
public sealed class BattlePictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a scene and its window belong
    /// to one case and start out null.
    /// </summary>
    private BattleScene? scene;
    private Window? window;

    [Fact]
    public void A_unit_idles_runs_attacks_bleeds_dies_and_returns_on_the_other_side()
    {
        BattleScene battle = Open(fieldOfView: 10);
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Spawn(2, Them, 4, dataID: 100070);
        // Pictures are added in the order of the unit's life: index 0 stays the idle one, and ^1
        // means whichever was taken last at that moment.
        List<Texture> life = [Shoot("life-1-idle")];
        battle.Play(battle.March(1, 2));
        battle.Idle(1);
        life.Add(Shoot("life-2-run"));
        battle.Idle(3);
        battle.Play(battle.Event(ActorStateChg, 1, BattleManager.ActorState.AttackSwing));
        battle.Play(battle.Event(StartAttackEvent, 1, 2), battle.Wound(2, 70), battle.Wound(1, 30));
        life.Add(Shoot("life-3-attack"));
        // Here life[^1] is the attack. The point lies above where the unit has marched to, and the
        // same point in the idle picture gives the blue that is there without it.
        Assert.True(
            Count(life[^1], new Vector3(2, 2.9f, 0), IsBlue) > Count(life[0], new Vector3(2, 2.9f, 0), IsBlue) + 20,
            "no bar"
        );
        battle.Play(battle.Fall(1));
        battle.Client.Run(1.2f);
        life.Add(Shoot("life-4-dead"));
        battle.Client.Run(1.5f);
        // The same object must come back under a new ID and for the other side; otherwise the
        // colours checked below would say nothing about reuse. The time run since the fall lets
        // the unit leave the field first.
        Assert.Same(unit, battle.Spawn(3, Them, 0));
        life.Add(Shoot("life-5-reborn"));

        // One above the origin is the body of the unit in the first and the last picture, since it
        // was spawned at 0 both times. Comparing pairs shows both answers when it fails.
        Assert.Equal(
            (true, false),
            (Count(life[0], Vector3.UnitY, IsBlue) > 100, Count(life[0], Vector3.UnitY, IsRed) > 100)
        );
        Assert.Equal(
            (false, true),
            (Count(life[^1], Vector3.UnitY, IsBlue) > 100, Count(life[^1], Vector3.UnitY, IsRed) > 100)
        );
    }

    [Fact]
    public void Every_material_effect_changes_how_a_unit_looks_until_it_goes_back_to_its_pool()
    {
        BattleScene battle = Open(fieldOfView: 16);
        // Nine units in a row from x = -7 to 9, two apart, with sides alternating: an even i gives
        // Us, an odd one Us + 1.
        UnitRole[] units = [.. Enumerable.Range(0, 9).Select(i => battle.Spawn(i + 1, Us + i % 2, i * 2 - 7, 1.5f))];
        UnitRole runner = battle.Spawn(20, Them, -3, -2.5f);
        Texture plain = Shoot("looks-plain");

        // Units 0 to 6 take the effects 1302 to 1308. The last two units get the dissolving and
        // the crystal below, so that none of the nine is left plain.
        for (int look = 0; look < 7; look++)
            units[look].GetEffectContainer()!.PlayEffect($"{1302 + look}");
        ModelDissipation.Add(units[7].unitObject, 1.2f, dissolveTex: null);
        units[8].GetUnitRenderer()!.PlayImpactCrystal(units[8].unitObject);
        (runner.IsFreeMan, GhostShadowEmitter.Get(runner.unitObject).duration) = (true, 0.3f);
        // The runner goes 17 times 0.5, from x = -3 to 5.5. It is moved before each step, so every
        // frame finds it in a new place and has something to trail.
        for (int frame = 0; frame < 17; frame++)
        {
            runner.Transform.Position += Vector3.UnitX * 0.5f;
            battle.Client.Step();
        }
        Texture changed = Shoot("looks");

        Assert.All(
            units,
            unit =>
                Assert.True(Difference(plain, changed, unit.GetBindNode("Body").Position) > 0.03f, $"{unit.battleID}")
        );
        // Looks 1.5 behind the runner, which is three frames of its run. It stood far to the left
        // in the plain picture, so a change here comes from what it left behind.
        Assert.True(
            Difference(plain, changed, runner.GetBindNode("Body").Position - Vector3.UnitX * 1.5f) > 0.05f,
            "no trail"
        );

        // Handed out again, in the same places, every model looks as it did before any of it.
        battle.Root.ClearBattleUnits();
        // IDs, sides and places repeat those of the first nine exactly, because the new picture is
        // compared with the plain one point by point.
        UnitRole[] reborn = [.. Enumerable.Range(0, 9).Select(i => battle.Spawn(i + 1, Us + i % 2, i * 2 - 7, 1.5f))];
        battle.Client.Run(0.5f);
        Texture again = Shoot("looks-reborn");
        // Beyond the turn of an arm in its idle: a model dissolved away or still a ghost is far more.
        Assert.All(
            reborn,
            unit => Assert.True(Difference(plain, again, unit.GetBindNode("Body").Position) < 0.25f, $"{unit.battleID}")
        );
    }

    [Fact]
    public void A_glow_takes_the_colour_of_the_side_that_its_unit_is_on_now()
    {
        BattleScene battle = Open(fieldOfView: 10);
        UnitRole unit = battle.Spawn(1, Them, 0);
        Engine.Asset.AssetManager.Instance.LoadPrefab("Model", "Glow")!.Instantiate(unit.GetBindNode("Unit")).Name =
            "Glow";
        // The renderer is kept across the return to the pool. That is valid only because the
        // second spawn hands out the same unit, which is asserted before it is used again.
        var looks = unit.GetUnitRenderer()!;
        unit.ChangeGroup(2);
        Texture plain = Shoot("glow-off");
        looks.PlayImpactCrystal(unit.unitObject);
        Texture red = Shoot("glow-red");
        battle.Root.ClearBattleUnits();
        Assert.Same(unit, battle.Spawn(2, Us, 0));
        // A reused unit must come back with its glow off. The crystal is then played again, so the
        // blue picture shows a glow started on the new side and not one left over.
        Assert.False(looks.glow!.ActiveSelf);
        looks.PlayImpactCrystal(unit.unitObject);
        Texture blue = Shoot("glow-blue");

        // The point is 1.1 to the side of the unit at x = 0, to catch the light around the model
        // more than the model's own paint, which differs between the sides too.
        var beside = new Vector3(-1.1f, 1.2f, 0);
        Assert.True(Difference(plain, red, beside) > 0.05f && Difference(red, blue, beside) > 0.1f);
    }

    [Fact]
    public void Shots_curves_beams_and_chains_take_their_paths()
    {
        BattleScene battle = Open(fieldOfView: 26);
        Transform[] far =
        [
            .. Enumerable.Range(0, 4).Select(row => battle.Spawn(row + 1, Them, -2, row * 3 - 5).Transform),
        ];
        // Two rows of three at x = 4, 8 and 12, in a zigzag: z is -4, -2, -4 in the first row and
        // 4, 2, 4 in the second.
        UnitRole[] near =
        [
            .. Enumerable.Range(0, 6).Select(i => battle.Spawn(i + 10, Us, 4 + i % 3 * 4, i / 3 * 6 - 4 + i % 2 * 2)),
        ];
        Texture before = Shoot("flights-before");
        // Each flight starts 10 to the left of its target and 1 above the ground, so halfway is 5
        // further right.
        Vector3 Launch(int row) => far[row].Position + new Vector3(-10, 1, 0);
        EffectManager effects = EffectManager.Instance;
        effects.PlayBullet(Shot, Launch(0), far[0], 1, (int)BulletMoveType.Directional, 10);
        effects.PlayBullet(Shot, Launch(1), far[1], 1, (int)BulletMoveType.Parabola, 10);
        effects.PlayEffectWithTween(Shot, 1, Launch(2), far[2].Position + Vector3.UnitY, (int)Ease.Linear);
        effects.PlayEffectWithBezier(
            Shot,
            1,
            [Launch(3), Launch(3) + new Vector3(3, 0, 6), Launch(3) + new Vector3(7, 0, -6), far[3].Position]
        );
        foreach (UnitRole unit in near[..3])
            unit.AddShareBuff("chain", Beam);
        // The chain starts and ends on the same unit, and grows only as the loop below gives it
        // the next targets.
        LinkBulletMovement chain = effects.PlayLinkBullet(
            Bolt,
            near[3].GetBindNode("Body"),
            near[3].GetBindNode("Body"),
            12
        );
        // These 26 steps are also the flying time of the shots launched above. Another count would
        // carry them away from the halfway marks that are checked below.
        foreach (UnitRole unit in near[4..])
        {
            chain.ChangeMoveTarget(unit.GetBindNode("Body"), 12);
            battle.Client.Step(13);
        }
        Texture after = Shoot("flights");

        // The middle between two neighbours. Between(2) is left out of the marks, as it would join
        // the end of the first row to the start of the second, where nothing is strung.
        Vector3 Between(int i) => (near[i].GetBindNode("Body").Position + near[i + 1].GetBindNode("Body").Position) / 2;
        Vector3[] marks =
        [
            Launch(0) + new Vector3(5, 0, 0),
            Launch(1) + new Vector3(5, 2, 0),
            Launch(2) + new Vector3(5, 0, 0),
            Between(0),
            Between(1),
            Between(3),
            Between(4),
        ];
        Assert.All(
            marks,
            mark => Assert.True(Count(after, mark, IsBright) > Count(before, mark, IsBright) + 30, $"{mark}")
        );
    }

    [Fact]
    public void The_fog_darkens_the_ground_and_hides_an_enemy_on_the_field_and_on_both_maps()
    {
        BattleScene battle = Open(fog: true);
        battle.Client.Lua("OpenMaps()");
        battle.Spawn(1, Us, -13, 2);
        battle.Spawn(2, Them, 11);
        battle.Play(battle.Wound(1, 60));
        battle.Client.Run(1);
        Texture hidden = Shoot("fog-hidden");
        battle.Play(battle.March(1, 9, 2));
        battle.Idle(55);
        Texture revealed = Shoot("fog-revealed");

        var enemy = new Vector3(11, 1, 0);
        // Not one red pixel may show through the fog, whereas the revealed enemy needs more than
        // 20.
        Assert.True(Count(hidden, enemy, IsRed) == 0 && Count(revealed, enemy, IsRed) > 20);
        Assert.True(Difference(hidden, revealed, new(14, 0, -3)) > 0.2f);
        // Compares the ground ahead of the unit near the lane's middle with the ground at its
        // side. If the lit area ran out in a point, the middle would be clearly the brighter of
        // the two.
        float Brightness(float z) => hidden.Around(new(-3.5f, 0, z), 4).Average(pixel => pixel.R);
        Assert.True(Brightness(0.5f) < Brightness(-2) + 0.1f, "the light ends in a tip");
        // Pixels run row by row from the bottom, so this slice is the lowest 110 rows of the
        // window, where the maps lie.
        int RedOnMaps(Texture picture) =>
            picture.Pixels[..(picture.Width * 110)].ToArray().Count(pixel => IsRed(pixel));
        Assert.True(RedOnMaps(revealed) > RedOnMaps(hidden) + 200);
        // The own unit marched from x = -13 to 9: its icon on each map has gone right with it. The rows lie
        // inside both maps, above the river along the window's edge.
        float BlueOnMap(Texture picture, int fromX, int toX) =>
            (float)
                Enumerable
                    .Range(35, 60)
                    .SelectMany(_ => Enumerable.Range(fromX, toX - fromX), (y, x) => (x, y))
                    .Where(at => IsBlue(picture.GetPixel(at.x, at.y)))
                    .Average(at => at.x);
        // BlueOnMap is the mean x of the blue pixels in rows 35 to 94. An average over nothing
        // throws, so a map without any blue fails as well.
        Assert.True(BlueOnMap(revealed, 62, 592) > BlueOnMap(hidden, 62, 592) + 50, "minimap");
        Assert.True(BlueOnMap(revealed, 690, 1285) > BlueOnMap(hidden, 690, 1285) + 100, "overview");
    }

    /// <summary>
    /// The sea leaves out what the lanes' plateaus cover. Seen from above, from the menu's low angle, from beyond the
    /// lanes' ends and from across the water, the field looks the same with the whole sea under it.
    /// </summary>
    [Theory]
    [InlineData("OneLane", "sea")]
    [InlineData("ThreeLanes", "three_lane_sea")]
    public void What_the_lanes_cover_of_the_sea_is_never_seen(string name, string sea)
    {
        scene = new BattleScene(fightData: null, scene: name);
        window = new Window("Lanes test");
        Camera camera = Camera.Main!;
        // Whatever else sits on the camera's object could move it during the frame that Shoot
        // steps, so only the camera itself stays enabled.
        foreach (Component mover in camera.SceneObject.GetComponents<Component>().Where(part => part != camera))
            mover.Enabled = false;
        MeshRenderer water = Scene.FindAll<MeshRenderer>().Single(renderer => renderer.Mesh?.Name == sea);
        Mesh covered = water.Mesh!;
        Mesh whole = WholeSea(sea);
        // Guards the test itself: if both meshes were the same size, nothing would have been left
        // out and equal pictures would prove nothing.
        Assert.True(whole.Indices.Length > covered.Indices.Length);

        (Vector3 Eye, Vector3 Target)[] views =
        [
            (new(0, 30, -30), new(0, 0, 0)),
            (new(-5, 7.4f, -23), new(-5, 2, 0)),
            (new(20, 14, -4), new(0, -1, 12)),
            (new(-95, 12, 5), new(0, 0, 0)),
            (new(30, 10, 75), new(0, -1, 20)),
            (new(0, 140, -40), new(0, 0, 10)),
            (new(95, 12, -5), new(0, 0, 0)),
            (new(-80, 6, -16), new(-20, -1, -8)),
            // Through the gaps where the cliffs end open at the courts, at both ends of the lane.
            (new(-80, 6, 7.2f), new(-20, -1, 15.2f)),
            (new(80, 6, -7.2f), new(20, -1, -15.2f)),
        ];
        // The camera stays put while only the mesh is swapped, and a single differing pixel fails.
        // Anything in view that changed from one frame to the next would therefore fail it too.
        foreach ((Vector3 eye, Vector3 target) in views)
        {
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
            water.Mesh = whole;
            Texture before = Shoot($"sea-{name}-whole");
            water.Mesh = covered;
            Texture after = Shoot($"sea-{name}-covered");
            int differing = Enumerable.Range(0, before.Pixels.Length).Count(i => before.Pixels[i] != after.Pixels[i]);
            Assert.True(differing == 0, $"{differing} pixels differ seen from {eye}");
        }
    }

    /// <summary>The sea's model as the content has it, without its covers.</summary>
    private static Mesh WholeSea(string name)
    {
        string Text(string path) => File.ReadAllText(Lanes.Tests.Checkout.PathOf($"content/art/models/{path}"));
        // Loaded first because the model refers to it: the callback given to the model's source
        // below answers every reference with this palette, whatever is asked for.
        Asset palette = new AssetSource("palette.shapes", Encoding.UTF8.GetBytes(Text("parts/palette.shapes"))).Load()[
            0
        ];
        // Dropping the lines that start with "covered" is what makes the sea whole. Renaming that
        // keyword in the models would leave both meshes alike, which the caller's check on the
        // index counts catches.
        string[] lines =
        [
            .. Text($"land/{name}.model")
                .Split('\n')
                .Where(line => !line.StartsWith("covered", StringComparison.Ordinal)),
        ];
        byte[] model = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        return (Mesh)new AssetSource($"{name}.model", model, (_, _) => palette).Load()[0];
    }

    [Fact]
    public void Where_the_view_of_the_foremost_unit_nearly_meets_the_enemys_home_no_stripe_of_fog_is_left()
    {
        BattleScene battle = Open(fog: true);
        battle.Spawn(1, Us, 15.5f);
        CommonFunction.LookAtPosition(21, 0, 0, time: 0.2f);
        // Longer than the 0.2 that the camera takes to get there, so that it rests and both
        // pictures share one view.
        battle.Client.Run(1);
        Texture fogged = Shoot("fog-edge");
        // The same view without fog is the reference: whatever still differs between the two
        // pictures is veil.
        BattleFogOfWar.FogOfWarState = false;
        Texture clear = Shoot("fog-edge-none");

        // From the unit's view to the home that is always seen: beside the lane's middle, and on the ground beyond the
        // river and below the lane, where the view around the unit does not reach.
        foreach (float z in new[] { 3f, 10.5f, -10.5f })
        {
            // 21 samples, half a unit apart, from x = 20 to 30. The worst of them decides, since
            // an average could hide a narrow stripe.
            float[] veil =
            [
                .. Enumerable.Range(0, 21).Select(step => Difference(fogged, clear, new(20 + step * 0.5f, 0, z))),
            ];
            Assert.True(
                veil.Max() < 0.05f,
                $"the fog's veil between x = 20 and 30 at z {z}: {string.Join(", ", veil)}"
            );
        }
    }

    [Fact]
    public void Where_no_fog_can_lie_the_ground_drawn_without_reading_it_comes_out_the_same()
    {
        BattleScene battle = Open("ThreeLanes", fog: true);
        battle.Spawn(1, Us, -4);
        battle.Spawn(2, Us, 6, 23.2f);
        battle.Idle(10);
        battle.Client.Run(1);
        Shader ground = Shader.Find("Game/Scene/Ground")!;
        // Time stands still from here on, so that pictures taken frames apart can be compared
        // pixel for pixel. This and the quality level are shared by the whole process, so the
        // finally block puts them back even when an assertion fails.
        FrameTime.Scale = 0;
        int level = Quality.Level;
        try
        {
            // Smoothed edges shade a pixel at its centre, which may lie outside its triangle: the fog is read everywhere.
            Quality.Level = Quality.HighestLevel;
            Texture smoothed = Shoot("fog-smooth-edges");
            Quality.Level = level;

            // The passes read below are those of the frame just drawn, so no other picture may be
            // taken before the counting is done.
            Texture standingIn = Shoot("fog-stand-in");
            (int clear, int even, int all, int split) = (0, 0, 0, 0);
            foreach (DrawPass pass in Graphics.Frame.Passes)
            {
                foreach (DrawItem item in pass.Items)
                {
                    if (item.Shader != ground)
                        continue;
                    all += item.IndexCount;
                    clear +=
                        item.StandIn is { Split: { } some } ? some.StandInCount
                        : item.StandIn is null ? 0
                        : item.IndexCount;
                    even += item.StandIn is { Split: { } evenly } ? evenly.SecondCount : 0;
                    split += item.StandIn is { Split: not null } ? 1 : 0;
                }
            }
            Graphics.SetStandIns(ground, null);
            Texture reading = Shoot("fog-read-everywhere");
            Quality.Level = Quality.HighestLevel;
            Texture smoothedReading = Shoot("fog-smooth-edges-read-everywhere");

            // The lit ground, the fog, and the seams between lit, once seen and never seen, all in one picture.
            Assert.True(
                split >= 2 && clear > all / 3 && even > 0 && clear + even < all,
                $"{clear} clear and {even} under even fog of {all} indices, {split} split"
            );
            static int Differing(Texture one, Texture other) =>
                Enumerable.Range(0, one.Pixels.Length).Count(i => one.Pixels[i] != other.Pixels[i]);
            // Each picture is compared with its partner of the same quality level, since smoothing
            // alone changes pixels along the edges.
            Assert.Equal((0, 0), (Differing(reading, standingIn), Differing(smoothedReading, smoothed)));
        }
        finally
        {
            (FrameTime.Scale, Quality.Level) = (1, level);
        }
    }

    [Fact]
    public void A_drag_brings_the_upper_lane_into_view()
    {
        BattleScene battle = Open("ThreeLanes", fog: true);
        battle.Spawn(1, Us, -4, 23.2f, dataID: 100070);
        battle.Client.Drag(new(600, 500), new(600, 260), frames: 8);
        Shoot("drag-released");
        battle.Client.Run(2);

        var ogre = new Vector3(-4, 1.5f, 23.2f);
        Assert.True(Count(Shoot("drag-snapped"), ogre, IsBlue) > 20);
        // The ground under the unit must lie halfway up the view, give or take 0.02: the camera
        // has settled on the lane and does not merely show it somewhere.
        Assert.Equal(0.5f, Camera.Main!.WorldToViewport(ogre with { Y = 0 }).Y, 0.02f);
    }

    [Fact]
    public void A_skirmish_shows_its_god_its_building_and_the_first_wave()
    {
        // Seeded before the scene is made, so that whatever the battle draws from this generator
        // comes out the same in each run.
        BattleManager.CommonDef.Seed(7);
        BattleScene battle = scene = new BattleScene("BattleMode = 2, BattleDataID = 500", fog: true);
        battle.Client.StepUntil("BattleField.counts[400] and BattleField.hand");
        // Takes the first run of digits in the hand's text as the card, which is why the step
        // before waits until there is a hand.
        battle.Client.Lua("SendCommand(100, tonumber(BattleField.hand:match('%d+')), 1)");
        CommonFunction.LookAtPosition(-38, 0, 0, time: 1);
        battle.Client.StepUntil(() => battle.Root.mBattleUnits.Values.Any(unit => unit.Kind == 0 && unit.IsFirend()));
        battle.Client.Run(1);
        // The window is opened only now, as the waiting above needs no pictures.
        window = new Window("Lanes test");
        Texture picture = Shoot("skirmish");

        UnitBase[] ours =
        [
            .. Scene
                .FindAll<UnitBase>()
                .Where(unit => unit.battleID > 0 && unit.IsFirend() && unit.Kind != BattleManager.eUnitType.Magic),
        ];
        // Assert.All passes on an empty list, so the number of units is checked first.
        Assert.True(ours.Length >= 3);
        Assert.All(
            ours,
            unit => Assert.True(Count(picture, unit.GetBindNode("Body").Position, IsBlue) > 10, unit.Name)
        );
    }

    [Fact]
    public void A_new_creature_stands_out_from_the_faded_figure_of_its_building()
    {
        BattleScene battle = Open(fieldOfView: 10);
        BuildingObject building = CommonFunction.CreateBuilding(Footman, Us, 1)!;
        building.transform.Position = new Vector3(-1.5f, 0, 0);
        UnitRole creature = battle.Spawn(1, Us, 1.5f);
        Texture picture = Shoot("building-and-creature");

        // Colourfulness averages the gap between a pixel's strongest and weakest channel: (0.8,
        // 0.3, 0.2) gives 0.6 and any grey gives 0, so a faded figure scores low.
        float figure = Colourfulness(picture, building.unitComp.GetBindNode("Body").Position);
        float unit = Colourfulness(picture, creature.GetBindNode("Body").Position);
        Assert.True(unit > figure * 1.4f, $"the creature's colour {unit}, its building's {figure}");
        CommonFunction.RecycleBuilding(building.gameObject);
    }

    public void Dispose()
    {
        // Either field is still null if setting up threw before it was assigned.
        scene?.Dispose();
        window?.Dispose();
    }

    /// <summary>
    /// The ratio to red keeps pale blues out: 0.8 blue with 0.2 red passes, 0.9 with 0.5 does not.
    /// </summary>
    private static bool IsBlue(Color color) => color.B > 0.5f && color.B > color.R * 2;

    /// <summary>
    /// Measured against green, which keeps out orange and sand: 0.9 red with 0.3 green passes, with
    /// 0.5 it does not. Blue is not looked at.
    /// </summary>
    private static bool IsRed(Color color) => color.R > 0.5f && color.R > color.G * 2.2f;

    /// <summary>
    /// Red is left open, so both white and a glaring cyan pass.
    /// </summary>
    private static bool IsBright(Color color) => color is { G: > 0.8f, B: > 0.95f };

    /// <summary>
    /// The pixel counts that the tests demand belong to this reach of 40; changing it shifts all of
    /// them.
    /// </summary>
    private static int Count(Texture picture, Vector3 point, Func<Color, bool> test) =>
        picture.Around(point, 40).Count(test);

    /// <summary>How far the pixels around a point are, on average, from grey.</summary>
    private static float Colourfulness(Texture picture, Vector3 point) =>
        picture
            .Around(point, 25)
            .Average(pixel =>
                MathF.Max(pixel.R, MathF.Max(pixel.G, pixel.B)) - MathF.Min(pixel.R, MathF.Min(pixel.G, pixel.B))
            );

    /// <summary>
    /// Pairs the pixels of the two patches in order and averages the distance between their
    /// colours. 0 means alike, and a pixel that changes by 0.3 in red and 0.4 in green adds 0.5. It
    /// makes sense only for pictures taken from the same view.
    /// </summary>
    private static float Difference(Texture one, Texture other, Vector3 point) =>
        one.Around(point, 12).Zip(other.Around(point, 12), (a, b) => (a - b).ToVector().Length()).Average();

    private BattleScene Open(string name = "OneLane", bool fog = false, float fieldOfView = 32)
    {
        // Stored in the field at once, so that Dispose still closes the scene if opening the
        // window fails.
        scene = new BattleScene(scene: name, fog: fog);
        window = new Window("Lanes test");
        // The test moves the mouse itself.
        Input.Source = null;
        CommonFunction.SetCameraDistance(fieldOfView);
        return scene;
    }

    private Texture Shoot(string name)
    {
        // The frame is stepped before the picture is kept, so events played just before are in it.
        // Each picture thus moves the battle on by one frame, unless time is stopped.
        window!.Step(HeadlessWorld.FrameLength);
        return window.Keep($"battle/{name}");
    }
}
