/*
 * Plays the same seeded crowd battle twice, once taking a census after each step and once without,
 * and compares the final hashes to show that counting changes nothing.
 */
namespace Lanes.Battle.Tests;

/// <summary>The benchmark's count of what the crowd is doing.</summary>
public sealed class CrowdCensusTests
{
    private const int UnitsPerLane = 60;
    private const int Steps = 250;

    [Fact]
    public void CountingTheUnitsLeavesTheBattleAsItWas()
    {
        (string quiet, _) = Play(count: false);
        (string counted, List<Census> census) = Play(count: true);

        Assert.Equal(quiet, counted);
        Census last = census[^1];
        // Three lanes of 60 make 180 at most; the lower bound of 174 leaves room for a few units
        // fallen and not yet replaced.
        Assert.InRange(last.Units, 3 * UnitsPerLane - 6, 3 * UnitsPerLane);
        Assert.All(census, now => Assert.True(now.Attacking + now.Moving + now.Waiting <= now.Units));
        // The armies walk out, then meet.
        Assert.Contains(census, now => now.Moving > UnitsPerLane);
        Assert.Contains(census, now => now.Attacking > 10);
    }

    private static (string Hash, List<Census> Census) Play(bool count)
    {
        ShippedSheets.Install();
        using var run = new BattleRun(seed: 1);
        Crowd crowd = Crowd.InThreeLanes(run, UnitsPerLane);
        List<Census> census = [];
        for (int step = 0; step < Steps; step++)
        {
            run.Step(crowd.TopUp);
            if (count)
                census.Add(crowd.Count());
        }
        Assert.Equal(0, run.Errors);
        // A battle that ended early would stop testing the count, so both runs must still be under
        // way after 250 steps.
        Assert.False(run.Battle.BattleEnd);
        return (run.Hash, census);
    }
}
