using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using MaterialManagement;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

public sealed class SceneUnitTests
{
    [Fact]
    public void A_unit_comes_back_from_its_pool_with_nothing_of_its_last_life()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Play(battle.Wound(1, 40));
        foreach (string effect in new[] { "1202", "1308", "1310" })
            unit.GetEffectContainer()!.PlayEffect(effect);
        unit.PlayAnimAndEffect(UnitBase.Anima.fly);
        unit.ChangeColourByMagic(true);
        battle.Client.Lua("Client.BattleField.Instance:GetUnitRole(1):PlayDeadAnima(9, function() error('stale') end)");
        battle.Client.Step(10);
        unit.GetUnitRenderer()!.PlayImpactCrystal(unit.unitObject);
        battle.Root.ClearBattleUnits();

        Assert.Same(unit, battle.Spawn(2, Them, 3));
        battle.Client.Run(1);
        Renderer skin = Skin(unit);
        Assert.Equal(
            ("Game/Role/Character", 1, Color.White),
            (skin.Material!.Shader.Name, skin.Material.GetFloat("_Red"), skin.Material.GetColor("_AddColor"))
        );
        Assert.Equal((1, Vector3.One), (skin.Properties.GetFloat("_FadeOut"), unit.unitObject.Transform.LocalScale));
        Assert.Equal(("idle", false), (unit.modelAnimator!.State!.Name, unit.modelAnimator.GetBool("fly")));
        Assert.Null(unit.Bloodbar);

