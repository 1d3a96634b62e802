/*
 * Stages one small case or more for each summoning buff, with numbers that can be worked out by
 * hand. A test builds a row, often from Imps, applies it to a staged unit and reads the arrivals
 * through Summoned, which leaves out whatever Spawn placed. Time moves only through Step, Expire
 * and Kill, at ten frames a second, so a check straight after Apply sees what the buff does at
 * once and a later one what it does over time.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

public sealed class SummonBuffTests : StagedBattle
{
    /// <summary>
    /// The id 0 brings nothing, and the lists with one entry serve both other ids, so each comes
    /// twice. The units live for 2 seconds: they are there after 10 frames, when the buff's own
    /// second is over, and gone after 25.
    /// </summary>
    [BuffFact(Kind.SummonBuff)]
    public void SummonsAppearAheadAndLiveTheirOwnTime()
    {
        Me.Transform.Heading = new Vector3(-1, 0, 0);
        Apply(
            Kind.SummonBuff,
            new()
            {
                SummonID = [Imp, 0, Shooter],
                SummonCount = [2],
                SummonPosition = [6],
                SummonAliveTime = [2],
                SummonSkill = Marker,
            }
        );

        Assert.Equal([Imp, Imp, Shooter, Shooter], Summoned(Left).Select(unit => unit.DataID));
        // Six ahead of a unit at 0 that faces -X is -6. The tolerance leaves room for the snap to
        // a grid cell.
        Assert.All(Summoned(Left), unit => Assert.Equal(-6, unit.Position.X, 0.61));
        Assert.All(Summoned(Left), unit => Assert.True(Holds(unit, Marker)));

        Expire();
        Assert.Equal(4, Summoned(Left).Count);
        Step(15);
        Assert.Empty(Summoned(Left));
    }

    /// <summary>
    /// The count is far too large to be tried out one by one, so the test ends in reasonable time
    /// only if the summon gives up once no cell is free.
    /// </summary>
    [Fact]
    public void ASummonOfMoreBodiesThanTheLaneHoldsStopsWhenItIsFull()
    {
        var crowd = new DataBuff
        {
            SummonID = [Roster.Footman, Imp],
            SummonCount = [int.MaxValue, 2],
            SummonAliveTime = [60],
        };
        Apply(Kind.SummonBuff, crowd);
        Assert.InRange(Summoned(Left).Count, 100, 10_000);
        // An id without a body needs no room, so the one after the crowd still comes.
        Assert.Equal(2, Summoned(Left).Count(unit => unit.DataID == Imp));
    }

    /// <summary>
    /// The unit does not show among the lane's actors, so the creation event is what proves that it
    /// came.
    /// </summary>
    [Fact]
    public void WhatAPlayersMagicSummonsIsMagic()
    {
        Apply(Kind.SummonBuff, Imps(), by: LeftPlayer.MagicActor);
        Assert.Empty(Summoned(Left));
        Assert.Equal(Imp, Sent(BattleEventType.CreateActor, 1).Last());
    }

    [BuffFact(Kind.SummonEnemyBuff)]
    public void AnEnemySummonJoinsTheOtherSideAndEndsAtOnce()
    {
        var row = Imps();
        row.Effects = [77];
        List<int> effects = [];
        // Subscribed before the buff is applied, because both effect calls come during Apply.
        Me.ActorCreateEffectEvent += effects.Add;

        Assert.True(Apply(Kind.SummonEnemyBuff, row).IsDead);
        Assert.Equal([-77, 77], effects);
        Assert.Same(RightPlayer, Assert.Single(Summoned(Right)).Player);
        Assert.Empty(Me.Filed(Kind.SummonEnemyBuff));
    }

    [BuffFact(Kind.SummonDamageBuff)]
    public void ASummonsSkillDealsAShareOfTheCastersAttack()
    {
        var row = Imps();
        row.SummonSkill = DamageSkill(eTargetType.EnemyRange);
        row.AddAttriDynamicValue = 70;
        Apply(Kind.SummonDamageBuff, row);

        // Sets off the imp's skill by hand. The damage lands a tick later, hence the steps: 70% of
        // the caster's 100 attack leaves 930 of 1000.
        Assert.Single(Summoned(Left)).Skills!.GetSkill(row.SummonSkill)!.CheckCondition();
        Step(2);
        Assert.Equal(930, Foe.Stats.CurHp);
    }

    [BuffFact(Kind.AnabiosisBuff)]
    public void ADeathSummonsOnlyForTheRightKillerAndWhileTheBuffLasts()
    {
        var row = Imps();
        row.KillerID = Shooter;
        int seed = Define(Kind.AnabiosisBuff, row);
        var archer = Spawn(Right, 9, id: Shooter);
        Actor[] hosts = [Me, Spawn(Left, -2), Spawn(Left, -4)];
        foreach (var host in hosts)
            Apply(seed, host, host);

        // Three deaths, one summon: the first killer has the wrong id, the second is right and in
        // time, and the third comes after the buff's one second has run out.
        Kill(hosts[0], Foe);
        Kill(hosts[1], archer);
        Step(12);
        Kill(hosts[2], archer);
        Assert.Single(Summoned(Left));
    }

    [BuffFact(Kind.SpectralGuardSummonBuff)]
    public void SpectralGuardsMirrorWhoeverStandsNearby()
    {
        int look = Define(new DataSkill { TargetType = eTargetType.MyRange });
        int guards = Define(
            Kind.SpectralGuardSummonBuff,
            new()
            {
                AddSkillID = look,
                SpectralGuardID = [Shooter],
                SpectralGuardSummID = [Shooter],
                SpectralGuardSummCnt = [3],
                SummonID = [Imp],
                SummonCount = [1],
                SummonAliveTime = [9],
            }
        );
        // With no Shooter in range the three guards are Imps. The second cast finds two Shooters
        // beside the owner and adds a single Shooter to them. The two found were placed by Spawn
        // and are not counted.
        Apply(guards, Me, Me);
        Assert.Equal([Imp, Imp, Imp], Summoned(Left).Select(unit => unit.DataID));

        Spawn(Left, -1, id: Shooter);
        Spawn(Left, -2, id: Shooter);
        Apply(guards, Me, Me);
        Assert.Equal([Imp, Imp, Imp, Shooter], Summoned(Left).Select(unit => unit.DataID));
    }

    [BuffFact(Kind.SummonSoulBuff)]
    public void AFighterRaisesOneOfTheFallenThenRests()
    {
        // Not peaceful and set close to Foe, so that it fights, unlike Me.
        var raiser = Spawn(Left, 2.5f, peaceful: false);
        int souls = Define(Kind.SummonSoulBuff, new() { ResetTime = 10, DevourCDSkillID = [Marker] }, seconds: 0);
        var sign = raiser.Skills!.AddSkill(Marker, null)!;
        Kill(Spawn(Right, 9, id: Shooter), Me);
        Kill(Spawn(Right, 9, id: Imp), Me);

        Apply(souls, Me, Me);
        Assert.Empty(Summoned(Left));

        Apply(
            Kind.SummonSoulBuff,
            new()
            {
                ResetTime = 10,
                DevourCDSkillID = [Marker],
                FirstEffectTime = [0.1f],
                IntervalTime = [0.05f],
            },
            raiser,
            seconds: 3
        );
        Step(30);
        // The Imp fell as well, yet the Shooter is the one raised. No second unit follows within
        // the 30 frames, despite the short interval, and the skill named in the row is left
        // cooling down.
        Assert.Equal(Shooter, Assert.Single(Summoned(Left)).DataID);
        Assert.True(sign.IsCoolDown);
    }

    [Fact]
    public void TheFallenThatAreNeverRaisedAreNamedByWholeNumbers()
    {
        // A fraction in the list is cut off: 900002.5 bars 900002.
        FightConstConfig.Instance.Require("UnSummomBuildingID").Value = [Shooter + 0.5f];
        var raiser = Spawn(Left, 2.5f, peaceful: false);
        Kill(Spawn(Right, 9, id: Shooter), Me);
        Apply(Kind.SummonSoulBuff, new() { ResetTime = 10, IntervalTime = [0.05f] }, raiser, seconds: 3);
        // The Shooter is the only one that has fallen, so with its id barred the raiser has nobody
        // to bring back.
        Step(30);
        Assert.Empty(Summoned(Left));
    }

    [BuffFact(Kind.SummonParasiticBuff)]
    public void AParasiteHatchesForItsCasterOnlyFromALivingHost()
    {
        // The row names no unit: what hatches has the caster's building id and joins the caster's
        // side.
        int egg = Define(Kind.SummonParasiticBuff, new());
        var mother = Spawn(Right, 9, id: Shooter);
        var doomed = Spawn(Left, -5);
        Apply(egg, Me, mother);
        Apply(egg, doomed, mother);
        // Dies before the egg's second is over, so its egg brings nothing, while the one on Me
        // hatches when the time is up.
        Kill(doomed, Foe);
        Assert.Empty(Summoned(Right));

        Expire();
        Assert.Equal(Shooter, Assert.Single(Summoned(Right)).DataID);
    }

    [BuffFact(Kind.SummonSelfBuff)]
    public void CopiesCopyThemselvesForALimitedNumberOfGenerations()
    {
        int split = Define(
            Kind.SummonSelfBuff,
            new()
            {
                SummonCount = [1],
                SummonAliveTime = [9],
                ExpandSpecial = [2],
            }
        );
        // Each round applies the buff to the newest unit on the left. Me makes generation 1, which
        // makes generation 2. That one has reached the limit of 2, so the last two rounds add
        // nothing.
        for (int i = 0; i < 4; i++)
            Apply(split, Lane.GetActors(Left)[^1], Me);
        Assert.Equal([1, 2], Summoned(Left).Select(unit => unit.SummonCount));
    }

    [BuffFact(Kind.GodSummonBuff)]
    public void AGodSummonsForThePlayerOfItsLane()
    {
        var row = Imps();
        row.IsBuff = true;
        Apply(Kind.GodSummonBuff, row, God(Right));

        // Looks the unit up through the god's own battle line instead of Summoned.
        var imp = Assert.Single(God(Right).GetBattleLineActors(Right), unit => unit.DataID == Imp);
        Assert.Equal((RightPlayer, 1), (imp.Player, imp.Stats.Get(AttriType.cardLevel)));
    }

    /// <summary>
    /// Gives a new row on each call, because tests change it and Define writes an id into it.
    /// Thirty seconds keep the imp alive to the end of a test.
    /// </summary>
    private static DataBuff Imps() =>
        new()
        {
            SummonID = [Imp],
            SummonCount = [1],
            SummonAliveTime = [30],
        };

    /// <summary>
    /// Keeps the lane's order, which the tests compare. A unit placed other than by Spawn would be
    /// counted as a summon.
    /// </summary>
    private List<Actor> Summoned(GroupDef side) => [.. Lane.GetActors(side).Except(Staged)];
}
