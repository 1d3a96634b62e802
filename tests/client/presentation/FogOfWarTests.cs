using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

public class FogOfWarTests
{
    // Fog this narrow between seen ground reads as a stripe drawn across the field, not as ground out of sight.
    private const int NarrowestFog = 3;

    [Fact]
    public void Wherever_the_foremost_unit_stands_no_fog_narrower_than_three_cells_lies_between_seen_ground()
    {
        using var battle = new BattleScene(fog: true);
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        battle.Spawn(1, Us, -16);
        var faults = new List<string>();
        // Across the whole lane, and off its middle, where the view's ellipse runs toward the enemy's home.
        for (float x = -16; x <= 26; x += 0.5f)
        {
            battle.Play(battle.Jump(1, x, x % 2 == 0 ? 0 : 3));
            battle.Client.Run(0.5f);
            foreach (string run in NarrowRuns(fog))
                faults.Add($"at x {x}: {run}");
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(12)));
    }

    [Fact]
    public void Once_the_view_of_the_foremost_unit_meets_the_enemys_home_no_fog_is_left_beside_the_lane_either()
    {
        using var battle = new BattleScene(fog: true);
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        battle.Spawn(1, Us, 10);
        bool Seen(int x, int z) => fog.CanShow(x + z * fog.numOfColu);
        var faults = new List<string>();
        int met = 0;
        // Ground far off the lane's middle, beyond the reach of the view's ellipse, is lit behind the front: what is
        // left ahead of it, once the middle is seen up to the home, is a band of fog cut off from any other.
        for (float x = 10; x <= 26; x += 0.5f)
        {
            battle.Play(battle.Jump(1, x));
            battle.Client.Run(0.5f);
            if (!Enumerable.Range(0, fog.numOfColu).All(column => Seen(column, fog.numOfRow / 2)))
                continue;
            met++;
            for (int z = 0; z < fog.numOfRow; z++)
                if (Enumerable.Range(0, fog.numOfColu).Count(column => !Seen(column, z)) is > 0 and var fogged)
                    faults.Add($"at x {x}: row {z} has {fogged} fogged cells");
        }
        Assert.True(met > 0, "the view never met the enemy's home");
        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(12)));
    }

    // The enemy's home is always seen; the creature that has walked into it still sees the ground behind it, on
    // either side. The right side's light first reaches across the whole lane and takes seconds to close in.
    [Theory]
    [InlineData(Us, 26.5f)]
    [InlineData(Us, 30)]
    [InlineData(Us, 45)]
    [InlineData(Them, 26.5f)]
    [InlineData(Them, 45)]
    public void The_ground_behind_a_creature_in_the_enemys_home_stays_seen(int seat, float x)
    {
        using var battle = new BattleScene(fightData: null, fog: true);
        battle.Client.Lua($"StartBattle {{ PlayerID = {seat}, GameMode = 1, {Online} }}");
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        int heading = seat == Us ? 1 : -1;
        battle.Spawn(1, seat, 10 * heading);
        battle.Client.Run(10);
        Assert.False(fog.CanShow(22 * heading + 90 + fog.numOfRow / 2 * fog.numOfColu));
        battle.Play(battle.Jump(1, x * heading));
        battle.Client.Run(1);

        int middle = fog.numOfRow / 2;
        int[] fogged =
        [
            .. Enumerable.Range(-16, 42).Where(at => !fog.CanShow(at * heading + 90 + middle * fog.numOfColu)),
        ];
        Assert.True(fogged.Length == 0, $"fogged at x {string.Join(", ", fogged)}");
    }

    // The enemy's god and king light their own ground, never the lane of the side that looks.
    [Fact]
    public void An_enemy_king_in_its_home_lights_none_of_the_lane()
    {
        using var battle = new BattleScene(fog: true);
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        battle.Spawn(1, Us, -10);
        battle.Play(battle.Event(BattleManager.BattleEventType.InitKingEvent, 2, Footman, 2, new Vector3(45, 0, 0)));
        battle.Client.Run(1);

        Assert.False(fog.CanShow(20 + 90 + fog.numOfRow / 2 * fog.numOfColu));
    }

    // A unit that changes sides sees for its new side at once, and no longer for its old one.
    [Fact]
    public void A_converted_unit_sees_for_its_new_side_and_no_longer_for_its_old()
    {
        using var battle = new BattleScene(fog: true);
        (UnitRole scout, UnitRole enemy) = (battle.Spawn(1, Us, -20), battle.Spawn(2, Them, 15));
        UnitRole far = battle.Spawn(3, Them, 20);
        battle.Client.Run(1);
        Assert.Equal((true, false, false), (scout.visiable, enemy.visiable, far.visiable));

        battle.Play(battle.Event(BattleManager.BattleEventType.ChangeGroup, 2, Sides.Of(Us)));
        battle.Client.Run(1);
        Assert.Equal((true, true, true), (scout.visiable, enemy.visiable, far.visiable));

        battle.Play(battle.Event(BattleManager.BattleEventType.ChangeGroup, 2, Sides.Of(Them)));
        battle.Client.Run(2);
        Assert.Equal((true, false, false), (scout.visiable, enemy.visiable, far.visiable));
    }

    [Fact]
    public void Ground_beside_the_lane_is_seen_as_far_as_the_lane_is_and_fogged_beyond()
    {
        using var battle = new BattleScene(fog: true);
        BattleFogOfWar fog = BattleFogOfWar.Instance!;
        battle.Spawn(1, Us, 5);
        battle.Client.Run(0.5f);
        bool Seen(int x, int row) => fog.CanShow(x + 90 + row * fog.numOfColu);

        // The trees along the lane's edges, behind the foremost unit and far ahead of it; the lane's middle for scale.
        Assert.Equal(
            [true, true, true, false, false, false],
            new[] { (0, 0), (0, 45), (0, 22), (20, 0), (20, 45), (20, 22) }.Select(cell => Seen(cell.Item1, cell.Item2))
        );
    }

    [Fact]
    public void The_overviews_fog_leaves_no_single_column_between_the_clear_ones_and_its_end()
    {
        using var battle = new BattleScene(scene: "ThreeLanes");
        battle.Client.Lua("OpenMaps()");
        (_, UnitRole enemy) = (battle.Spawn(1, Us, -17.4f), battle.Spawn(2, Them, 33));
        Transform tiles = SceneObject.Find("overview")!.Transform.Find("fog")!;
        (int, float) ClearColumnsAndEnemy(float x)
        {
            battle.Play(battle.Jump(1, x));
            return (
                tiles.Children.ToArray().Count(tile => tile.LocalScale.X == 0),
                enemy.mediumMapUnit!.Transform.LocalScale.X
            );
        }

        // Ten columns: the own unit reaches the eighth, the ninth, and the eighth again.
        Assert.Equal(
            [(8, 0), (10, 1), (8, 0), (10, 1), (10, 1)],
            new[] { 24, 27.5f, 24, 30, 45 }.Select(ClearColumnsAndEnemy)
        );
    }

    /// <summary>Fogged runs, along a row or a column, that are too narrow and have seen cells at both ends.</summary>
    private static IEnumerable<string> NarrowRuns(BattleFogOfWar fog)
    {
        bool Seen(int x, int z) => fog.CanShow(x + z * fog.numOfColu);
        for (int z = 0; z < fog.numOfRow; z++)
            foreach ((int from, int length) in Runs(fog.numOfColu, x => Seen(x, z)))
                yield return $"row {z}, columns {from} to {from + length - 1}";
        for (int x = 0; x < fog.numOfColu; x++)
            foreach ((int from, int length) in Runs(fog.numOfRow, z => Seen(x, z)))
                yield return $"column {x}, rows {from} to {from + length - 1}";
    }

    private static IEnumerable<(int From, int Length)> Runs(int count, Func<int, bool> seen)
    {
        int lastSeen = -1;
        for (int i = 0; i < count; i++)
        {
            if (!seen(i))
                continue;
            int length = i - lastSeen - 1;
            if (lastSeen >= 0 && length is > 0 and < NarrowestFog)
                yield return (lastSeen + 1, length);
            lastSeen = i;
        }
    }
}
