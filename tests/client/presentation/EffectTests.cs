using System.Numerics;
using Engine;
using Lanes.Runtime;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

public sealed class EffectTests
{
    private static EffectManager Effects => EffectManager.Instance;

    [Fact]
    public void A_finished_effect_is_lent_out_afresh_and_its_old_holders_cannot_touch_it()
    {
        using var battle = new BattleScene();
        (UnitRole first, UnitRole second) = (battle.Spawn(1, Us, 0), battle.Spawn(2, Us, 4));
        BulletMovement bullet = Effects.PlayBullet(
            Blip,
            new(-9, 0, 0),
            second.Transform,
            0,
            (int)BulletMoveType.Directional,
            1
        )!;
        EffectObject instance = bullet.effectObject!;
        battle.Client.Run(0.5f);
        Effects.StopEffect(instance);

        first.GetEffectContainer()!.PlayEffect(Blip);
        battle.Client.Step(3);
        Assert.True(instance.IsPlaying());
        Assert.Equal(Vector3.Zero, instance.transform.LocalPosition);
        battle.Client.Run(0.5f);

        second.GetEffectContainer()!.PlayEffect(Blip, duration: 5);
        first.GetEffectContainer()!.SetVisiable(false);
        first.GetEffectContainer()!.StopEffect(Blip);
        bullet.Stop();
        battle.Client.Run(1);
        Assert.True(instance.IsPlaying() && instance.gameObject.GetComponentInChildren<Renderer>()!.Enabled);
        Assert.True(instance.transform.IsWithin(second.Transform));
    }

