namespace Lanes.Battle.Tests;

/// <summary>What a step of the benchmark's crowd allocates and what its units do: figures that no load moves.</summary>
public sealed class CrowdCostTests
{
    [Fact]
    public void AStepOfThreeFullLanesStaysWithinItsAllocation()
    {
        ShippedSheets.Install();
        CrowdVerb.Result result = CrowdVerb.Measure(units: 150);

        Assert.InRange(result.BytesPerStep, 0, CrowdVerb.MostBytesAStep);
        // About 70 fight at the front however full the lanes are, about 50 walk up and the rest wait for room.
        Assert.InRange(result.OnField, 440, 450);
        Assert.InRange(result.Attacking, 55, 85);
        Assert.InRange(result.Moving, 35, 65);
        Assert.InRange(result.Waiting, 300, 360);
    }
}
