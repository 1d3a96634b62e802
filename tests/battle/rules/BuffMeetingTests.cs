using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>Buffs of different kinds on the same units in the same frames, with rows that nobody meant to ship.</summary>
public sealed class BuffMeetingTests : StagedBattle
{
    [Theory]
    [InlineData(150, 1000)]
    [InlineData(100, 1000)]
    [InlineData(40, 400)]
    public void HitPointsSetByRatioStayWithinTheMaximum(float percent, float expected)
    {
        Apply(Kind.RecoverFixedHpBuff, new() { AddNum = [percent] }, seconds: 0);
        Assert.Equal(expected, Me.Stats.CurHp);
    }

    [Fact]
    public void ACostOfNoGoldOrLessPaysNothing()
    {
        int before = LeftPlayer.MyGold;
        Apply(Kind.CostItemBuff, new() { StealEnemyGold = -50 }, seconds: 0);
        Apply(Kind.CostItemBuff, new() { StealEnemyGold = int.MinValue }, seconds: 0);
        Assert.Equal(before, LeftPlayer.MyGold);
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

    /// <summary>From an empty purse: the first kill of a streak pays the base and one step, beside the kill's own bounty.</summary>
    [Theory]
    [InlineData(10, 5, Bounty + 15)]
    [InlineData(-100, 5, Bounty)]
    [InlineData(10, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    public void AKillStreakBountyNeitherWrapsRoundNorCharges(int baseGold, int perStep, int purse)
    {
        Apply(Kind.GreedBuff, new() { GreedBuffArgs = [100, baseGold, perStep, 3000, 4] }, seconds: 60);
        LeftPlayer.ChangeMyGold(-LeftPlayer.MyGold, eGoldChange.Guide);
        Kill(Spawn(Right, 9, id: Dummy), Me);
        Assert.Equal(purse, LeftPlayer.MyGold);
    }

    [Fact]
    public void TwoDispelsThatListEachOtherInOneFrameReplayAlike() => Twice(DispelEachOther);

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

    private void Twice(Action trial)
    {
        trial();
        string hash = Game.Hash();
        using var twin = new BuffMeetingTests();
        trial.Method.Invoke(twin, null);
        Assert.Equal(hash, twin.Game.Hash());
    }
}