    [Fact]
    public void An_effect_needs_a_row_and_a_place_in_view_and_takes_the_variant_of_the_quality()
    {
        using var battle = new BattleScene();
        Assert.Null(Effects.PlayEffectOnVector3("none", Vector3.Zero));
        Assert.Null(Effects.PlayEffectOnVector3(Blip, new(60, 0, 0)));
        Assert.Null(Effects.PlayEffectWithBezier(Blip, 1, new float[2]));

        foreach (
            var (level, variant) in new[]
            {
                (RENDER_QALITY.LOW, "low"),
                (RENDER_QALITY.SIMPLE, null),
                (RENDER_QALITY.HIGH, "high"),
            }
        )
        {
            RenderManagement.Instance.SetQuality(level);
            Renderer? shown = Effects
                .PlayEffectOnVector3(Blip, Vector3.Zero)!
                .gameObject.GetComponentInChildren<Renderer>();
            Assert.Equal((variant, Layers.Default), (shown?.Name, shown?.SceneObject.Layer ?? Layers.Default));
            battle.Client.Run(0.5f);
        }

        // One that was destroyed with its holder is not handed out again.
        var holder = new SceneObject();
        Effects.PlayEffectOnTarget(Blip, holder.Transform);
        holder.DestroyNow();
        battle.Client.Run(0.5f);
        Assert.False(Effects.PlayEffectOnVector3(Blip, Vector3.Zero)!.gameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(BulletMoveType.Directional, 10, 0, 0, 1)]
    [InlineData(BulletMoveType.Parabola, 10, 0, 0, 3)]
    [InlineData(BulletMoveType.Parabola, 0, 0, 5, 1)]
    public void A_bullet_is_half_way_at_half_time_and_on_its_aim_at_the_end(
        BulletMoveType type,
        float speed,
        float targetZ,
        float halfX,
        float halfY
    )
    {
        using var battle = new BattleScene();
        Transform target = battle.Spawn(1, Them, 5, targetZ).Transform;
        Vector3 aim = target.Position + Vector3.UnitY;
        float stretch = Vector3.Distance(new(-5, 1, 0), aim) / 10;
        Transform shot = Effects.PlayBullet(Shot, new(-5, 1, 0), target, 1, (int)type, speed * stretch)!.Transform;

        battle.Client.Run(0.5f);
        Assert.True(Vector3.Distance(new(halfX, halfY, targetZ / 2), shot.Position) < 0.15f, $"{shot.Position}");
        battle.Client.Run(0.5f);
        Assert.True(Vector3.Distance(aim, shot.Position) < 0.01f, $"{shot.Position}");
    }

    // A target more than 12 away along z is on another lane and does not draw the shot: it flies on to its last aim, which
    // is the world's origin before it has taken one.
    [Fact]
    public void A_bullet_flies_to_its_last_aim_on_its_own_lane()
    {
        using var battle = new BattleScene();
        Transform across = battle.Spawn(1, Them, 5, 23.2f).Transform;
        Transform shot = Effects
            .PlayBullet(Shot, new(-5, 1, 0), across, 1, (int)BulletMoveType.Directional, 10)!
            .Transform;
        battle.Client.Run(1);
        Assert.Equal(Vector3.Zero, shot.Position);

        Transform along = battle.Spawn(2, Them, 5).Transform;
        shot = Effects.PlayBullet(Shot, new(-5, 1, 0), along, 1, (int)BulletMoveType.Directional, 2)!.Transform;
        battle.Client.Run(0.5f);
        battle.Play(battle.Jump(2, 5, 23.2f));
        battle.Client.Run(8);
        Assert.True(Vector3.Distance(new(5, 1, 0), shot.Position) < 0.01f, $"{shot.Position}");
    }

    // A shot first turns to the world's origin; a straight one then turns to its target's own place (its aim lies above
    // it), while a parabola and a circling one keep looking at the origin until they move.
    [Theory]
    [InlineData(BulletMoveType.Directional, 5, 0, 0)]
    [InlineData(BulletMoveType.Parabola, 0, 0, 0)]
    [InlineData(BulletMoveType.CircleRound, 0, 0, 0)]
    public void A_bullet_starts_out_looking_at_the_origin_or_its_target(BulletMoveType type, float x, float y, float z)
    {
        using var battle = new BattleScene();
        Transform target = battle.Spawn(1, Them, 5).Transform;
        Transform shot = Effects.PlayBullet(Shot, new(-5, 1, 0), target, 1, (int)type, 10)!.Transform;
        Vector3 toward = Vector3.Normalize(new Vector3(x, y, z) - new Vector3(-5, 1, 0));
        Assert.True(Vector3.Distance(toward, shot.Forward) < 0.001f, $"{shot.Forward}");
    }

    // A speed that is no number, as a script's division of nothing by nothing gives, is no speed either: a shot that
    // took it for one was put nowhere, and nothing of it was seen.
    [Theory]
    [InlineData(BulletMoveType.Directional, 0)]
    [InlineData(BulletMoveType.Parabola, -3)]
    [InlineData(BulletMoveType.Directional, float.NaN)]
    [InlineData(BulletMoveType.Parabola, float.NaN)]
    public void A_bullet_without_a_speed_sits_on_its_aim(BulletMoveType type, float speed)
    {
        using var battle = new BattleScene();
        Transform target = battle.Spawn(1, Them, 5).Transform;
        BulletMovement shot = Effects.PlayBullet(Shot, new(-5, 1, 0), target, 1, (int)type, speed)!;
        battle.Client.Step();
        Assert.Equal((BulletMoveType.Null, target.Position + Vector3.UnitY), (shot.type, shot.Transform.Position));
    }

    // A speed so small that the flight would take longer than any number of seconds: the parabola's fall was worked out
    // from that endless time, and the shot was put nowhere.
    [Fact]
    public void A_parabola_too_slow_to_time_creeps_from_its_start()
    {
        using var battle = new BattleScene();
        Transform target = battle.Spawn(1, Them, 5).Transform;
        Transform shot = Effects
            .PlayBullet(Shot, new(-5, 1, 0), target, 1, (int)BulletMoveType.Parabola, 1e-39f)!
            .Transform;
        battle.Client.Run(0.5f);
        Assert.True(Vector3.Distance(new(-5, 1, 0), shot.Position) < 0.01f, $"{shot.Position}");
    }

    // A chain's head that is given no speed stays where it is: one of less than none flew away from its target, and
    // one of no number, or a speed without bound in a paused frame, put the head and its beam nowhere. Neither may a shot
    // without bound go nowhere while the game is paused.
    [Theory]
    [InlineData(-4, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_head_or_a_shot_moves_by_no_speed_that_is_not_a_distance(float speed, bool paused)
    {
        using var battle = new BattleScene();
        (Transform source, Transform target) = (battle.Spawn(1, Us, -5).Transform, battle.Spawn(2, Them, 5).Transform);
        LinkBulletMovement head = Effects.PlayLinkBullet(Beam, source, target, speed);
        BulletMovement shot = Effects.PlayBullet(
            Shot,
            new(-5, 1, 0),
            target,
            1,
            (int)BulletMoveType.Directional,
            speed
        )!;
        FrameTime.Scale = paused ? 0 : 1;
        try
        {
            battle.Client.Run(0.5f);
        }
        finally
        {
            FrameTime.Scale = 1;
        }
        Assert.Equal(source.Position, head.Transform.Position);
        Assert.False(float.IsNaN(shot.Transform.Position.X), $"{shot.Transform.Position}");
        battle.Client.Step();
        Assert.Equal(speed > 0 ? target.Position : source.Position, head.Transform.Position);
        head.Stop();
    }

    [Fact]
    public void Carriers_of_a_buff_form_one_chain_for_each_line_however_long_the_first_was_alone()
    {
        using var battle = new BattleScene();
        UnitRole[] units = [.. Enumerable.Range(1, 3).Select(id => battle.Spawn(id, Us, id * 3))];
        string[] Beams()
        {
            battle.Client.Run(3);
            return
            [
                .. Scene
                    .FindAll<LinkEffectByAxisZ>()
                    .Where(link => link.activeSelf)
                    .Select(link => $"{link.target!.battleID}>{link.dest!.battleID}")
                    .Order(),
            ];
        }

        units[0].AddShareBuff("chain", Beam);
        Assert.Empty(Beams());
        units[1].AddShareBuff("chain", Beam);
        units[2].AddShareBuff("chain", Beam);
        Assert.Equal(["1>2", "2>3"], Beams());
        LinkDoubleUnit beam = Scene.FindAll<LinkDoubleUnit>().First(link => link.dest);
        Assert.True(Vector3.Distance(beam.dest!.Position, beam.nodeTarget!.Position) < 0.01f);

        battle.Play(battle.Event(ChangeBattleLine, 2, 0));
        Assert.Equal(["3>1"], Beams());
        battle.Play(battle.Fall(1));
        Assert.Empty(Beams());
    }

    // A script's nil for a buff is no buff: it must neither throw into the script nor stay with the unit to break its death.
    [Fact]
    public void A_buff_without_an_id_links_nothing_and_leaves_its_carrier_to_die_and_be_reused()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Spawn(2, Us, 3).AddShareBuff("chain", Beam);
        battle.Client.Lua(
            """
            local unit = Client.BattleField.Instance:GetUnitRole(1)
            unit:AddShareBuff(nil, '9001')
            unit:RemoveShareBuff(nil)
            Client.BattleField.Instance.ShareBuffSystem:DeleteLinkNode(nil, unit)
            unit:AddShareBuff('chain', '9001')
            """
        );
        battle.Client.Run(1);
        Assert.Single(Scene.FindAll<LinkEffectByAxisZ>(), link => link.activeSelf);

        battle.Play(battle.Fall(1));
        battle.Client.Run(3);
        Assert.Null(battle.Root.GetUnitRole(1));
        Assert.Same(unit, battle.Spawn(3, Us, 0));
        unit.AddShareBuff("chain", Beam);
        battle.Client.Run(1);
        Assert.Single(Scene.FindAll<LinkEffectByAxisZ>(), link => link.activeSelf);
    }

    [Theory]
    [InlineData(Us, -22, true)]
    [InlineData(Them, 12, false)]
    public void A_buffs_beam_shows_where_its_carrier_is_seen_wherever_it_was_last_used(int player, float x, bool shown)
    {
        using var battle = new BattleScene(fog: true);
        CommonFunction.LookAtPosition(x, 0, 0, 0.1f);
        UnitRole[] units = [battle.Spawn(1, player, x), battle.Spawn(2, player, x + 2)];
        battle.Client.Run(1);
        Effects.Spawn(Beam, units[0].Transform.Position)!.transform.Position = new Vector3(shown ? 12 : -22, 0, 0);
        battle.Client.Step(3);

        foreach (UnitRole unit in units)
            unit.AddShareBuff("chain", Beam);
        battle.Client.Step(3);

        LinkEffectByAxisZ link = Scene.FindAll<LinkEffectByAxisZ>().Single(beam => beam.activeSelf);
        Assert.Equal(shown, link.GetComponentInChildren<Renderer>()!.Enabled);
    }

    [Fact]
    public void An_attached_effect_follows_its_target_and_ends_with_it()
    {
        using var battle = new BattleScene();
        Transform target = new SceneObject().Transform;
        EffectObject effect = Effects.PlayEffectOnVector3(Shot, Vector3.Zero)!;
        AttachTrajectory.Add(effect, target).mOffset = Vector3.UnitY;
        target.Position = new Vector3(3, 0, 2);
        battle.Client.Step();
        Assert.Equal(new Vector3(3, 1, 2), effect.transform.Position);

        target.SceneObject.DestroyNow();
        battle.Client.Step(3);
        Assert.True(effect.controller.isCollected);

        Assert.Same(effect, Effects.PlayEffectOnVector3(Shot, Vector3.One));
        battle.Client.Step(3);
        Assert.Equal((true, Vector3.One), (effect.IsPlaying(), effect.transform.Position));
    }

    // A script may still hold a unit that has died; a looping effect that it plays there must not follow the unit's
    // model into the life of the next actor that the pool hands it to.
    [Fact]
    public void An_effect_played_on_a_unit_in_the_pool_ends_when_the_unit_is_handed_out_again()
    {
        const string Aura = "9005";
        using var battle = new BattleScene(
            content: Presentation.Append("sheets/EffectConfig.csv", $"\n{Aura},1,test_shot,Body,,,1,,,")
        );
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Play(battle.Fall(1));
        battle.Client.Run(3);
        unit.GetEffectContainer()!.PlayEffect(Aura);
        Assert.Equal(1, RunningOn(unit));

        Assert.Same(unit, battle.Spawn(2, Us, 4));
        battle.Client.Run(1);
        Assert.Equal(0, RunningOn(unit));
    }

    // The battle may land a shot some frames after its target has died; by then the pool may have handed the target's
    // model to the next actor, which is no aim of the shot, nor of a hop that was on its way to it.
    [Fact]
    public void A_shot_or_a_hop_whose_target_went_back_to_the_pool_does_not_follow_it_into_its_next_life()
    {
        using var battle = new BattleScene();
        (UnitRole source, UnitRole target) = (battle.Spawn(1, Us, -5), battle.Spawn(2, Them, 10));
        BulletMovement shot = Effects.PlayBullet(
            Shot,
            new(-5, 1, 0),
            target.Transform,
            1,
            (int)BulletMoveType.Directional,
            2
        )!;
        LinkBulletMovement head = Effects.PlayLinkBullet(Beam, source.Transform, target.Transform, 2);
        EffectObject glued = Effects.PlayEffectOnVector3(Shot, Vector3.Zero)!;
        AttachTrajectory.Add(glued, target.Transform);
        battle.Client.Run(0.5f);
        battle.Play(battle.Fall(2));
        battle.Client.Run(3);
        Vector3 headAt = head.Transform.Position;

        Assert.Same(target, battle.Spawn(3, Us, -20));
        battle.Client.Run(8);
        Assert.Equal(new Vector3(10, 1, 0), shot.Transform.Position);
        Assert.Equal(headAt, head.Transform.Position);
        Assert.True(glued.controller.isCollected);
        head.Stop();
    }

    // The next hop starts where the last one ended: where the head stood when its target went back to the pool, not at
    // the next actor that the pool handed the model to.
    [Fact]
    public void A_hop_after_its_target_went_back_to_the_pool_starts_where_the_head_stopped()
    {
        using var battle = new BattleScene();
        (UnitRole source, UnitRole target, UnitRole next) = (
            battle.Spawn(1, Us, -5),
            battle.Spawn(2, Them, 10),
            battle.Spawn(4, Them, 4)
        );
        LinkBulletMovement head = Effects.PlayLinkBullet(Beam, source.Transform, source.Transform, 2);
        head.ChangeMoveTarget(target.Transform, 2);
        battle.Client.Run(0.5f);
        battle.Play(battle.Fall(2));
        battle.Client.Run(3);
        Vector3 stoppedAt = head.Transform.Position;
        Assert.Same(target, battle.Spawn(3, Us, -20));

        head.ChangeMoveTarget(next.Transform, 2);
        battle.Client.Run(0.5f);
        LinkDoubleUnit hop = Scene.FindAll<LinkDoubleUnit>().Single(beam => beam.dest == head.Transform);
        Assert.Equal(stoppedAt, hop.Transform.Position);
        Assert.DoesNotContain(
            Scene.FindAll<LinkDoubleUnit>(),
            beam => beam.target == target.Transform || beam.dest == target.Transform
        );
        head.Stop();
    }

    // A death effect hangs on the model without being held, as any that a script plays so: the unit's body goes back to
    // the pool once the death is over, at once for one devoured, and what still plays on it must not show on the next.
    [Theory]
    [InlineData("test_shot", 1, 3)]
    [InlineData("test_beam", 0, 0.2f)]
    public void An_effect_of_a_units_death_does_not_go_on_in_its_next_life(string template, int manner, float wait)
    {
        const string Remains = "9005";
        using var battle = new BattleScene(
            content: Presentation.Append("sheets/EffectConfig.csv", $"\n{Remains},1,{template},Body,,,1,,,")
        );
        UnitRole unit = battle.Spawn(1, Us, 0);
        unit.GetEffectContainer()!.LoadEffectAndPlay(Remains, isAdd: false);
        battle.Play(battle.Event(ActorDead, 1, 0, manner));
        battle.Client.Run(wait);
        Assert.Null(battle.Root.GetUnitRole(1));

        Assert.Same(unit, battle.Spawn(2, Us, 4));
        Assert.Equal(0, RunningOn(unit));
    }

    // A script that plays a remembered id again, or a one-shot played again in view, replaces the remembered effect; the
    // one it replaced still hangs on the model and must end with the unit's life as well.
    [Theory]
    [InlineData("test_shot", true)]
    [InlineData("test_beam", true)]
    [InlineData("test_beam", false)]
    public void An_effect_replaced_under_its_id_does_not_go_on_in_the_units_next_life(string template, bool byScript)
    {
        const string Aura = "9005";
        using var battle = new BattleScene(
            content: Presentation.Append("sheets/EffectConfig.csv", $"\n{Aura},1,{template},Body,,,1,,,")
        );
        UnitRole unit = battle.Spawn(1, Us, 0);
        UnitEffectContianer effects = unit.GetEffectContainer()!;
        for (int time = 0; time < 2; time++)
            if (byScript)
                effects.LoadEffectAndPlay(Aura, isAdd: true);
            else
                effects.PlayEffect(Aura);
        battle.Client.Run(0.1f);
        Assert.Equal(2, RunningOn(unit));
        battle.Root.ClearBattleUnits();

        Assert.Same(unit, battle.Spawn(2, Us, 4));
        Assert.Equal(0, RunningOn(unit));
    }

    // The growth and the change of material that a script plays on a unit in the pool are undone as it is handed out;
    // the next life must still be able to play them, not find them already on.
    [Fact]
    public void A_growth_or_material_played_on_a_unit_in_the_pool_can_be_played_again_in_its_next_life()
    {
        using var battle = new BattleScene();
        UnitRole unit = battle.Spawn(1, Us, 0);
        battle.Play(battle.Fall(1));
        battle.Client.Run(3);
        unit.GetEffectContainer()!.PlayEffect("1310");
        unit.GetEffectContainer()!.PlayEffect("1304");

        Assert.Same(unit, battle.Spawn(2, Us, 4));
        battle.Client.Run(0.6f);
        Material own = Worn(unit);
        Assert.Equal(1, unit.scaleRatio);
        unit.GetEffectContainer()!.PlayEffect("1310");
        unit.GetEffectContainer()!.PlayEffect("1304");
        battle.Client.Run(0.6f);
        Assert.Equal((1.5f, false), (unit.scaleRatio, ReferenceEquals(own, Worn(unit))));
    }

    // A pooled object of one model may serve rows that list other swings: it keeps those of the first row that gave
    // two lists, each split at its commas, for its whole life.
    [Fact]
    public void The_swings_lists_come_from_the_first_row_that_gives_two_and_stay_with_the_unit()
    {
        using var battle = new BattleScene();
        var effects = new UnitEffectContianer(battle.Spawn(1, Us, 0));
        static data.DataEntry_building_cfg Row(string[] lists) => new() { DmgEffect = lists, DmgHitEffect = lists };
        string Hits() =>
            $"{string.Join(' ', effects.GetHitEffs(first: true))} / {string.Join(' ', effects.GetHitEffs(false))}";

        foreach (string[] notTwo in new[] { ["a"], ["a", "b", "c"], new string[0] })
        {
            effects.InitData(Row(notTwo));
            Assert.Equal(" / ", Hits());
        }
        effects.InitData(Row(["a,b", "c"]));
        Assert.Equal("a b / c", Hits());
        effects.InitData(Row(["d", "e,f"]));
        effects.InitData(Row(["g"]));
        Assert.Equal("a b / c", Hits());
    }

    [Fact]
    public void A_curve_ends_on_its_last_point_and_one_of_a_single_point_sits_there_for_its_time()
    {
        using var battle = new BattleScene();
        // A time that is no number, as a script's division of nothing by nothing gives, is no time either.
        foreach (float duration in new[] { 0, float.NaN })
        {
            EffectObject instant = Effects.PlayEffectWithBezier(Shot, duration, [0, 0, 0, 4, 0, 0])!;
            battle.Client.Step();
            Assert.Equal(new Vector3(4, 0, 0), instant.transform.Position);
            battle.Client.Step(2);
            Assert.True(instant.controller.isCollected);
        }

        // A trailing number that makes no whole point is left out.
        EffectObject still = Effects.PlayEffectWithBezier(Shot, 0.3f, [2, 0, 1, 9])!;
        battle.Client.Run(0.2f);
        Assert.Equal((new Vector3(2, 0, 1), false), (still.transform.Position, still.controller.isCollected));
        battle.Client.Run(0.3f);
        Assert.True(still.controller.isCollected);
    }

    [Fact]
    public void A_hop_leaves_its_beam_between_the_last_two_targets_for_a_second()
    {
        using var battle = new BattleScene();
        Transform[] targets = [.. Enumerable.Range(1, 3).Select(id => battle.Spawn(id, Us, id * 4).Transform)];
        LinkBulletMovement head = Effects.PlayLinkBullet(Beam, targets[0], targets[0], 5);
        head.ChangeMoveTarget(targets[1], 5);
        head.ChangeMoveTarget(targets[2], 5);
        battle.Client.Step();

        LinkDoubleUnit[] beams = [.. Scene.FindAll<LinkDoubleUnit>().Where(beam => beam.dest)];
        Assert.Contains(beams, beam => beam.target == targets[1] && beam.dest == head.Transform);
        LinkDoubleUnit left = beams.Single(beam => beam.target == targets[0]);
        Assert.Equal(targets[1], left.dest);
        EffectObject behind = left.effectObject!;
        battle.Client.Run(0.9f);
        Assert.True(behind.IsPlaying());
        battle.Client.Run(0.3f);
        Assert.False(behind.IsPlaying());
        head.Stop();
    }

    private static Material Worn(UnitRole unit) =>
        unit.GetUnitRenderer()!.GetRenderers().SelectMany(r => r.Materials).First(m => m?.Name == "fight_main")!;

    private static int RunningOn(UnitRole unit) =>
        Scene
            .FindAll<EffectController>()
            .Count(effect => effect.isRunning && effect.Transform.IsWithin(unit.Transform));
}
