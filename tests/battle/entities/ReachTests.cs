namespace Lanes.Battle.Tests;

/// <summary>Gods, towers and kings are obstacles like any body, and must still be reached by whoever comes for them.</summary>
public sealed class ReachTests
{
    private static readonly int[] Ranges = [0, 20, 50, 90, 120, 150];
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

    [Theory]
    [InlineData(ActorType.GodOfWar)]
    [InlineData(ActorType.Tower)]
    [InlineData(ActorType.King)]
    public void AnyMeleeRangeGetsAtAStandingBodyFromAnySide(ActorType kind)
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
                if (!Strikes(game, goal, goal.Position + new Vector3(-5, 0, z)))
                    failures.Add($"range {range}, radius {radius}, z {z}");
            }

        Assert.Empty(failures);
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

    private static bool Strikes(TestBattle game, Actor goal, Vector3 from)
    {
        Actor unit = goal.MyBattleLine.CreateActor(ActorType.Creature, from, game.Left, Roster.Wolf, game.Left.ID)!;
        unit.Attri!.SetSpecialAttri(eSpecialAttri.invincible, true);
        bool struck = false;
        unit.ActorStartAttackEvent += target => struck |= target == goal.ActorID;

        for (int step = 0; step < 60 && !struck; step++)
            game.Step();
        unit.OnActorDeadEvent(unit);
        return struck;
    }
}
