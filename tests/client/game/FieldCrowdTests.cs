using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The copies that a battle makes as it loads wait switched off, and those handed out are on.</summary>
public sealed class FieldCrowdTests : GameTest
{
    [Fact]
    public void The_copies_made_at_load_do_no_work_until_they_are_handed_out()
    {
        Enter("skirmish");
        client.Lua("require('Autoplayer').start()");
        client.Run(20);

        int all = 0;
        int active = 0;
        var waiting = new Stack<Transform>(Scene.AllRoots().Select(root => root.Transform));
        while (waiting.TryPop(out Transform? transform))
        {
            (all, active) = (all + 1, active + (transform.SceneObject.ActiveInHierarchy ? 1 : 0));
            foreach (Transform child in transform.Children)
                waiting.Push(child);
        }
        // A hidden copy would still have its transforms, animations and renderers looked at in every frame.
        Assert.True(active < all / 4, $"{active} of the {all} scene objects are switched on.");

        UnitRole[] units = [.. Field.mBattleUnits.Values];
        Assert.NotEmpty(units);
        Assert.All(units, unit => Assert.True(unit.SceneObject.ActiveInHierarchy, $"{unit.SceneObject.Name} is off."));
    }
}
