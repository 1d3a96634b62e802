namespace Lanes.Battle.Tests;

/// <summary>Gods, towers and kings are obstacles like any body: a range of a cell reaches them, a shorter one may not.</summary>
public sealed class ReachTests
{
    private static readonly int[] Ranges = [120, 150];
    private static readonly int[] BodyRadii = [30, 50, 90];

    public static TheoryData<int> Fighters => [.. Roster.Army, Roster.Wolf, Roster.StormKnight];

    [Theory]
    [MemberData(nameof(Fighters))]
    public void EveryShippedUnitGetsAtTheGod(int dataID)
    {
        using TestBattle game = new TestBattle().Ready();
        Actor unit = game.Spawn(game.Left, dataID, x: 20);
        unit.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);

        game.StepUntil(() => game.Left.GodDamage > 0, maxFrames: 200);
    }

    // The search stops a walker up to a cell short of a body, so a range of a cell reaches it from any side.
    [Theory]
    [InlineData(ActorType.GodOfWar)]
    [InlineData(ActorType.Tower)]
    [InlineData(ActorType.King)]
    public void AMeleeRangeOfACellGetsAtAStandingBodyFromAnySide(ActorType kind)
    {
        using TestBattle game = ThreeLanes();
        Actor goal = Goal(game, kind);
        goal.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);
        DataBuilding row = BuildingConfig.Instance.Require(Roster.Wolf);
        List<string> failures = [];

        foreach (int range in Ranges)
        foreach (int radius in BodyRadii)
            for (int z = -4; z <= 4; z += 2)
            {
                (row.AtkRange, row.CollisionRadius) = (range, radius);
                if (!Attack(game, goal, goal.Position + new Vector3(-5, 0, z)).Struck)
                    failures.Add($"range {range}, radius {radius}, z {z}");
            }

        Assert.Empty(failures);
    }

    // A body closes the corridors round it like any other. A range shorter than the gap that the search leaves is
    // never in reach: the walker is stuck there, and passes over that target when it looks for the next one.
    [Theory]
    [InlineData(ActorType.GodOfWar)]
    [InlineData(ActorType.Tower)]
    [InlineData(ActorType.King)]
    public void AnAttackerTooShortForTheGridStopsShortOfAStandingBodyAndPassesItOver(ActorType kind)
    {
        using TestBattle game = ThreeLanes();
        Actor goal = Goal(game, kind);
        goal.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);
        DataBuilding row = BuildingConfig.Instance.Require(Roster.Wolf);
        (row.AtkRange, row.CollisionRadius) = (0, 30);

        (bool struck, bool passedOver) = Attack(game, goal, goal.Position + new Vector3(-5, 0, 0));

        Assert.Equal((false, true), (struck, passedOver));
    }

    [Fact]
    public void PastAFallenGodAUnitWalksOnToTheKingAndLeavesNoCellHeld()
    {
        using TestBattle game = ThreeLanes();
        GodArea area = game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!;
        Actor king = Goal(game, ActorType.King);
        Actor unit = game.Spawn(game.Left, Roster.Footman, x: 20);
        unit.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);
        area.GodActor.OnActorDeadEvent(unit);

        game.StepUntil(() => king.Attri!.Get(AttriType.curHp) < king.GetMaxHp(), maxFrames: 400);

        Assert.Same(king.MyBattleLine, unit.MyBattleLine);
        Assert.All(area.LineMap.Grids, cell => Assert.True(cell.Walkable));
    }

    private static TestBattle ThreeLanes() =>
        new TestBattle(battleID: Mode.ThreeLanesID, users: Roster.Teams(() => Roster.Deck())).Ready();

    private static Actor Goal(TestBattle game, ActorType kind)
    {
        if (kind == ActorType.King)
            return ((ThreeBattle)game.Battle).KingLine.GetKing(GroupDef.Right)!;

        GodArea area = game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!;
        if (kind == ActorType.Tower)
            area.InitOneTower(1, MapType.CenterMap, area.LineMap.GetGridPosition(6, 7));
        return area.GetActors(GroupDef.Right).Single(actor => actor.ActorType == kind);
    }

    /// <summary>Whether a unit sent from a point struck the goal, and whether it was ever told to pass the goal over.</summary>
    private static (bool Struck, bool PassedOver) Attack(TestBattle game, Actor goal, Vector3 from)
    {
        Actor unit = goal.MyBattleLine.CreateActor(ActorType.Creature, from, game.Left, Roster.Wolf, game.Left.ID)!;
        unit.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);
        bool struck = false;
        bool passedOver = false;
        unit.ActorStartAttackEvent += target => struck |= target == goal.ActorID;

        for (int step = 0; step < 60 && !struck; step++)
        {
            game.Step();
            passedOver |= unit.Movement!.ExcludedActor == goal.ActorID;
        }
        unit.OnActorDeadEvent(unit);
        return (struck, passedOver);
    }
}
