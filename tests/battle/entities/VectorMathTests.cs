/*
 * Pins down the numeric behaviour of the vector, frame-conversion and matrix code with small
 * worked cases. The tests share no state and compare floats exactly, so a change in rounding or in
 * the order of operations shows up here.
 */
namespace Lanes.Battle.Tests;

public class VectorMathTests
{
    /// <summary>
    /// The fraction is cut toward zero before scaling by 100: -1.5 gives -1 and then -100, neither
    /// -150 nor the -200 of rounding down.
    /// </summary>
    [Theory]
    [InlineData(12.99f, -1.5f, 1200, -100)]
    [InlineData(0.6f, -0.8f, 0, 0)]
    [InlineData(0f, -1f, 0, -100)]
    public void TheWireFormKeepsWholeUnits(float x, float z, int wireX, int wireZ)
    {
        MsgDef.Vector wire = new Vector3(x, 0, z).TransVector();

        Assert.Equal((wireX, 0, wireZ), (wire.x, wire.y, wire.z));
    }

    /// <summary>
    /// The target is 4 away: a step of 9 stops there, and a negative step moves away from it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(4f, 4f)]
    [InlineData(9f, 4f)]
    [InlineData(-1f, -1f)]
    public void MoveTowardsNeverOvershoots(float step, float expectedX) =>
        Assert.Equal(new Vector3(expectedX, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(4, 0, 0), step));

    [Fact]
    public void DivisionRoundsLikeAProductWithTheReciprocal()
    {
        float x = (new Vector3(5, 0, 0) / 3).X;

        Assert.Equal(5 * (1f / 3), x);
        // Shows that 5 and 3 tell the two roundings apart; without it the test could pass for
        // either.
        Assert.NotEqual(5f / 3, x);
    }

    [Fact]
    public void TheZeroVectorHasNoDirection()
    {
        Vector3 direction = Vector3.Normalize(Vector3.Zero);
        Vector3 same = direction;

        Assert.True(float.IsNaN(direction.X));
        // NaN is unequal even to itself, so a copy of the vector does not match it.
        Assert.False(direction == same);
    }

    [Fact]
    public void EveryFrameConversionAgreesOnWhatIsAhead()
    {
        var agent = new TransformComponent
        {
            Position = new Vector3(3, 0, 5),
            Heading = Vector3.Forward,
            Siding = Vector3.Right,
        };
        // Two units ahead along negative Z. The plain conversions put "ahead" in the first
        // component, the M variant in the second.
        var ahead = new Vector3(3, 0, 3);
        var local = new Vector3(2, 0, 0);

        Assert.Equal(local, Transformation.PointToLocalSpace(ahead, agent.Heading, agent.Siding, agent.Position));
        Assert.Equal(ahead, Transformation.PointToWorldSpace(local, agent.Heading, agent.Siding, agent.Position));
        Assert.Equal(new Vector2(2, 0), agent.WorldToLocal.TransformVector2Ds(new Vector2(3, 3)));
        Assert.Equal(new Vector2(3, 3), agent.LocalToWorld.TransformVector2Ds(new Vector2(2, 0)));
        Assert.Equal(new Vector2(0, 2), agent.WorldToLocalM(3, 5).TransformVector2DsM(new Vector2(3, 3)));
    }

    [Fact]
    public void AMatrixAppliesItsStepsInTheOrderTheyWereAdded()
    {
        var matrix = new BattleManager.Matrix2D.C2DMatrix
        {
            _11 = 1,
            _22 = 1,
            _33 = 1,
        };

        // (1, 0) turns to (0, 1) and then shifts to (10, 1). Shifting first would give (11, 0) and
        // then (0, 11).
        matrix.Rotate(new Vector2(0, 1));
        matrix.Translate(10, 0);

        Assert.Equal(new Vector2(10, 1), matrix.TransformVector2Ds(new Vector2(1, 0)));
    }
}
