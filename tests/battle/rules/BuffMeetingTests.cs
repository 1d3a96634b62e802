using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>Buffs of different kinds on the same units in the same frames, with rows that nobody meant to ship.</summary>
public sealed class BuffMeetingTests : StagedBattle
{
    /// <summary>A set, not a heal: a ratio past 100 % sets the owner past its maximum, as every copy of the battle has it.</summary>
    [Theory]
    [InlineData(150, 1500)]
    [InlineData(100, 1000)]
    [InlineData(40, 400)]
    public void HitPointsSetByRatioFollowTheRatio(float percent, float expected)
    {
        Apply(Kind.RecoverFixedHpBuff, new() { AddNum = [percent] }, seconds: 0);
        Assert.Equal(expected, Me.Stats.CurHp);
    }

    /// <summary>
    /// The charge is the smaller of the purse and the row's amount, as every copy of the battle has it: a negative amount
    /// is a payment, and a purse below 0 is brought back to 0. A payment past what an int holds fills the purse.
    /// </summary>
    [Theory]
    [InlineData(500, -50, 550)]
    [InlineData(500, 0, 500)]
    [InlineData(-30, 100, 0)]
    [InlineData(500, int.MinValue, int.MaxValue)]
    public void ACostChargesTheSmallerOfThePurseAndItsAmount(int purse, int amount, int after)
    {
        LeftPlayer.ChangeMyGold(purse - LeftPlayer.MyGold, eGoldChange.Guide);
        Apply(Kind.CostItemBuff, new() { StealEnemyGold = amount }, seconds: 0);
        Assert.Equal(after, LeftPlayer.MyGold);
    }

    [Fact]
    public void AHealOverTimeTopsUpAHealthyUnitAndLeavesTheDeadDead()
    {
        var healing = Define(Kind.CureBuff, new() { CureValue = 300, IntervalTime = [0.1f] }, seconds: 5);
        Apply(healing, Me, Me);
        Apply(healing, Foe, Foe);
        Step(3);
        Assert.Equal(1000, Me.Stats.CurHp);

        Kill(Foe, Me);
        Step(20);
        Assert.True(Foe.Dead);
        Assert.Equal(ActorState.Dead, Foe.CurrentState);
    }

    /// <summary>
    /// From an empty purse: the first kill of a streak pays the base and one step, beside the kill's own bounty.
    /// A negative base charges the killer, and no bounty wraps round past what an int holds.
    /// </summary>
    [Theory]
    [InlineData(10, 5, Bounty + 15)]
    [InlineData(-100, 5, Bounty - 95)]
    [InlineData(10, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    [InlineData(int.MinValue, -5, int.MinValue + Bounty)]
    public void AKillStreakBountyPaysByItsFormulaWithoutWrappingRound(int baseGold, int perStep, int purse)
    {
        Apply(Kind.GreedBuff, new() { GreedBuffArgs = [100, baseGold, perStep, 3000, 4] }, seconds: 60);
        LeftPlayer.ChangeMyGold(-LeftPlayer.MyGold, eGoldChange.Guide);
        Kill(Spawn(Right, 9, id: Dummy), Me);
        Assert.Equal(purse, LeftPlayer.MyGold);
    }

    [Fact]
    public void TwoDispelsThatListEachOtherInOneFrameReplayAlike() => Twice(run => run.DispelEachOther());

    private void DispelEachOther()
    {
        var first = new DataBuff { IntervalTime = [0.1f] };
        var second = new DataBuff { IntervalTime = [0.1f] };
        int a = Define(Kind.DispelBuff, first, seconds: 5);
        int b = Define(Kind.DispelBuff, second, seconds: 5);
        first.DispelBuffID = [b, a];
        second.DispelBuffID = [a, b];
        foreach (var unit in new[] { Me, Foe })
        {
            Apply(a, unit, Foe);
            Apply(b, unit, Me);
        }
        Step(3);
        foreach (var unit in new[] { Me, Foe })
            Assert.Single(unit.Buffs!.BuffList, buff => buff.ID == a || buff.ID == b);
    }

    [Fact]
    public void ALinkSharesWithAPartnerThatDiesOrChangesSidesInTheSameFrame() => Twice(run => run.LinkThroughAFrame());

    private void LinkThroughAFrame()
    {
        var (weak, turned) = (Spawn(Left, -1), Spawn(Left, -2, id: Imp));
        // Past their first update: a unit killed before it walks on without hit points.
        Step();
        weak.Stats.SetHp(30);
        int link = Define(Kind.DeadLinkBuff, new() { DeadLinkDamRate = 50 });
        Me.CastOnce(
            Define(
                new DataSkill
                {
                    Type = (int)eSkillType.DeadLink,
                    TargetType = eTargetType.MyRange,
                    FriendBuffId = [link],
                }
            ),
            null
        );
        Apply(Kind.ChangeGroupBuff, new(), turned, Foe);

        Hit(Foe, Me);
        Hit(Foe, Me);
        Step(2);
        Assert.Equal((true, Foe), (weak.Dead, weak.Killer));
        Assert.Equal((Right, 900f), (turned.MyGroup, turned.Stats.CurHp));
        Expire();
        Assert.Equal(Left, turned.MyGroup);
    }

    [Fact]
    public void ASummonerThatDiesInTheFrameOfItsSummonStillLeavesItsUnits() => Twice(run => run.SummonAtDeath());

    private void SummonAtDeath()
    {
        var imps = new DataBuff
        {
            SummonID = [Imp],
            SummonCount = [2],
            SummonAliveTime = [3],
        };
        Apply(Kind.AnabiosisBuff, imps, seconds: 60);
        Hit(Foe, Me, extra: 5000);
        Apply(Kind.SummonBuff, imps);
        Step(2);
        Assert.True(Me.Dead);
        Assert.Equal(4, Game.Battle.UpdateActorList.Count(unit => unit.DataID == Imp && unit.MyGroup == Left));
        Step(40);
        Assert.DoesNotContain(Game.Battle.UpdateActorList, unit => unit.DataID == Imp && !unit.Dead);
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(-10_000)]
    public void AUnitPutFarPastTheMapsEdgeWalksOnFromItsBorder(float offset) =>
        Twice(run => run.PutPastTheEdge(offset));

    private void PutPastTheEdge(float offset)
    {
        var walker = Game.Spawn(LeftPlayer, Dummy, -5, 0);
        Apply(Kind.ChangeActorPosBuff, new() { DamageValue = offset }, walker, Foe);
        Step(30);
        Assert.True(float.IsFinite(walker.Position.X) && float.IsFinite(walker.Position.Z));
    }

    /// <summary>Plays a trial here and in a second battle of the same seed, which must send the same events.</summary>
    private void Twice(Action<BuffMeetingTests> trial)
    {
        trial(this);
        string hash = Game.Hash();
        using var twin = new BuffMeetingTests();
        trial(twin);
        Assert.Equal(hash, twin.Game.Hash());
    }
}
