/*
 * Runs units through the battle loop and checks where they walk, how long they wait and which
 * cells they hold. Unit places a walker and Dummy a body that stays put, while Step and StepUntil
 * advance the frames. HeldCells then reads the grid, as a cell still held after a move or death
 * would block later routes.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class MovementTests : FieldTest
{
    [Fact]
    public void AfterItsBornDelayAUnitWalksItsRowInOneStraightLine()
    {
        Actor unit = Unit(Left, 5, 2, row => row.BornTime = 500);
        List<Vector3> waypoints = [];
        unit.ActorSetWayPointEvent += waypoints.Add;

        Step(4);
        Assert.Equal(ActorState.None, unit.CurrentState);
        // The 500 ms delay takes five frames, so of these fifteen in all, ten are spent walking:
        // one second, and thus a distance of exactly moveSpeed.
        Step(11);

        Assert.Equal(At(5, 2).X + unit.Attri!.Get(AttriType.moveSpeed), unit.Position.X, 0.001);
        Assert.Equal(At(5, 2).Z, Assert.Single(waypoints).Z);
        Assert.Contains(Map.GetGridByPosition(unit.Position), HeldCells(Map));
        Assert.DoesNotContain(new Point(5, 2), HeldCells(Map));
    }

    [Fact]
    public void AUnitWithoutSpeedStays()
    {
        Actor unit = Unit(Left, 5, 2);
        unit.Attri!.Set(AttriType.moveSpeedRate, -500);

        Step(10);

        Assert.Equal((At(5, 2), MovingState.Init), (unit.Position, unit.Movement!.CurrentMovingStatus));
    }

    [Fact]
    public void AUnitWalksRoundAFriendWithoutTouchingIt()
    {
        Actor friend = Dummy(Left, 9, 5);
        Actor unit = Unit(Left, 5, 5);
        Assert.Equal(friend.Position, friend.Movement!.PredictPosition);

        StepUntil(() =>
        {
            // Checked whenever the condition is evaluated, not just at the end, with 0.05 of slack
            // below the sum of both radii.
            Assert.True(Vector3.Distance(unit.Position, friend.Position) > 2 * Radius - 0.05f);
            return unit.Position.X > At(12, 5).X;
        });
    }

    // A body that has never taken a step is foreseen where it stands. Were it foreseen at the world's origin, which
    // is the middle of the centre lane, every walker crossing there beside it would wait for as long as it stood.
    [Fact]
    public void AWalkerCrossesTheLaneCentreBesideABodyThatHasNeverMoved()
    {
        Dummy(Left, 28, 8);
        Actor unit = Unit(Left, 5, 5);

        StepUntil(() => unit.Position.X > At(40, 5).X);
    }

    [Fact]
    public void ASlowerUnitInTheWayWaitsLongerThanTheOneBehindIt()
    {
        Actor slow = Unit(Left, 20, 2);
        Actor fast = Unit(Left, 5, 5);
        slow.Attri!.Set(AttriType.moveSpeedRate, -50);
        Step(2);
        // Puts the slow unit straight in front of the fast one, after both have begun to walk, to
        // force a collision. The fast one then waits one frame and the slow one five.
        slow.Transform.Position = fast.Position + new Vector3(1.5f, 0, 0);

        StepUntil(() => fast.CurrentState == ActorState.Waiting);
        int collision = Battle.FrameCount;
        StepUntil(() => fast.CurrentState == ActorState.Move);
        Assert.Equal(collision + 1, Battle.FrameCount);
        StepUntil(() => slow.CurrentState == ActorState.Move);
        Assert.Equal(collision + 5, Battle.FrameCount);
    }

    [Fact]
    public void ABoxedInUnitWaitsLongerEachTimeUpToASecond()
    {
        Actor unit = Unit(Left, 0, 0);
        // In the corner these three are the only neighbours, so every step is shut.
        foreach ((int x, int y) in new[] { (1, 0), (0, 1), (1, 1) })
            Dummy(Left, x, y);
        List<int> searches = [];
        unit.ActorMovementEvent += (_, _) => searches.Add(Battle.FrameCount);

        StepUntil(() => searches.Count == 8);

        // Eight searches give seven gaps, in frames. They grow to 10, one second, and stay there.
        Assert.Equal([1, 2, 4, 6, 8, 10, 10], searches.Zip(searches.Skip(1), (a, b) => b - a));
    }

    [Fact]
    public void ADeathAfterAForcedMoveLeavesNoCellHeld()
    {
        Actor unit = Dummy(Left, 5, 5);
        // Moves the body without walking, so the cells it holds are still those around (5, 5); its
        // death must release the cells it took, not those under its position.
        unit.Transform.Position = At(20, 2);

        // In its born delay, the unit lies dying once more before it dies.
        Hit(Dummy(Right, 40, 5, row => row.CollisionRadius = 0), unit, Hp);
        Step(2);

        Assert.Empty(HeldCells(Map));
    }

    [Fact]
    public void AMeleeUnitBreaksOutReachesTheGodAndLeavesNoCellHeld()
    {
        GodArea area = Battle.GetGodArea(Right, Lane.MapType)!;
        // The god's area has a map of its own with cells already held, so the test compares them
        // before and after and does not expect none.
        Point[] godCells = HeldCells(area.LineMap);
        Assert.NotEmpty(godCells);
        Actor unit = Unit(Left, 45, 5, row => row.HP = [1_000_000]);

        StepUntil(() => unit.Player!.GodDamage > 0);
        Assert.Same(area, unit.MyBattleLine);
        Assert.Empty(HeldCells(Map));

        unit.OnActorDeadEvent(unit);
        Assert.Equal(godCells, HeldCells(area.LineMap));
    }

    [Fact]
    public void TwoArmiesFightUntilOneIsGoneAndOnlyTheLivingHoldCells()
    {
        List<Actor> units = [];
        // Only the left side has its damage set to 300, which decides the fight; the loop below
        // waits for the right side to be gone.
        for (int i = 0; i < 30; i++)
            units.AddRange(Unit(Left, 20, 5, row => row.Dmg = [300]), Unit(Right, 38, 5));

        StepUntil(() => Lane.GetActors(Right).Count == 0);

        // Compared as sets, since the order in which the map lists holders does not matter.
        Assert.Equal(units.Where(unit => !unit.Dead).ToHashSet(), Map.GetActors(Map.DownLeft, Map.UpRight).ToHashSet());
    }

    /// <summary>
    /// Follows the order of map.Grids, so two results from one map can be compared directly.
    /// </summary>
    private static Point[] HeldCells(Map map) =>
        [.. map.Grids.Where(cell => cell.HoldingCount > 0).Select(cell => new Point(cell.X, cell.Y))];
}
