namespace Lanes.Battle.Tests;

/// <summary>A range too short for the grid leaves a unit waiting in front of its enemy for ever.</summary>
public sealed class ReachTests
{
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
}
