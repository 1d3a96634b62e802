/*
 * Checks the rules that buffs share whatever their kind: clocks, auras, competing states,
 * priorities, and how an application starts and ends. A test defines or applies a row on Me, Foe
 * or a god, moves the battle on with Step or Expire in ticks of a tenth of a second, and reads the
 * outcome from IsDead, the stats, the holder's books or the damage that Hit returns. Stun,
 * TicksStunned and Guard wrap the recurring set-ups, a unit's plain attack and a plain hit both
 * being worth 100. Numbers such as 79 or 151 are therefore 100 plus or minus the shares of the
 * rows that answer. The order of applications and deletions within a test is part of what it
 * proves.
 */
using System.Reflection;
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class BuffEngineTests : StagedBattle
{
    /// <summary>
    /// Fails with the list of enum values that no BuffFact attribute names, so a new kind needs a
    /// test before this passes.
    /// </summary>
    [Fact]
    public void EveryBuffTypeHasATest()
    {
        // GetMethods returns public methods only, so a BuffFact on a private method would not
        // count. A method without the attribute adds nothing to the list.
        var shown = GetType()
            .Assembly.GetTypes()
            .SelectMany(type => type.GetMethods())
            .SelectMany(method => method.GetCustomAttribute<BuffFactAttribute>()?.Types ?? []);
        Assert.Empty(Enum.GetValues<Kind>().Except(shown));
    }

    /// <summary>
    /// Three seconds end at tick 31 while one second ends at tick 10, because tenths summed as
    /// floats drift from the exact value. A first effect due at 2 still lands in a row of two
    /// seconds, at tick 20, but not in a row of one. With a first effect at 0.5 and an interval of
    /// 0.2 the effects land at 5, 6 and 9, not at even distances.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 10, new[] { 0 })]
    [InlineData(3, 0, 0, 31, new[] { 0 })]
    [InlineData(2, 2, 0, 21, new[] { 20 })]
    [InlineData(1, 2, 0, 10, new int[0])]
    [InlineData(1, 0.5f, 0.2f, 10, new[] { 5, 6, 9 })]
    public void ClocksRunInSinglePrecisionTenths(
        float duration,
        float first,
        float interval,
        int lastTick,
        int[] appliedAt
    )
    {
        // Each application casts the Marker skill, so the marks on Me count how often the row has
        // taken effect.
        var buff = Apply(
            Kind.ExecuteAddSkillBuff,
            new()
            {
                AddSkillID = Marker,
                FirstEffectTime = [first],
                IntervalTime = [interval],
            },
            seconds: duration
        );

        List<int> applications = [];
        int tick = 0;
        // The marks are read before each Step, so tick 0 shows what Apply did by itself. When the
        // loop ends, tick is the number of steps the buff lived through. A mark left in the very
        // step that kills the buff would not be listed.
        for (; !buff.IsDead; tick++, Step())
        {
            if (Marks(Me) > applications.Count)
                applications.Add(tick);
        }

        Assert.Equal(appliedAt, applications);
        Assert.Equal(lastTick, tick);
    }

    /// <summary>
    /// The circle's border lies between 8 and 8.1. For MyHalf a negative x is inside although Foe
    /// applies the row, so the halves follow the side of Me, the holder.
    /// </summary>
    [Theory]
    [InlineData(eAureoleType.Circle, 8, 8.1f)]
    [InlineData(eAureoleType.HomeArea, -16, -15)]
    [InlineData(eAureoleType.MyHalf, -1, 1)]
    [InlineData(eAureoleType.EnemyHalf, 1, -1)]
    public void AnAuraEndsWhenItsOwnerLeavesItsArea(eAureoleType area, float inside, float outside)
    {
        // A duration of -1 sets no time limit, which leaves the area as the only thing that can
        // end the aura here.
        var aura = Apply(
            Kind.CommonFlagBuff,
            new()
            {
                IsAureole = [true],
                AureoleType = [(int)area],
                Effects = [77],
            },
            by: Foe,
            seconds: -1
        );
        Me.Transform.Position = new Vector3(inside, 0, 0);
        // Three steps inside show that the check passes repeatedly; one step outside is then
        // enough to end the aura.
        Step(3);
        Assert.False(aura.IsDead);

        Me.Transform.Position = new Vector3(outside, 0, 0);
        Step();
        Assert.True(aura.IsDead);
        // The effect is sent as 77 at the start and as its negative at the end, and not again in
        // the steps between.
        Assert.Equal([77, -77], Sent(BattleEventType.ActorCreateEffect, 1));
    }

    [Fact]
    public void AnAuraLeftAtTheTickOfItsFirstEffectIsNeverApplied()
    {
        // The first effect is due at the third tick. The owner stays inside for two ticks and is
        // moved out just before that one, so the area check and the effect fall in the same tick
        // and the check must come first.
        var aura = Apply(
            Kind.ExecuteAddSkillBuff,
            new()
            {
                AddSkillID = Marker,
                IsAureole = [true],
                AureoleType = [(int)eAureoleType.Circle],
                FirstEffectTime = [0.3f],
            },
            by: Foe,
            seconds: -1
        );
        Step(2);
        Me.Transform.Position = new Vector3(-10, 0, 0);
        Step();
        Assert.Equal((true, 0), (aura.IsDead, Marks(Me)));
    }

    /// <summary>
    /// NoCheck has no area to leave, so its case shows that the caster's death ends an aura by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(eAureoleType.Circle)]
    [InlineData(eAureoleType.NoCheck)]
    public void ACastersAuraDiesWithIt(eAureoleType area)
    {
        var aura = Apply(
            Kind.CommonFlagBuff,
            new() { IsAureole = [true], AureoleType = [(int)area] },
            by: Foe,
            seconds: -1
        );
        Step();
        Assert.False(aura.IsDead);
        // No Step follows the kill here: the aura must be dead as soon as Kill returns.
        Kill(Foe, Me);
        Assert.True(aura.IsDead);
    }

    /// <summary>
    /// The order of the two stuns makes no difference: 2 and 0.5 give 20 ticks either way. An
    /// endless stun (-1) loses to one of a second, so the unit is free after 10 ticks instead of
    /// never.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 20)]
    [InlineData(0.5f, 2, 20)]
    [InlineData(1, -1, 10)]
    public void OfTwoStunsTheLongerDecidesAndEndlessCountsAsShortest(float first, float second, int ticks)
    {
        Stun(first);
        Stun(second);
        Assert.Equal(ticks, TicksStunned());
    }

    [Fact]
    public void AStunThatHasEndedDoesNotSwallowAShorterOne()
    {
        // The flag keeps the collection, and with it the dead stun, filed.
        Apply(
            Kind.StateBuff,
            new()
            {
                BuffTypes = [Kind.StateBuff, Kind.CommonFlagBuff],
                Duration = [2, 60],
                StateType = eSpecialAttri.stun,
            }
        );
        // 25 ticks carry the stun past its two seconds while the flag of 60 keeps the collection
        // alive. Were the dead stun still compared by its length, the new one of a second would
        // lose to it and TicksStunned would give 0.
        Step(25);
        Stun(1);
        Assert.Equal(10, TicksStunned());
    }

    [Fact]
    public void AStateThatHasEndedGivesUpItsPlaceInTheStoreToALongerOne()
    {
        // This state is filed first and runs three seconds, so it is the one that leaves the store
        // while the newcomer behind it is still running.
        var first = Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.beIgnored }, seconds: 3).BuffEntityList[0];
        // The flag keeps the collection, and with it the ended state, filed.
        Apply(
            Kind.StateBuff,
            new()
            {
                BuffTypes = [Kind.StateBuff, Kind.CommonFlagBuff],
                Duration = [1, 60],
                StateType = eSpecialAttri.spellImmunity,
            }
        );
        Step(10);
        var newcomer = Apply(
            Kind.StateBuff,
            new() { StateType = eSpecialAttri.spellImmunity },
            seconds: 3
        ).BuffEntityList[0];
        // Exactly two entries in this order: the newcomer took the ended state's place and was not
        // added behind it.
        Assert.Equal([first, newcomer], Me.Filed(Kind.StateBuff));

        // The first leaves the store in the middle of the pass at its thirty-first tick, and the newcomer that moves
        // into its place misses that tick.
        Step(21);
        // The expected time is built by the same repeated float addition as the clock, because the
        // comparison is exact and 20 * 0.1f need not give the same bits. It is 20 ticks, not 21,
        // for the one tick missed.
        float twentyTicks = 0;
        for (int tick = 0; tick < 20; tick++)
            twentyTicks += 0.1f;
        Assert.Equal((true, twentyTicks), (first.Dead, newcomer.TotalTime));
        Assert.True(Me.Stats.HasSpecialAttri(eSpecialAttri.spellImmunity));
    }

    [Fact]
    public void ALongerStunThatReplacesAnEndedOneAlsoTakesOverFromTheShorterOneFiledBehindIt()
    {
        // The flag keeps the collection, and with it the ended stun, filed.
        Apply(
            Kind.StateBuff,
            new()
            {
                BuffTypes = [Kind.StateBuff, Kind.CommonFlagBuff],
                Duration = [1, 60],
                StateType = eSpecialAttri.stun,
            },
            by: Foe
        );
        // Twelve ticks end the stun of one second. The store then holds the dead stun, and the one
        // of half a second is filed behind it.
        Step(12);
        Stun(0.5f);
        Step(2);
        Stun(3);
        var longer = Me.Filed(Kind.StateBuff).Last();

        // The store is copied before TicksStunned moves the battle on, so the last assertion sees
        // it as it was right after the replacement: the longer stun alone.
        var filed = Me.Filed(Kind.StateBuff).ToList();
        // Three seconds take 31 ticks, as in the clock test. The end of the half-second stun must
        // not lift the state early.
        Assert.Equal(31, TicksStunned());
        Assert.Equal([longer], filed);
    }

    [Fact]
    public void AReplacedStunEndsEvenIfItsSuccessorNeverStarts()
    {
        // With MaxCount at 1, a second application replaces the first instead of standing beside
        // it.
        int stun = Define(
            Kind.StateBuff,
            new()
            {
                StateType = eSpecialAttri.stun,
                MaxCount = 1,
                IsResetEffectTime = true,
                AddPriority = [1001],
            }
        );
        Apply(stun, Me, Foe);
        Step(5);
        // 1002 outranks the stun's 1001 in the same group of add priorities, so the second
        // application of the stun is kept from starting.
        Apply(Kind.CommonFlagBuff, new() { AddPriority = [1002] });
        Apply(stun, Me, Foe);
        // The ten ticks count from the second application. If the replaced stun left its state
        // behind, the count would run to the limit of 100.
        Assert.Equal(10, TicksStunned());
    }

    [Fact]
    public void AStunOnADyingUnitDoesNotOutliveItsRevival()
    {
        Stun(1);
        Apply(Kind.ReliveBuff, new());
        // The death event applies a stun of five seconds while the unit is down, before the
        // revival has given it back its hit points.
        Me.ActorAfterDeadEvent += _ => Stun(5);
        Hit(Foe, Me, extra: 5000);
        // The hit points are read first, since TicksStunned moves the battle on. Ten ticks fit the
        // stun of one second from before the death; the one of five seconds would show as about
        // fifty.
        Assert.Equal((1000, 10), (Me.Stats.CurHp, TicksStunned()));
    }

    [Fact]
    public void OnlyTheHighestFilingPriorityTicksAndATieLeavesTheWinnerFiled()
    {
        var low = Apply(Kind.CommonFlagBuff, new() { BuffPriority = [3] });
        var high = Apply(Kind.CommonFlagBuff, new() { BuffPriority = [7] });
        // The third flag ties with the second at 7, which is reported as an error. Deleting it
        // must not take the second out of its place.
        Apply(Kind.CommonFlagBuff, new() { BuffPriority = [7] }).Delete(false);
        Assert.StartsWith("相同的buff优先级， buffID：", Assert.Single(TakeErrors()));

        // The row of priority 3 is still live when the one of 7 has run out, so its clock stood
        // still meanwhile. It needs a second Expire to end.
        Expire();
        Assert.Equal((true, false), (high.IsDead, low.IsDead));
        Expire();
        Assert.True(low.IsDead);
    }

    [Fact]
    public void OnlyTheHighestHandlerAnswersBesideThoseWithoutPriority()
    {
        Guard(0, 1);
        var low = Guard(5, 10);
        var high = Guard(9, 20);
        // 100 less 1 for the guard without priority and 20 for the highest; the 10 of priority 5
        // sleeps.
        Assert.Equal(79, Hit(Foe, Me));

        var tied = Guard(9, 40);
        // Both guards of priority 9 answer during the tie: 100 - 1 - 20 - 40 = 39.
        Assert.Equal(39, Hit(Foe, Me));
        Assert.NotEmpty(TakeErrors());
        // The end of the loser of a tie unranks the winner's priority and wakes the next, while the winner still answers.
        tied.Delete(false);
        Assert.Equal(69, Hit(Foe, Me));

        high.Delete(false);
        // With both guards of 9 gone, the one of 5 answers beside the one without priority: 100 -
        // 1 - 10 = 89.
        Assert.Equal(89, Hit(Foe, Me));
        low.Delete(false);
        Assert.Equal(99, Hit(Foe, Me));
    }

    [Fact]
    public void TheLoserOfATieThatAHigherPriorityLeftAwakeStopsAnsweringAtItsEnd()
    {
        Guard(5, 10);
        var tied = Guard(5, 40);
        TakeErrors();
        // The higher priority puts the handler ranked at 5 to sleep; the loser of the tie, never ranked, stays awake.
        Guard(9, 20);
        // The 40 of the tie's loser and the 20 of the highest add up, and the ranked 10 is asleep:
        // 100 - 40 - 20 = 40.
        Assert.Equal(40, Hit(Foe, Me));

        // Its end must not leave it answering: only the handler of 9 is left.
        tied.Delete(false);
        Assert.Equal(80, Hit(Foe, Me));
    }

    [Fact]
    public void DeletingARowWhoseHandlerHasEndedTakesItsPriorityOutOfTheRankingAgain()
    {
        // The lists hold one entry for each of the two elements. The guard has priority 9 and ends
        // after half a second, while the flag keeps the row itself alive for five, so the row can
        // still be deleted later.
        var first = Apply(
            Kind.ReduceHarmBuff,
            new()
            {
                BuffTypes = [Kind.ReduceHarmBuff, Kind.CommonFlagBuff],
                Duration = [0.5f, 5],
                BuffPriority = [9, 0],
                FirstEffectTime = [0, 0],
                IntervalTime = [0, 0],
                Effects = [0, 0],
                IsAureole = [false, false],
                AureoleType = [0, 0],
                ReduceHarmType = [eAddHarmType.All],
                ReduceHarmRate = [20],
                ReduceHarmValue = [0],
            }
        );
        Guard(5, 10, seconds: 5);
        // Only the guard of 9 answers at first. After six ticks it has ended and the one of 5
        // wakes, giving 90; a new guard of 9 then puts that to sleep again, giving 60.
        Assert.Equal(80, Hit(Foe, Me));
        Step(6);
        Assert.Equal(90, Hit(Foe, Me));
        Guard(9, 40, seconds: 5);
        Assert.Equal(60, Hit(Foe, Me));
        TakeErrors();

        // The delete ends the spent element once more, and its priority, now another's, leaves the ranking: the next
        // handler wakes beside the one that holds it.
        first.Delete(false);
        Assert.Equal(50, Hit(Foe, Me));
    }

    [Fact]
    public void AHandlerThatWasAppliedAgainStillEndsWithItsElement()
    {
        // The interval of 0.2 applies the element several times within its life. All of that must
        // be gone after Expire, or the rate of 50 would still raise the hit above 100.
        Apply(
            Kind.AddHarmBuff,
            new()
            {
                AddHarmType = [eAddHarmType.All],
                AddHarmRate = [50],
                AddHarmValue = [0],
                IntervalTime = [0.2f],
            }
        );
        Expire();
        Assert.Equal(100, Hit(Me, Foe));
    }

    [Fact]
    public void ALesserMemberOfAnAddPriorityGroupDoesNotStart()
    {
        var greater = Bonus(2005, 50);
        Bonus(2003, 30);
        Bonus(3001, 1);
        // 2005 and 2003 share a group and 3001 stands in another, so the 30 does not start: 100 +
        // 50 + 1 = 151.
        Assert.Equal(151, Me.Stats.BaseAtk);

        greater.Delete(false);
        Bonus(2001, 10);
        // The 2003 that was refused neither steps in when 2005 goes nor keeps the lower 2001 out:
        // 100 + 1 + 10 = 111.
        Assert.Equal(111, Me.Stats.BaseAtk);

        BuffCollection Bonus(int priority, float amount) =>
            Apply(
                Kind.AttriBuff,
                new()
                {
                    AddPriority = [priority],
                    AddAttri = [(int)AttriType.atkValue],
                    AddNum = [amount],
                }
            );
    }

    [Fact]
    public void AGodTakesOnlyRowsThatAreMarkedForIt()
    {
        var god = God(Left);
        // Without IsBuff the row is refused on a god: the collection comes back dead and no stun
        // is set. The same row with the mark takes hold.
        Assert.True(Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.stun }, god, Foe).IsDead);
        Assert.False(god.Stats.IsStun());

        Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.stun, IsBuff = true }, god, Foe);
        Assert.True(god.Stats.IsStun());
    }

    [Fact]
    public void AnApplicationThatEndsDuringItsOwnStartIsNotKept()
    {
        // The annihilation deletes every buff of its owner, its own collection and lasting sibling included.
        var buff = Apply(
            Kind.AnnihilateBuff,
            new()
            {
                BuffTypes = [Kind.AnnihilateBuff, Kind.AttriBuff],
                Duration = [5, 5],
                AddAttri = [(int)AttriType.atkValue],
                AddNum = [10],
            },
            on: Foe,
            by: Me
        );

        Assert.True(buff.IsDead);
        // The list, the count by ID and the stores are separate books, so each is checked for a
        // leftover. An attack of 100 shows that the sibling's bonus of 10 is not in force.
        Assert.Empty(Foe.Buffs!.BuffList);
        Assert.Equal(0, Foe.Buffs.GetBuffCollectionIDCount(buff.ID));
        Assert.All(Foe.Buffs.BuffEntitys.Values, store => Assert.Empty(store.EntityList));
        Assert.Equal(100, Foe.Stats.BaseAtk);
    }

    [Fact]
    public void AnInstantRowLeavesItsEffectAndNoCount()
    {
        // A duration of 0 applies the row and ends it within Apply. Its bonus is not taken back,
        // so the attack stays at 110 with nothing counted.
        var buff = Apply(Kind.AttriBuff, Attack(10), seconds: 0);
        Assert.True(buff.IsDead);
        Step(3);
        Assert.Equal((0, 0), (Me.Buffs!.GetBuffCollectionIDCount(buff.ID), Me.Buffs.GetBuffCountByUnitCount(buff.ID)));
        Assert.Equal(110, Me.Stats.BaseAtk);
    }

    [Fact]
    public void DeletingTheHomeAreaTypeEndsEveryApplicationWithItsOtherElements()
    {
        int home = Define(
            Kind.HomeAreaBuff,
            new()
            {
                BuffTypes = [Kind.HomeAreaBuff, Kind.AttriBuff],
                Duration = [-1, -1],
                AddAttri = [(int)AttriType.atkValue],
                AddNum = [5],
            }
        );
        // Two applications of one endless row add 5 each. Deleting by the type of one element must
        // end both collections with their attribute elements, which brings 110 back to 100.
        BuffCollection[] applied = [Apply(home, Me, Me), Apply(home, Me, Me)];

        Me.Buffs!.DeleteBuffByType(Kind.HomeAreaBuff);
        Assert.All(applied, buff => Assert.True(buff.IsDead));
        Assert.Equal(100, Me.Stats.BaseAtk);
    }

    /// <summary>
    /// The row opens with a known type, so this also shows that the known element is not added when
    /// the other is refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(86)]
    public void ARowWithAnUnknownTypeIsRefusedWhole(int type)
    {
        int id = Define(Kind.AttriBuff, new() { BuffTypes = [Kind.CommonFlagBuff, (Kind)type] });
        // AddBuff is called directly because its null return is part of what is checked.
        Assert.Null(Me.Buffs!.AddBuff(Me, null, id, 0, 1, -1));
        Assert.Equal(0, Me.Buffs.GetBuffCollectionIDCount(id));
        Assert.Single(TakeErrors());
    }

    [Fact]
    public void NoKindThrowsOnABareRowOrOnActorsThatLackAPlayerOrComponents()
    {
        Apply(Kind.ProjectileBuff, new() { ProjectileID = Arrow }, by: Foe);
        // The arrow in flight serves below as a caster that is not an ordinary unit.
        var arrow = Game.Battle.UpdateActorList.OfType<BulletActor>().Single();
        foreach (var type in Enum.GetValues<Kind>())
        {
            // The row carries only a handful of fields and leaves the rest at their defaults, so
            // each kind meets missing lists and zero values.
            int bare = Define(
                type,
                new()
                {
                    IsBuff = true,
                    StateType = eSpecialAttri.stun,
                    StealEnemyGold = 1,
                    AddSkillID = Marker,
                    AddAttri = [3],
                },
                seconds: 0.2f
            );
            foreach (var caster in new[] { Foe, God(Right), LeftPlayer.ScienceActor!, arrow })
            {
                // The array is built anew for each caster, so each pass gets a freshly spawned
                // unit, while the gods and the science actor come round again.
                foreach (var owner in new[] { Spawn(Left, -5), God(Left), LeftPlayer.ScienceActor! })
                {
                    var buff = Apply(bare, owner, caster);
                    // Only the owner's buffs are updated, not the whole battle. Update, Hit and
                    // Delete then lead each kind through its tick, its handlers and its end.
                    owner.Buffs!.Update(0.1f);
                    Hit(Foe, owner);
                    buff.Delete(false);
                }
            }
        }

        // Errors are expected here; what the test rules out is an exception.
        Assert.NotEmpty(TakeErrors());
    }

    private void Stun(float seconds) =>
        Apply(Kind.StateBuff, new() { StateType = eSpecialAttri.stun }, by: Foe, seconds: seconds);

    /// <summary>
    /// Moves the battle on until Me is free of the stun and gives the number of steps. The limit of
    /// 100 turns an endless stun into a failed assertion instead of a hanging test.
    /// </summary>
    private int TicksStunned()
    {
        int ticks = 0;
        for (; Me.Stats.IsStun() && ticks < 100; ticks++)
            Step();
        return ticks;
    }

    // A reduce-harm row of its own priority that takes this share off every hit.
    private BuffCollection Guard(int priority, float percent, float seconds = 1) =>
        Apply(
            Kind.ReduceHarmBuff,
            new()
            {
                BuffPriority = [priority],
                ReduceHarmType = [eAddHarmType.All],
                ReduceHarmRate = [percent],
                ReduceHarmValue = [0],
            },
            seconds: seconds
        );
}
