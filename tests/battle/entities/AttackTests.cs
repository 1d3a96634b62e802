using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class AttackTests : FieldTest
{
    [Theory]
    [InlineData(0f, 4, 10)]
    [InlineData(100f, 2, 5)]
    public void HitsLandAtTheDamagePointOfEverySwing(float speedRate, int frontSteps, int swingSteps)
    {
        Actor unit = Unit(Left, 10, 5);
        Actor target = Dummy(Right, 11, 5);
        unit.Attri!.Set(AttriType.atkSpeedRate, speedRate);
        int firstSwing = Battle.FrameCount + 1;
        List<int> hits = [];
        target.ActorAfterHurtEvent += _ => hits.Add(Battle.FrameCount - firstSwing);

        StepUntil(() => hits.Count == 3);

        Assert.Equal([frontSteps, frontSteps + swingSteps, frontSteps + 2 * swingSteps], hits);
        Assert.Equal(3, EventsAbout(unit, BattleEventType.StartAttackEvent));
    }

    [Fact]
    public void ASwingAtATargetThatDiesBeforeTheHitEndsAtOnce()
    {
        Actor unit = Unit(Left, 10, 5);
        Actor target = Dummy(Right, 11, 5);
        Step();

        target.OnActorDeadEvent(target);
        Step();

        Assert.Equal((ActorState.Idle, false), (unit.CurrentState, unit.Attack!.IsInCD));
    }

    [Fact]
    public void AStunnedUnitsBlowCountsButDoesNoHarm()
    {
        Actor unit = Unit(Left, 10, 5);
        Actor target = Dummy(Right, 11, 5);
        Step();

        unit.Attri!.SetSpecialAttri(eSpecialAttri.petrified, true);
        Step(30);

        Assert.Equal((1, Hp), (unit.Attri.Get(AttriType.noramlAtkCount), HpOf(target)));
    }

    // The swing is shown after the hook at its start, whatever the hook did: even a unit that it killed is shown swinging.
    [Fact]
    public void ASwingIsShownEvenWhenTheHookAtItsStartKillsTheSwinger()
    {
        Actor unit = Unit(Left, 10, 5, row => row.DeadDelayTime = 1000);
        Actor enemy = Dummy(Right, 11, 5);
        bool struck = false;
        unit.ActorBeforeSwingEvent += () =>
        {
            if (!struck)
                Hit(enemy, unit, Hp);
            struck = true;
        };
        var shown = new List<ActorState>();
        unit.ActorChangeStateEvent += shown.Add;

        Step();

        Assert.IsType<DeadState>(unit.FSM!.ActiveState);
        Assert.Equal([ActorState.Move, ActorState.AttackSwing], shown);
        Assert.Equal(ActorState.AttackSwing, unit.CurrentState);

        // The swing shown does not hold the death up: the delay runs out and the unit dies once.
        StepUntil(() => unit.Dead);
        Assert.Equal(1, EventsAbout(unit, BattleEventType.ActorDead));
    }

    public enum Loss
    {
        None,
        Converted,
        Hidden,
    }

    // Timers run before updates, and the blow asks only whether its target lives: one that changed sides or hid
    // since the swing last looked still takes it, in every copy of the battle alike. The swing ends at the update.
    [Theory]
    [InlineData(Loss.None)]
    [InlineData(Loss.Converted)]
    [InlineData(Loss.Hidden)]
    public void AHitDueAtTheDamagePointLandsOnTheTargetTheSwingLastSaw(Loss loss)
    {
        Actor unit = Unit(Left, 10, 5);
        Actor target = Dummy(Right, 11, 5);
        int charm = Buff(eBuffType.ChangeGroupBuff, 5, _ => { }).ID;
        Step(4);
        Assert.Equal((ActorState.AttackSwing, Hp), (unit.CurrentState, HpOf(target)));

        if (loss == Loss.Converted)
            target.Buffs!.AddBuff(unit, unit, charm, 0, 1, -1);
        else if (loss == Loss.Hidden)
            target.Attri!.SetSpecialAttri(eSpecialAttri.beIgnored, true);
        Step();

        Assert.Equal((Hp - Attack, loss == Loss.None), (HpOf(target), unit.FSM!.ActiveState is AttackState));
    }

    // A skill that replaces another resets the swing. A skill swing, a special attack and a magic ball set up an end of
    // their own; a skill released at the attack's damage point, or a swing of no known kind, sets up none, so the unit
    // stays in its attack state for as long as its target lives beside it.
    [Theory]
    [InlineData(eSwingAni.Skill, true, 2)]
    [InlineData(eSwingAni.AttackSp, true, 2)]
    [InlineData(eSwingAni.MagicBall, true, 2)]
    [InlineData(eSwingAni.Attack, false, 1)]
    [InlineData((eSwingAni)5, false, 0)]
    public void ASwingThatASkillReplacesEndsOnlyWhenTheNewSwingHasAnEnd(eSwingAni swing, bool ends, int casts)
    {
        DataSkill Swinging(eSwingAni kind, int priority) =>
            Skill(row =>
            {
                (row.TriggerType, row.TargetType) = ((int)eSkillTrigger.BeforeSwing, eTargetType.NowAttack);
                (row.SwingAni, row.ReleasePriority) = (kind, priority);
            });
        DataSkill lesser = Swinging(eSwingAni.Skill, 1);
        DataSkill greater = Swinging(swing, 2);
        Actor unit = Unit(Left, 10, 5, row => row.SkillID = [lesser.ID, greater.ID]);
        Dummy(Right, 11, 5);
        int swings = 0;
        unit.ActorBeforeSwingEvent += () => swings++;

        if (ends)
            StepUntil(() => swings == 3);
        else
            Step(100);

        Assert.Equal(ends ? 3 : 1, swings);
        Assert.IsType<AttackState>(unit.FSM!.ActiveState);
        Assert.Equal(0, unit.Skills!.GetSkill(lesser.ID)!.CastCount);
        Assert.Equal(casts, unit.Skills.GetSkill(greater.ID)!.CastCount);
    }

    [Fact]
    public void ALoopSkillCastsOnceAPeriodUntilItsTimeIsUp()
    {
        DataSkill whirl = Skill(row =>
            (row.TargetType, row.Scope, row.EnemyBuffId) = (eTargetType.EnemyRange, 9, [Harm(10)])
        );
        Actor unit = Unit(Left, 10, 5, row => row.SrvFsmFlag = (int)eActorSrvFsmFlag.LoopSkill);
        Actor target = Dummy(Right, 11, 5);
        SetConstant("LoopSkillBuildID", 1, unit.DataID);
        SetConstant("LoopSkillDamSkillID", 0, whirl.ID);
        SetConstant("LoopSkillSearchSkillID", 0);
        SetConstant("LoopSkillIntervalTime", 500);
        SetConstant("LoopSkillLastTime", 1800);
        Step();

        unit.FSM!.SetActiveState<LoopSkillState>(sync: true);
        Step(17);
        Assert.Equal(ActorState.LoopSkill, unit.CurrentState);
        Step();

        Assert.Equal((ActorState.Idle, Hp - 4 * 10), (unit.CurrentState, HpOf(target)));
        Assert.Empty(unit.Skills!.UnitAllSkills);
    }

    // The loop's release does not end its update: a unit that the release has killed still walks on in that update.
    [Fact]
    public void ALoopSkillUnitKilledByItsOwnReleaseStillWalksInThatUpdate()
    {
        DataSkill suicide = Skill(row => (row.TargetType, row.FriendBuffId) = (eTargetType.Self, [Harm(10 * Hp)]));
        Actor unit = Unit(Left, 10, 5, row => row.SrvFsmFlag = (int)eActorSrvFsmFlag.LoopSkill);
        SetConstant("LoopSkillBuildID", unit.DataID);
        SetConstant("LoopSkillDamSkillID", suicide.ID);
        SetConstant("LoopSkillSearchSkillID", 0);
        SetConstant("LoopSkillIntervalTime", 500);
        SetConstant("LoopSkillLastTime", 1800);
        Step();
        unit.FSM!.SetActiveState<LoopSkillState>(sync: true);
        var told = new List<string>();
        unit.ActorAfterDeadEvent += _ => told.Add("dying");
        unit.ActorMovementEvent += (_, _) => told.Add("walk");

        Step();

        Assert.Equal(["dying", "walk"], told);
    }

    [Fact]
    public void ACreatureSensesTheNearestEnemyThatItMayAttack()
    {
        Actor unit = Dummy(Left, 10, 5);
        Actor[] enemies = [Dummy(Right, 13, 5), Dummy(Right, 11, 5), Dummy(Right, 12, 5), Dummy(Right, 21, 5)];
        Actor? Sense(int excluded = -1, int flag = 1) => unit.Attack!.CanSenseTarget(excluded, flag);

        Assert.Same(enemies[1], Sense());
        Assert.Same(enemies[2], Sense(excluded: enemies[1].ActorID));

        enemies[1].ImmuneBuildTypeList.Add(unit.BuildingData!.DmgType);
        enemies[2].Attri!.SetSpecialAttri(eSpecialAttri.beIgnored, true);
        Assert.Same(enemies[1], Sense(flag: 0));
        Assert.Same(enemies[0], Sense());
        Assert.Null(Sense(excluded: enemies[0].ActorID));

        unit.Attri!.SetSpecialAttri(eSpecialAttri.disbeIgnored, true);
        Assert.Same(enemies[2], Sense());

        unit.Attack!.SetTarget(enemies[3]);
        unit.Attri.SetSpecialAttri(eSpecialAttri.beTaunt, true);
        Assert.Same(enemies[3], Sense());
    }

    [Fact]
    public void AGodPrefersWoundedHeroesThenHeroesThenThreatsAndNeverOneInItsDeadDelay()
    {
        GodArea area = Battle.GetGodArea(Right, Lane.MapType)!;
        Actor god = area.GodActor!;
        Actor Invader(int quality, float hp)
        {
            int id = Building(row => (row.Quality, row.DeadDelayTime) = (quality, 1000)).ID;
            Actor invader = area.CreateActor(ActorType.Creature, god.Position, PlayerOf(Left), id, -1, 1)!;
            invader.Attri!.Set(AttriType.curHp, hp);
            return invader;
        }
        Actor? Choice() => god.Attack!.CanSenseTarget(-1, 0);

        Actor frail = Invader(1, 10);
        Invader(1, Hp);
        Invader(1, 0);
        Assert.Same(frail, Choice());

        Actor hero = Invader(4, Hp);
        Invader(4, 0);
        Assert.Same(hero, Choice());

        Invader(4, 300.7f);
        Actor later = Invader(4, 300.2f);
        Invader(4, 200);
        Assert.Same(later, Choice());
    }

    // Only a dead delay makes a unit without hit points dying; without one it is fought until it is gone.
    [Fact]
    public void AGodStillFightsAHeroWithoutHitPointsThatHasNoDeadDelay()
    {
        GodArea area = Battle.GetGodArea(Right, Lane.MapType)!;
        Actor god = area.GodActor!;
        Actor Hero(float hp)
        {
            int id = Building(row => (row.Quality, row.DeadDelayTime) = (4, 0)).ID;
            Actor hero = area.CreateActor(ActorType.Creature, god.Position, PlayerOf(Left), id, -1, 1)!;
            hero.Attri!.Set(AttriType.curHp, hp);
            return hero;
        }

        Hero(Hp);
        Actor withoutHitPoints = Hero(0);

        Assert.Same(withoutHitPoints, god.Attack!.CanSenseTarget(-1, 0));
    }

    // A unit left without hit points and without a dead delay (a bomb's victim, until its death at its next step)
    // scores its threat over no hit points: an attack over none is the greatest threat there is, and no attack over
    // none is no threat at all. Every machine must rank them alike, or the towers of two peers fight apart.
    [Theory]
    [InlineData(10f, 10_000f, true, true)]
    [InlineData(0f, 0f, false, true)]
    [InlineData(0f, 1f, false, false)]
    public void AGodRanksAUnitWithoutHitPointsByAThreatOverNone(
        float fallenAttack,
        float otherAttack,
        bool fallenFirst,
        bool fallenChosen
    )
    {
        GodArea area = Battle.GetGodArea(Right, Lane.MapType)!;
        Actor god = area.GodActor!;
        int id = Building(row => row.DeadDelayTime = 0).ID;
        Actor Invader(float attack, float hp)
        {
            Actor invader = area.CreateActor(ActorType.Creature, god.Position, PlayerOf(Left), id, -1, 1)!;
            invader.Attri!.Set(AttriType.atkValue, attack);
            invader.Attri.Set(AttriType.curHp, hp);
            return invader;
        }
        Actor fallen,
            other;
        if (fallenFirst)
            (fallen, other) = (Invader(fallenAttack, 0), Invader(otherAttack, Hp));
        else
            (other, fallen) = (Invader(otherAttack, Hp), Invader(fallenAttack, 0));

        Assert.Same(fallenChosen ? fallen : other, god.Attack!.CanSenseTarget(-1, 0));
    }
}
