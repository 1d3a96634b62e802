using System.Runtime.CompilerServices;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// A battle that was left is freed once the next one is, whatever the pace of the scripts' collector: its scene, its
/// simulation and the host objects that its scripts held would otherwise stay in memory, battle after battle, until
/// the Lua heap happened to double.
/// </summary>
public sealed class LeftBattleTests : GameTest
{
    private const int Battles = 4;

    [Fact]
    public void Each_battle_left_is_freed_when_the_next_one_is_left()
    {
        List<(int Battle, string Name, WeakReference Reference)> watched = [];
        for (int battle = 1; battle <= Battles; battle++)
        {
            Enter("skirmish", seed: battle);
            client.Run(10);
            Watch(battle, watched);
            Leave();
            Collect();

            string[] alive =
            [
                .. watched
                    .Where(entry => entry.Battle < battle && entry.Reference.IsAlive)
                    .Select(entry => $"battle {entry.Battle}'s {entry.Name}"),
            ];
            Assert.True(alive.Length == 0, $"After battle {battle}, {string.Join(", ", alive)} still live.");
        }
    }

    // Apart, so that no reference to the battle's objects stays behind in this method's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Watch(int battle, List<(int, string, WeakReference)> watched)
    {
        (string, object?)[] objects =
        [
            ("field", Field),
            ("scene object", Field.SceneObject),
            ("simulation", Field.baseBattle),
            ("overview map", Field.MediumMap),
            ("HUD", SceneObject.Find("hud_panel")),
            .. Field.mBattleUnits.Values.Select(unit => ("unit", (object?)unit.SceneObject)),
        ];
        foreach ((string name, object? target) in objects)
        {
            Assert.NotNull(target);
            watched.Add((battle, name, new WeakReference(target)));
        }
    }

    private void Leave()
    {
        client.Press(Key.Escape);
        Click("give_up", "confirm_panel/window/yes");
        PlayOut();
        Click("window/menu");
        Await("menu_panel");
    }

    private static void Collect()
    {
        for (int round = 0; round < 2; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        GC.Collect();
    }
}
