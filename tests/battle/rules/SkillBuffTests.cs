/*
 * Lays buffs that lend, swap, cast or take away skills, fire projectiles or start a looping skill,
 * and checks what the units then hold or do. The tests share one path: Define and Apply make a row
 * and lay it, Step or Expire lets battle time pass, and Holds, Marks, stats or recorded events
 * give the outcome. Some buffs act on being laid and others at a later tick, so the number of
 * frames between laying and asserting is part of what is tested. Events are cleared after the
 * staging where a test reads their exact list.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class SkillBuffTests : StagedBattle
{
    [BuffFact(Kind.AddSKillBuff)]
    public void ALentSkillCreditsTheEnemyWhoLentItAndIsTakenBack()
    {
        Apply(Kind.AddSKillBuff, new() { AddSkillID = Marker }, by: Foe);
        Assert.Same(Foe, Me.Skills!.GetSkill(Marker)!.RealAtker);
        Expire();
        Assert.False(Holds(Me, Marker));
    }

    [Fact]
    public void TheFirstOfTwoLoansOfOneSkillToEndTakesItFromBoth()
    {
        Apply(Kind.AddSKillBuff, new() { AddSkillID = Marker }, seconds: 1);
        // A skill id is held once, so this loan finds the skill there and adds no second copy. The
        // one-second loan takes that single copy away while this one still runs, hence a longer
        // loan that is not dead beside a skill that is gone.
        var longer = Apply(Kind.AddSKillBuff, new() { AddSkillID = Marker }, seconds: 3);
        Expire();
        Assert.Equal((false, false), (Holds(Me, Marker), longer.IsDead));
    }

    [BuffFact(Kind.ExecuteAddSkillBuff)]
    public void AOneOffCastIsSkippedForASkillThatIsHeld()
    {
        int cast = Define(Kind.ExecuteAddSkillBuff, new() { AddSkillID = Marker });
        Apply(cast, Me, Me);
        Assert.Equal((1, false), (Marks(Me), Holds(Me, Marker)));

        // Held in the unit's own right, the skill now blocks the cast: Marks stays at the 1 of the
        // first application, and the skill is not taken away afterwards.
        Me.Skills!.AddSkill(Marker, null);
        Apply(cast, Me, Me);
        Assert.Equal((1, true), (Marks(Me), Holds(Me, Marker)));
    }

    [BuffFact(Kind.ProjectileBuff)]
    public void AProjectileBuffFiresAtEveryApplication()
    {
        // 0.55 lies between two multiples of the 0.1 s frame, so the frame in which the interval
        // is passed does not hang on rounding. The 20 steps make 2 s.
        Apply(Kind.ProjectileBuff, new() { ProjectileID = Arrow, IntervalTime = [0.55f] }, by: Foe);
        Step(20);
        Assert.Equal(800, Me.Stats.CurHp);
    }

    [Fact]
    public void AProjectileBuffLaidByAProjectileIsFiredFromThatProjectile()
    {
        // As the magic effect of a hit lays its buffs: the projectile itself is the caster.
        var shot = Lane.AddBullet(Foe.Position, Foe, Arrow);
        shot.InitProjectile(Foe, Me);
        // The shot must have left Foe's position, or the origin of the new bullet could not tell
        // the projectile from the unit that fired it.
        Step();
        var where = shot.Owner.Position;
        Assert.NotEqual(Foe.Position, where);
        Game.Events.Clear();

        Apply(Define(Kind.ProjectileBuff, new() { ProjectileID = Arrow }), Me, shot.Owner);
        var fired = Assert.Single(Game.Seen(BattleEventType.CreateBullet));
        Assert.Equal((shot.ActorID, Me.ActorID, where), (fired[2], fired[3], fired.Position(4)));
    }

    [Fact]
    public void ADyingUnitIsNotSentIntoItsLoopingSkill()
    {
        // The looping state has no way out to death: a dying unit sent into it would stand for ever without hit points.
        var dervish = Spawn(Left, -2, id: Dervish);
        Step();
        Hit(Foe, dervish, extra: 100_000);
        Apply(Kind.AddSkillIntervalBuff, new(), on: dervish);
        // Dividing by 100 turns the constant into frames of 0.1 s, so 3000 would give 30. The ten
        // frames more reach past the end of a whole loop.
        Step(FightConst.Int("LoopSkillLastTime") / 100 + 10);
        Assert.True(dervish.Dead);
    }

    [BuffFact(Kind.AddSkillIntervalBuff)]
    public void OnlyAUnitWithALoopingSkillEntersIt()
    {
        var dervish = Spawn(Left, -5, id: Dervish);
        Step();
        int spin = Define(Kind.AddSkillIntervalBuff, new());
        Apply(spin, dervish, dervish);
        Apply(spin, Me, Me);
        Assert.Equal(ActorState.LoopSkill, dervish.CurrentState);
        Assert.NotEqual(ActorState.LoopSkill, Me.CurrentState);

        Step(FightConst.Int("LoopSkillLastTime") / 100);
        Assert.NotEqual(ActorState.LoopSkill, dervish.CurrentState);
    }

    [BuffFact(Kind.ChangeSelfSkillBuff)]
    public void ASkillIsSwappedWhileEnoughStacksLast()
    {
        int stack = Define(Kind.CommonFlagBuff, new(), seconds: 2);
        int empowered = SelfSkill(stack);
        // The four values are the stack row, the stacks needed, the skill without them and the
        // skill with them. Marker is not added by hand here: the first look finds one stack where
        // two are needed and puts Marker in place.
        Apply(Kind.ChangeSelfSkillBuff, new() { ExpandSpecial = [stack, 2, Marker, empowered] }, seconds: -1);

        Apply(stack, Me, Me);
        Step(3);
        Assert.Equal([Marker], Me.Skills!.UnitAllSkills.Keys);
        Apply(stack, Me, Me);
        Step(3);
        Assert.Equal([empowered], Me.Skills.UnitAllSkills.Keys);
        // By now 24 frames have passed since the first stack was laid for 2 s, so at most one
        // stack is left. 24 is also a multiple of three, the rhythm in which a swap looks, so the
        // trade back has been made.
        Step(18);
        Assert.Equal([Marker], Me.Skills.UnitAllSkills.Keys);
    }

    [Fact]
    public void ASwappedInSkillTicksInThePlaceOfTheOneItReplaced()
    {
        int stack = Define(Kind.CommonFlagBuff, new(), seconds: -1);
        int empowered = SelfSkill(stack);
        int other = SelfSkill(stack);
        // Marker goes in ahead of the other skill, so the place it frees is the first one, and the
        // skill swapped in must report first.
        Me.Skills!.AddSkill(Marker, null);
        Me.Skills.AddSkill(other, null);
        Apply(stack, Me, Me);
        Apply(Kind.ChangeSelfSkillBuff, new() { ExpandSpecial = [stack, 1, Marker, empowered] }, seconds: -1);
        Step(3);

        // The holder's map hands a skill added after a removal the place of the one removed last, as every map keyed by
        // id does, so the swapped-in one ticks where the one it replaced did.
        Me.OnActorForce();
        // The cooldowns are given in the reverse of the expected order, so that the order of the
        // reports can come from the holder's map alone.
        foreach (int id in new[] { other, empowered })
            Me.Skills.GetSkill(id)!.SetSkillCD(1);
        // Giving a cooldown makes a report of its own. Clearing here leaves the two reports of
        // cooldowns running out, which 11 frames are enough for.
        Game.Events.Clear();
        Step(11);
        Assert.Equal(
            [empowered, other],
            Game.Seen(BattleEventType.NoticeActorSkillCD).Where(e => e[0] == Me.ActorID).Select(e => e[1])
        );
    }

    [Theory]
    [InlineData("one-off")]
    [InlineData("swapped out")]
    [InlineData("loan ended")]
    public void AQueuedSwingIsReleasedAfterItsSkillHasGone(string how)
    {
        int swing = Define(
            new DataSkill
            {
                TargetType = eTargetType.EnemyRange,
                SwingAni = eSwingAni.Skill,
                EnemyBuffId = [Define(Kind.AttriBuff, Attack(-10), seconds: -1)],
            }
        );
        switch (how)
        {
            case "one-off":
                Apply(Kind.ExecuteAddSkillBuff, new() { AddSkillID = swing });
                break;
            case "swapped out":
                Me.Skills!.AddSkill(swing, null);
                Assert.True(Me.Skills.GetSkill(swing)!.CheckCondition());
                // No stack with Marker's number has been laid, so the swap counts 0 where 1 is
                // needed. Its first look, on the third tick, therefore takes the swing away and
                // puts Marker in.
                Apply(Kind.ChangeSelfSkillBuff, new() { ExpandSpecial = [Marker, 1, Marker, swing] }, seconds: -1);
                Step(3);
                break;
            default:
                var loan = Apply(Kind.AddSKillBuff, new() { AddSkillID = swing }, seconds: -1);
                Assert.True(Me.Skills!.GetSkill(swing)!.CheckCondition());
                loan.Delete(false);
                break;
        }

        // With the skill gone from the holder, the cast below can come from the queue alone.
        Assert.False(Holds(Me, swing));
        Me.Skills!.CastSkill();
        Assert.Equal(90, Foe.Stats.Get(AttriType.atkValue));
    }

    [BuffFact(Kind.RemoveGodSkillBuff)]
    public void OnlyAGodLosesItsSkills()
    {
        int silence = Define(Kind.RemoveGodSkillBuff, new() { IsBuff = true, AddExternSkillID = [Marker] });
        foreach (var actor in new[] { God(Left), Me })
        {
            actor.Skills!.AddSkill(Marker, null);
            Apply(silence, actor, Foe);
        }

        Expire();
        Assert.Equal((false, true), (Holds(God(Left), Marker), Holds(Me, Marker)));
    }

    [BuffFact(Kind.TwinBuildingBuff)]
    public void TwinsHaveTheirSkillsOnlyWhileAllAreBuilt()
    {
        FightConstConfig.Instance.Require("TwinBrotherBuildingId").Value = [Dummy, Shooter];
        int twins = Define(Kind.TwinBuildingBuff, new() { AddExternSkillID = [Marker] });
        // The local is the very list that the battle reads, so removing Shooter from it below
        // unbuilds that twin. The buff looks at the list when it is applied, hence the second
        // Apply.
        var built = Me.MyBattle.TwinBuildList[LeftPlayer.ID] = [Dummy, Shooter];
        Apply(twins, Me, Me);
        Assert.True(Holds(Me, Marker));

        built.Remove(Shooter);
        Apply(twins, Me, Me);
        Assert.False(Holds(Me, Marker));
    }
}