        unit.GetEffectContainer()!.PlayEffect("1308");
        Assert.Equal(1, skin.Material.GetFloat("_Red"));
        battle.Play(battle.Fall(2));
        battle.Client.Run(1.7f);
        Assert.NotNull(battle.Root.GetUnitRole(2));
        battle.Client.Run(0.5f);
        Assert.Null(battle.Root.GetUnitRole(2));
    }

    // In the order given; "crystal" is the ghost that the unit's own renderer puts on.
    public static TheoryData<string> LooksAScriptGives =>
        ["dissolve", "dissolve dissolve", "ghost", "dissolve ghost", "ghost dissolve", "crystal dissolve"];

    // A script reaches these for any unit it holds; the pool must not hand the look to the next actor.
    [Theory]
    [MemberData(nameof(LooksAScriptGives))]
    public void A_unit_dissolved_or_ghosted_by_a_script_comes_back_from_its_pool_as_it_was_made(string looks)
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        Material own = Skin(unit).Material!;
        foreach (string look in looks.Split(' '))
        {
            if (look == "ghost")
                GhostShadowEmitter.Get(unit.unitObject).InitComponent();
            else if (look == "crystal")
                unit.GetUnitRenderer()!.PlayImpactCrystal(unit.unitObject);
            else
                ModelDissipation.Add(unit.go, 1, null);
            battle.Client.Run(0.25f);
        }
        battle.Root.ClearBattleUnits();

        Assert.Same(unit, battle.Spawn(2, Them, 3));
        battle.Client.Run(2);
        Renderer skin = Skin(unit);
        Assert.Equal(
            ("fight_main", "Game/Role/Character", 1),
            (skin.Material!.Name, skin.Material.Shader.Name, skin.Materials.Length)
        );
        Assert.Same(own, skin.Material);
        Assert.Empty(unit.GetComponentsInChildren<ModelDissipation>(includeInactive: true));
        Assert.Empty(unit.GetComponentsInChildren<GhostShadowEmitter>(includeInactive: true));
    }

    // Also in a battle begun after four weeks on the menu, when a float of the game's seconds moves in quarters.
    [Theory]
    [InlineData(0)]
    [InlineData(28 * 24 * 3600)]
    public void A_fading_unit_fades_a_little_at_every_frame(int secondsOpen)
    {
        using var battle = new BattleScene();
        LongOpen.Pass(secondsOpen);
        UnitRole unit = battle.Spawn(1, Us, 0);
        UnitRenderer look = unit.GetUnitRenderer()!;
        Skin(unit).StartRoutine(look.StartFadeOutEffect());

        var shown = new List<float>();
        for (int frame = 0; frame < 27; frame++)
        {
            battle.Client.Step();
            shown.Add(Skin(unit).Properties.GetFloat("_FadeOut"));
        }

        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    // Each frame writes what the fade measured at the frame before, from 1 on, and the fade ends at its first measurement
    // past a second, leaving what it wrote last. A frame of the test's clock is a thirtieth of a second rounded up to a
    // float, so the thirtieth measurement is the first past a second.
    [Fact]
    public void A_fade_writes_a_frame_behind_its_clock_and_is_left_at_its_last_value()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        Skin(unit).StartRoutine(unit.GetUnitRenderer()!.StartFadeOutEffect());

        var shown = new List<float>();
        for (int frame = 0; frame < 40; frame++)
        {
            battle.Client.Step();
            shown.Add(Skin(unit).Properties.GetFloat("_FadeOut"));
        }

        float[] expected =
        [
            .. Enumerable.Range(0, 40).Select(frame => 1 - Math.Min(frame, 29) * HeadlessWorld.FrameLength),
        ];
        Assert.Equal(expected, shown, (left, right) => MathF.Abs(left - right) < 1e-4f);
    }

    [Fact]
    public void Colour_layers_multiply_and_material_lists_are_edited_by_name()
    {
        using var battle = new BattleScene();
        (UnitRole unit, UnitRole other) = (battle.Spawn(1, Us, 0), battle.Spawn(2, Us, 2));
        unit.AppendAddColor(1, new Color(1, 0.5f, 0.5f));
        battle.Client.Lua(
            $"Client.CommonFunction.ChangeColourByMagic(Client.BattleField.Instance:GetUnitRole({unit.battleID}).go, 1)"
        );
        Assert.Equal(new Color(0, 0.5f, 0), unit.GetUnitRenderer()!.GetMatColor("_AddColor"));
        Assert.Equal(Color.White, other.GetUnitRenderer()!.GetMatColor("_AddColor"));

        Renderer skin = Skin(unit);
        MaterialUtils.AddMaterial(skin, MaterialUtils.NewMaterial("look_stone")!);
        MaterialUtils.AddMaterial(skin, MaterialUtils.NewMaterial("look_stone")!);
        Assert.Equal(
            ["fight_main", "look_stone", "look_stone", null],
            skin.Materials.Select(material => material?.Name)
        );
        MaterialUtils.RemoveMaterial(skin, "look_stone");
        Assert.Single(skin.Materials);
    }

    // Also in a battle begun after a week on the menu, when a float of the game's seconds moves in sixteenths.
    [Theory]
    [InlineData(0)]
    [InlineData(7 * 24 * 3600)]
    public void A_fast_ghost_leaves_after_images_that_are_reused(int secondsOpen)
    {
        using var battle = new BattleScene();
        LongOpen.Pass(secondsOpen);
        UnitRole unit = battle.Spawn(1, Us, 0);
        unit.IsFreeMan = true;
        GhostShadowEmitter.Get(unit.unitObject).InitComponent();
        HashSet<Material?> materials = [];
        void Move(float step)
        {
            for (int frame = 0; frame < 30; frame++)
            {
                unit.Transform.Position += Vector3.UnitX * step;
                battle.Client.Step();
                materials.UnionWith(
                    Scene.FindAll<GhostShadow>().Select(ghost => ghost.RequireComponent<Renderer>().Material)
                );
            }
        }

        Move(0.09f);
        Assert.Empty(materials);
        Move(0.3f);
        Assert.InRange(materials.Count, 3, 7);
    }

    [Fact]
    public void The_fog_hides_an_enemy_and_its_wounds_until_an_own_unit_comes_near()
    {
        using var battle = new BattleScene(fog: true);
        (UnitRole scout, UnitRole enemy) = (battle.Spawn(1, Us, -20), battle.Spawn(2, Them, 15));
        battle.Play(battle.Wound(2, 50));
        var bar = enemy.Bloodbar!.gameObject.RequireComponent<Engine.UIFrame.UIFollow3DTarget>().BG!;
        (bool, bool) Seen()
        {
            battle.Client.Run(0.5f);
            return (Skin(enemy).Enabled, bar.Enabled);
        }
        Assert.Equal((false, false), Seen());

        battle.Play(battle.Jump(1, 5));
        Assert.Equal((false, false), Seen());
        battle.Play(battle.Jump(1, 6));
        Assert.Equal((true, true), Seen());

        battle.Play(battle.Jump(1, -20));
        battle.Client.Run(2);
        Assert.Equal((false, false), Seen());
        battle.Root.Set1v1BattleFog(0);
        Assert.Equal((true, true), Seen());
        Assert.True(scout.visiable);
    }

    [Fact]
    public void Icons_follow_their_units_and_the_maps_fog_closes_behind_one_that_changes_lane()
    {
        using var battle = new BattleScene(scene: "ThreeLanes");
        battle.Client.Lua("OpenMaps()");
        (UnitRole own, UnitRole enemy) = (battle.Spawn(1, Us, -17.4f, 3), battle.Spawn(2, Them, 17.4f));
        Transform tiles = SceneObject.Find("overview")!.Transform.Find("fog")!;
        (int, float) ClearColumnsAndEnemy() =>
            (
                tiles.Children.ToArray().Count(tile => tile.LocalScale.X == 0),
                enemy.mediumMapUnit!.Transform.LocalScale.X
            );
        battle.Play(battle.Wound(1, 57.36f));
        Assert.True(Vector3.Distance(new(-150, 20, 0), own.mediumMapUnit!.Transform.LocalPosition) < 0.1f);
        Assert.Equal("57.3%", own.mediumMapUnit.hpRatio!.Content);
        Assert.Equal(17.4f, battle.Root.MediumMap.GetWordMapPos(1, 150, 0).X, 0.01f);
        Assert.Equal((0, 0), ClearColumnsAndEnemy());

        battle.Play(battle.Jump(1, 20));
        Assert.Equal((7, 1), ClearColumnsAndEnemy());
        battle.Play(battle.Jump(1, 3));
        Assert.Equal((2, 0), ClearColumnsAndEnemy());

        battle.Heard();
        battle.Play(battle.Event(ChangeBattleLine, 1, 0), battle.Jump(1, 3, 23.2f));
        Assert.Equal(["icon gone 1 1"], battle.Heard());
        Assert.Equal((0, 0), ClearColumnsAndEnemy());
        Assert.Equal(0, own.mediumMapUnit.line);

        // A fog that lacks tiles does not replace the one that works.
        Assert.False(battle.Root.MediumMap.AddFogData(1, false, 0, 300, 15, 11, tiles));
        battle.Spawn(3, Us, 20);
        Assert.Equal((7, 1), ClearColumnsAndEnemy());
    }

    // A twelfth of the way along the lane's strip of 600 is a twelfth of its 69.6 units from -34.8: -29 exactly, as the
    // length of the lane is scaled before it is divided by the strip's, where a share of the strip taken first misses it.
    [Fact]
    public void A_point_of_the_overview_map_gives_the_x_of_the_lane_with_the_lane_scaled_first()
    {
        using var battle = new BattleScene(scene: "ThreeLanes");
        battle.Client.Lua("OpenMaps()");
        Assert.Equal(-29f, battle.Root.MediumMap.GetWordMapPos(1, -250, 0).X);
    }

    // Before a snapshot rebuilds the units the fog forgets who stands where but keeps what is clear. The farthest
    // clear column that is empty when a unit leaves it, counted there or not, closes behind it.
    [Fact]
    public void The_maps_fog_closes_behind_the_farthest_unit_that_leaves_after_the_columns_were_forgotten()
    {
        using var battle = new BattleScene(scene: "ThreeLanes");
        battle.Client.Lua("OpenMaps()");
        battle.Spawn(1, Us, -17.4f, 3);
        Transform tiles = SceneObject.Find("overview")!.Transform.Find("fog")!;
        int ClearColumns() => tiles.Children.ToArray().Count(tile => tile.LocalScale.X == 0);
        battle.Play(battle.Jump(1, 20));
        Assert.Equal(7, ClearColumns());

        battle.Root.MediumMap.ClearData();
        Assert.Equal(7, ClearColumns());
        battle.Play(battle.Jump(1, 3));
        Assert.Equal(2, ClearColumns());

        battle.Root.MediumMap.ClearData();
        battle.Root.MediumMap.DeadUnit(1);
        Assert.Equal(0, ClearColumns());
    }

    [Fact]
    public void A_diamond_has_a_bar_from_the_start_lights_no_fog_and_returns_to_its_pool()
    {
        using var battle = new BattleScene(fog: true);
        Assert.Null(CommonFunction.CreateDiamond(-1, Us, 3));
        DiamondObject diamond = CommonFunction.CreateDiamond(Footman, Us, 3)!;
        UnitDiamond unit = diamond.unitComp;
        unit.SetUpStatusProgress(0.25f);
        var bar = unit.Bloodbar!.gameObject.RequireComponent<Engine.UIFrame.UIFollow3DTarget>();
        Assert.Equal((3, true, false), (unit.battleID, unit.visiable, unit.fogUnit.unveil));
        Assert.Equal((100, 0.25f), (bar.BG!.RectTransform.SizeDelta.X, bar.ImgFill!.FillAmount));

        CommonFunction.RecycleDiamond(diamond);
        CommonFunction.RecycleDiamond(diamond);
        Assert.False(diamond.activeSelf);
        Assert.Contains(": 0/", ActorCreation.Instance.GetBloodbarCount());

        Assert.Same(diamond, CommonFunction.CreateDiamond(Footman, Them, 4));
        Assert.Equal((2, false), (unit.GetIntGroup(), unit.visiable));
        Assert.NotSame(diamond, CommonFunction.CreateDiamond(Footman, Them, 5));
    }

    // A script may show the upgrade on any bar; a god's and a diamond's are told again to hide it whenever they are
    // set up, and a soldier's is left as the script made it.
    [Fact]
    public void Setting_up_the_bar_of_a_god_or_a_diamond_hides_its_upgrade_again()
    {
        using var battle = new BattleScene();
        UnitRole god = battle.Spawn(1, Us, 0, dataID: 600011);
        UnitRole soldier = battle.Spawn(2, Us, 2);
        battle.Play(battle.Wound(1, 50), battle.Wound(2, 50));
        UnitDiamond diamond = CommonFunction.CreateDiamond(Footman, Us, 3)!.unitComp;

        bool[] Shown(params UnitBase[] units) =>
            [
                .. units.Select(unit =>
                {
                    unit.Bloodbar!.SetUpStatus(true);
                    unit.InitBloodBar();
                    var bar = unit.Bloodbar.gameObject.RequireComponent<Engine.UIFrame.UIFollow3DTarget>();
                    return bar.StatusBgImage!.Enabled || bar.ImgFill!.Enabled;
                }),
            ];

        Assert.Equal([false, false, true], Shown(god, diamond, soldier));
    }

    [Fact]
    public void A_bar_made_as_the_battle_loads_grows_none_of_its_meshes_when_it_first_shows()
    {
        using var battle = new BattleScene();
        ActorCreation.Instance.PreLoadBloodbars(1);
        BloodbarObject bar = ActorCreation.Instance.CreateBloodbar(battle.Root.Transform, Vector3.UnitY)!;
        bar.SetBloodBackImg(60);
        bar.SetProgress(0.5f);
        bar.SetUpStatus(true);
        bar.SetUpStatusProgress(0.25f);
        Graphic[] images = bar.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true);

        // What the canvas asks of each image as it first draws the bar, in the frame of the unit's first wound.
        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Graphic image in images)
            _ = image.Mesh;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, images.Length);
        Assert.All(
            images,
            image => Assert.False(image.Mesh.Indices.IsEmpty, $"{image.SceneObject.Name} has no triangles.")
        );
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_gods_light_is_one_ellipse_round_the_own_units_in_its_area()
    {
        using var battle = new BattleScene(fog: true);
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        (fog.viewRangeX, fog.viewRangeZ) = (3, 2);
        var light = new BattleFogOfWarGodLine(fog, new FogArea(xMin: 80, xMax: 110, zMin: 11, zMax: 35));
        int[] LitInRow(int z)
        {
            battle.Client.Run(0.5f);
            light.UpdateFogArea();
            return [.. Enumerable.Range(80, 31).Where(x => fog.CanShow(x + z * fog.numOfColu))];
        }
        battle.Spawn(1, Them, 15);
        Assert.Empty(LitInRow(22));

        // Columns 90 and 94 of row 22: half-axes of 5 and 2 round column 92.
        battle.Spawn(2, Us, 0.5f, 0.5f);
        battle.Spawn(3, Us, 4.5f, 0.5f);
        Assert.Equal(Enumerable.Range(87, 11), LitInRow(22));
        Assert.Equal([92], LitInRow(24));
    }

    [Fact]
    public void A_script_drives_a_unit_with_plain_numbers()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Client.Lua(
            "unit = Client.BattleField.Instance:GetUnitRole(1); unit:ChangeState(11); unit:PlayAnimAndEffect(4)"
        );

        Assert.Equal((BattleManager.ActorState.Pose, true), (unit.actorState, unit.modelAnimator!.GetBool("run")));
        Assert.Equal(2, battle.Client.Eval<int>("unit:playerIDToGroup(11)"));
        Assert.Equal(4, battle.Client.Eval<int>("Client.MaterialManagement.SHADE_TYPE.STONE"));
    }

    // A point so far off that the way to it has no length a float can hold has no direction either: the unit keeps
    // facing where it faced, as it does for a point where it stands.
    [Theory]
    [InlineData(1e20f, 0)]
    [InlineData(-3e19f, 2e19f)]
    [InlineData(float.MaxValue, 0)]
    public void A_unit_told_to_face_a_point_too_far_to_have_a_direction_keeps_its_facing(float x, float z)
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        unit.LookAtTarget(unit.Transform.Position + new Vector3(-5, 0, 0));
        Quaternion facing = unit.Transform.Rotation;

        unit.LookAtTarget(new Vector3(x, 0, z));
        unit.SetWaypoint(new Vector3(x, 0, z));

        Assert.Equal(facing, unit.Transform.Rotation);
    }

    // The turn is the look rotation of the way itself, to the last bit, whatever the way's length: the rotation the
    // unit takes is the one that rotation gives it. A way of 0.01 or less, the unit's own place among them, leaves the
    // unit as it faced.
    [Fact]
    public void A_unit_turns_to_the_look_rotation_of_the_way_to_the_point()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            float length = i % 5 == 0 ? random.NextSingle() * 0.01f : MathF.Pow(10, random.NextSingle() * 9 - 3);
            float rise = random.Next(3) == 0 ? random.NextSingle() - 0.5f : 0;
            var way = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, rise, random.NextSingle() - 0.5f));
            way = i % 7 == 0 ? Vector3.Zero : way * length;
            Quaternion before = unit.Transform.Rotation;
            bool turns =
                way.LengthSquared() > 0.0001f && Vector3.Dot(Vector3.Normalize(way), unit.Transform.Forward) < 0.99f;

            unit.LookAtTarget(unit.Transform.Position + way);
            Quaternion after = unit.Transform.Rotation;

            if (turns)
                unit.Transform.Rotation = Quaternion.LookRotation(way);
            Assert.Equal(turns ? unit.Transform.Rotation : before, after);
        }
    }

    private static Renderer Skin(UnitRole unit) => unit.unitObject.RequireComponent<Renderer>();

    [Fact]
    public void A_bar_comes_with_the_first_wound_and_stays_until_the_fog_hides_a_whole_unit()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Play(battle.Wound(1, 150));
        Assert.Null(unit.Bloodbar);
        battle.Play(battle.Wound(1, 50));
        var bar = unit.Bloodbar!.gameObject.RequireComponent<Engine.UIFrame.UIFollow3DTarget>().BG!;
        Assert.True(bar.Enabled);
        battle.Play(battle.Wound(1, 100));
        Assert.True(bar.Enabled);
        unit.UpdateVisiable(false);
        unit.UpdateVisiable(true);
        Assert.False(bar.Enabled);

        unit.OnDead();
        unit.OnDead();
        battle.Client.Run(1.9f);
        Assert.False(unit.CanRecycled());
        battle.Client.Run(0.2f);
        Assert.True(unit.CanRecycled());
    }

    [Fact]
    public void A_units_effects_grow_it_change_its_material_and_start_hidden_while_it_is_unseen()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        UnitEffectContianer effects = unit.GetEffectContainer()!;
        Material Worn() =>
            unit.GetUnitRenderer()!.GetRenderers().SelectMany(r => r.Materials).First(m => m?.Name == "fight_main")!;

        effects.PlayEffect("1310");
        battle.Client.Run(0.6f);
        Assert.Equal(1.5f, unit.scaleRatio);
        effects.StopEffect("1310");
        battle.Client.Run(0.6f);
        Assert.Equal(1, unit.scaleRatio);

        Material own = Worn();
        effects.PlayEffect("1304");
        Assert.NotSame(own, Worn());
        effects.StopEffect("unknown");
        effects.StopEffect("1304");
        Assert.Same(own, Worn());

        effects.SetVisiable(false);
        effects.PlayEffect(Blip, 0.2f);
        EffectController blip = unit.GetComponentsInChildren<EffectController>().Single(e => e.isRunning);
        Assert.False(blip.SceneObject.GetComponentInChildren<Renderer>()!.Enabled);
        effects.SetVisiable(true);
        battle.Client.Run(0.5f);
        Assert.False(blip.isRunning);
        // A one-shot that has ended plays again while its unit is in view.
        effects.PlayEffect(Blip, 0.2f);
        Assert.Contains(unit.GetComponentsInChildren<EffectController>(), e => e.isRunning);
    }
}
