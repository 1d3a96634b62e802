/*
 * Drives the sandbox through the clicks, typing and drops a player would use, then checks the
 * battle, the shared DataCheckerboard and the panel's own texts. The constructor opens the editor,
 * places three buildings and starts the sandbox, and xUnit makes a new instance for each test, so
 * each begins from that state. The helpers at the end read the running battle: Side and Buildings
 * go through Battle, Creatures filters the lane's actors, and Walks lets time run to see movement.
 * The battle moves on only when the client steps or runs, so a check that needs an effect to land
 * must run some time first.
 */
using BattleManager;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.EditorHands;
using static Lanes.Client.Tests.TestClient;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client.Tests;

/// <summary>The sample game, from its menu through the editor into the sandbox.</summary>
public sealed class CheatPanelTests : IDisposable
{
    /// <summary>
    /// These three ids are the data ids that Buildings and Creatures compare with; the editor is
    /// given the same units by name.
    /// </summary>
    private const int Footman = 100010;
    private const int Archer = 100020;
    private const int Ogre = 100070;

    private readonly TestClient client = TestClient.Start();

    public CheatPanelTests()
    {
        client.OpenEditor();
        client.Place("Footman", 28);
        client.Place("Archer", 6);
        client.Place("Ogre", 8);
        client.StartSandbox();
    }

    /// <summary>
    /// Looked up anew at each use, because a test may leave one battle and start another.
    /// Assert.IsType wants exactly this type, so a missing battle fails here and not later with a
    /// null.
    /// </summary>
    private static SingleGMBattle Battle => Assert.IsType<SingleGMBattle>(BattleField.Instance?.baseBattle);

    public void Dispose() => client.Dispose();

    [Fact]
    public void AProfileIsBuiltForTheChosenSideAndADropForThePlacesOwner()
    {
        client.Click(Cheats + "side/right");
        client.Click(Cheats + "profile/build");
        // The constructor put the Footman in cell 28 and the Archer in cell 6, which stand for
        // places 1 and 21. The Ogre's cell 8 stands for no place, so it is not built.
        Assert.Equal([(1, Footman), (21, Archer)], Buildings(GroupDef.Right));
        // Read after the building, which has already given its 1000 gold. The purse therefore
        // grows by 500 from here, while the panel's total reads 1000 + 500 = 1500.
        int gold = Side(GroupDef.Right).MyGold;
        client.Type(Cheats + "gold/amount", "500");
        client.Click(Cheats + "gold/add");
        Assert.Equal((gold + 500, "1500"), (Side(GroupDef.Right).MyGold, TextAt(Cheats + "gold/total")));

        client.Click(Cheats + "side/left");
        // The point lies on place 1 of the right side. Left is chosen by now, so the drop shows
        // that the owner of the place decides and not the chosen side.
        client.Drop("Ogre", new Vector3(33.6f, 0, -4.8f));

        // The Ogre takes the Footman's place 1, the Archer stays, and the left side gets nothing.
        Assert.Equal([(1, Ogre), (21, Archer)], Buildings(GroupDef.Right));
        Assert.Empty(Buildings(GroupDef.Left));
        // Nothing of the drag may remain once the drop is done, neither a placement marker nor a
        // draggable.
        Assert.Empty(SceneObject.FindAllWithTag("Placement"));
        Assert.Empty(Scene.FindAll<Draggable>());
    }

    [Fact]
    public void TheSideOutlivesThePanelAndItsButtonsChangeOnlyWhenPressed()
    {
        // A new panel offers both sides, whichever one the checkerboard holds; a button is
        // switched off only by being pressed.
        Assert.Equal((true, true), SidesOffered());
        client.Click(Cheats + "side/right");
        Assert.Equal((true, false), SidesOffered());

        // Chosen in one sandbox, it is the side of the next, whose panel shows its buttons as they were made.
        client.Press(Key.Escape);
        client.Click("pause_panel/window/buttons/give_up");
        client.Click("confirm_panel/window/yes");
        client.StepUntil(() => SceneObject.Find("result_panel"));
        client.Run(0.5f);
        client.Click("result_panel/window/menu");
        // No building is placed this time, since only the side and the buttons are looked at.
        client.OpenEditor();
        client.StartSandbox();

        // The side is kept by the DataCheckerboard instance and not by the panel, so it is still
        // Right although the new panel shows both buttons free.
        Assert.Equal(GroupDef.Right, DataCheckerboard.Instance.CurrentGroup);
        Assert.Equal((true, true), SidesOffered());
    }

    // Cells go to places by their place in the text, so the carriage returns of a profile written on another system
    // are cells too: the first that is no number ends the building, and the gift of gold stays given.
    [Fact]
    public void AProfileIsBuiltCellByCellAsItsTextRunsAndStopsAtACellThatIsNoNumber()
    {
        // Saved over the profile after the sandbox has begun, and still what the button builds:
        // the text is read at the click.
        LocalFileManager.Save("default", $"{Footman},,,,,,,\r\n{Archer},,,,,,,\r\n");
        client.AllowError("is not a number").Click(Cheats + "profile/build");

        // The first cell is place 15, built before the reading stops. The Archer stands after the
        // carriage return and is not reached.
        Assert.Equal([(15, Footman)], Buildings(GroupDef.Left));
        Assert.Equal(1000, DataCheckerboard.Instance.CheatMoneyAcc);
        Assert.Contains(client.Errors, error => error.Contains("is not a number"));
    }

    // A zero byte that a damaged file or another tool left after an id is no white space: the id is no number.
    [Fact]
    public void ACellWhoseIdEndsInAZeroByteIsNoNumberAndEndsTheBuilding()
    {
        LocalFileManager.Save("default", $"{Footman},{Archer}\0,{Ogre},,,,,\n");
        client.AllowError("is not a number").Click(Cheats + "profile/build");

        // Cell 0 gives place 15, cell 1 holds the damaged id and stops the building, and so the
        // Ogre in cell 2 is not built though its own id is good.
        Assert.Equal([(15, Footman)], Buildings(GroupDef.Left));
        Assert.Contains(client.Errors, error => error.Contains("is not a number"));
    }

    // Whether Left and Right can be pressed: the chosen side cannot.
    private static (bool Left, bool Right) SidesOffered() =>
        (At<Button>(Cheats + "side/left").Interactable, At<Button>(Cheats + "side/right").Interactable);

    /// <summary>
    /// Follows one creature through its life. The steps build on each other: the tap makes it the
    /// current unit, and the stun and health buttons act on that unit.
    /// </summary>
    [Fact]
    public void ACreatureIsDroppedOnTheGroundTappedStunnedAndKilled()
    {
        client.Click(Cheats + "side/right");
        client.Drop("Ogre", new Vector3(4, 0, 2));
        Actor ogre = Assert.Single(Creatures(GroupDef.Right));
        Assert.Equal(Ogre, ogre.DataID);
        Assert.InRange(ogre.Position.X, 0, 5);
        Assert.InRange(ogre.Position.Z, 1, 3);
        Assert.True(Walks(ogre));

        UnitRole figure = BattleField.Instance!.GetUnitRole(ogre.ActorID)!;
        // Aims one unit above the figure's foot, turned into a screen point by the main camera, so
        // that the click meets the body and not the ground.
        client.Click(Camera.Main!.WorldToScreen(figure.Transform.Position + Vector3.UnitY).XY);
        Assert.Equal($"{ogre.ActorID}:Ogre", TextAt(Cheats + "current"));
        client.Click(Cheats + "unit/stun");
        client.Run(0.3f);
        // Walks runs the battle itself for 0.6 seconds, so a standing creature here means that the
        // stun has taken hold.
        Assert.False(Walks(ogre));

        client.Click(Cheats + "unit/hp");
        Assert.Equal(1000, ogre.GetMaxHp());
        client.Click(Cheats + "round/kill");
        client.Run(1);
        Assert.Empty(Creatures(GroupDef.Right));
    }

    [Fact]
    public void ABuffFromTheListReachesTheUnitAndBadInputChangesNothing()
    {
        client.Drop("Footman", new Vector3(0, 0, 0));
        Actor footman = Assert.Single(Creatures(GroupDef.Left));
        // Chooses the unit directly on the checkerboard, without a tap on its figure.
        DataCheckerboard.Instance.SetCurrentActor(footman.ActorID, Footman);
        // A buff text that is no number is passed over silently for a unit, while the same text
        // for the god logs an error. The count of errors below depends on this difference.
        client.Type(Panel + "buff", "none");
        client.Click(Cheats + "unit/buff");
        Assert.True(Walks(footman));

        client.AllowError("is not a number").Click(Cheats + "god/buff");
        client.Type(Cheats + "gold/amount", "much");
        client.Click(Cheats + "gold/add");
        // Two errors: one from the god's buff and one from the gold amount. The unit's buff added
        // none, and the total stayed 0.
        Assert.Equal((2, 0), (client.Errors.Length, DataCheckerboard.Instance.CheatMoneyAcc));

        client.Type(Panel + "buff", $"{SingleGMBattle.DeadBuffID}");
        client.ClickItem(Panel + "buffs", $"{SingleGMBattle.DeadBuffID}");
        // Choosing a row fills the field with the id, a dash and more text. The buff button must
        // still find the id in that, as the dead footman below proves.
        Assert.StartsWith($"{SingleGMBattle.DeadBuffID}-", At<InputField>(Panel + "buff").Value);
        client.Click(Cheats + "unit/buff");
        client.Run(1);
        Assert.Empty(Creatures(GroupDef.Left));
    }

    // What a developer may type, a number run on past what a purse holds among them: the panel says why in place of the
    // total, and the gold, the total and the field stay as they were.
    [Fact]
    public void GoldThatCannotBeAddedSaysWhyAndChangesNothing()
    {
        client.AllowError("is not a number").AllowError("can hold");
        int gold = Side(GroupDef.Left).MyGold;
        // The last two cases differ: 10005000000 does not fit 32 bits at all, whereas int.MaxValue
        // does, and is refused only because the purse already holds some gold. The total alone, at
        // 0, could have taken it.
        foreach (
            (string typed, string said) in new[]
            {
                ("much", "Whole number"),
                ("", "Whole number"),
                ("1,000", "Whole number"),
                ("2.5", "Whole number"),
                ("10005000000", "Too much"),
                ($"{int.MaxValue}", "Too much"),
            }
        )
        {
            client.Type(Cheats + "gold/amount", typed);
            client.Click(Cheats + "gold/add");
            Assert.Equal(
                (said, gold, 0, typed),
                (
                    TextAt(Cheats + "gold/total"),
                    Side(GroupDef.Left).MyGold,
                    DataCheckerboard.Instance.CheatMoneyAcc,
                    At<InputField>(Cheats + "gold/amount").Value
                )
            );
            // Said in the room that the total has, beside the next column, in either language: a word to a line at most.
            foreach (string language in new[] { "SimplifiedChinese", "English" })
            {
                // The language is changed from the scripts, and the button is pressed again so
                // that the refusal is written anew in that language.
                client.Lua($"require('Framework/Texts').setLanguage(Client.LanguageType.{language})");
                client.Click(Cheats + "gold/add");
                Text total = At<Text>(Cheats + "gold/total");
                Vector2 room = ((RectTransform)total.Transform).Size;
                Assert.InRange(total.PreferredHeight, 1, room.Y);
                // Without wrapping, the whole note must fit the width; with it, the height checked
                // above is the limit.
                Assert.True(total.Wrap || total.PreferredWidth <= room.X, $"{total.Content} runs out of its room");
                string note = total.Content;
                foreach (string word in note.Split(' '))
                {
                    // Each word is measured alone by putting it in the label for a moment, which
                    // catches a word too wide to be wrapped. A note without spaces counts as one
                    // word.
                    total.Content = word;
                    Assert.InRange(total.PreferredWidth, 1, room.X);
                }
                total.Content = note;
            }
        }

        client.Type(Cheats + "gold/amount", "500");
        client.Click(Cheats + "gold/add");
        // The total shows 500 and not more, so none of the refused amounts was counted on the way.
        Assert.Equal(("500", gold + 500), (TextAt(Cheats + "gold/total"), Side(GroupDef.Left).MyGold));
    }

    [Fact]
    public void EndlessRoundsOutlastTheLastAndTheMenuTakesThePanelAway()
    {
        client.Click(Cheats + "endless");
        FrameTime.Scale = 3;
        // Waits for either outcome, so that a battle which ends too early is caught by the
        // assertion below and does not leave the wait hanging on a round that cannot come.
        client.StepUntil(() => Battle.BattleEnd || Battle.CurrentRound > Battle.BattleData.FinalRound + 1);
        Assert.False(Battle.BattleEnd);

        // The same button is a switch: this second press turns the endless rounds off, and the
        // battle can then reach its result.
        client.Click(Cheats + "endless");
        client.StepUntil(() => SceneObject.Find("result_panel"));
        client.Run(0.5f);
        client.Click("result_panel/window/menu");
        client.StepUntil(() => SceneObject.Find("menu_panel"));
        client.Step();
        Assert.Null(SceneObject.Find("cheat_panel"));
        Assert.True(BattleFogOfWar.FogOfWarState);
    }

    [Fact]
    public void ClosingThePanelTakesItAwayAndItsCheatsWithIt()
    {
        client.Click(Panel + "close");
        client.Step(2);
        Assert.Null(SceneObject.Find("cheat_panel"));

        // What it listened to goes on without it, and so does the battle.
        Assert.True(DataCheckerboard.Instance.AddMoney(500));
        // The checkerboard still takes gold and counts it with the panel gone, so the total does
        // not depend on anyone listening.
        Assert.Equal(500, DataCheckerboard.Instance.CheatMoneyAcc);
        client.Run(1);
    }

    [Fact]
    public void TheSandboxSaysWhatItIsAndItsCheatsGiveWayToThePauseItsSettingsAndTheResult()
    {
        Assert.Equal("Sandbox", TextAt("hud_panel/banner/title"));
        // Measured while the panel is in view; the same point is tried again under each dialog.
        Vector2 fold = ScreenPointOf("cheat_panel/fold");
        var cheats = At<CanvasGroup>("cheat_panel");
        client.Press(Key.Escape);
        client.Click("pause_panel/window/buttons/resume");
        client.Run(0.5f);
        Assert.Null(SceneObject.Find("pause_panel"));
        // Shows that the probe does find the panel when it is there. Without this, the negative
        // checks below could pass for the wrong reason.
        Assert.True(CheatsAreAt(fold));
        Assert.Equal(1, cheats.Alpha);

        // Each dialog in turn, opened from the one before, hides the panel: neither hit nor drawn over its buttons.
        foreach (
            (Action open, string window, string[] buttons) in new (Action, string, string[])[]
            {
                (() => client.Press(Key.Escape), "pause_panel/window/buttons/", ["resume", "settings", "give_up"]),
                (() => client.Click("pause_panel/window/buttons/settings"), "options_panel/window/", ["done"]),
                (
                    () =>
                    {
                        // The settings are still open from the step before, so they are closed
                        // first; the pause window beneath then offers the way to the result.
                        client.Click("options_panel/window/done");
                        client.Click("pause_panel/window/buttons/give_up");
                        client.Click("confirm_panel/window/yes");
                    },
                    "result_panel/window/",
                    ["again", "menu"]
                ),
            }
        )
        {
            open();
            client.Run(0.5f);
            foreach (string button in buttons)
                Assert.False(CheatsAreAt(ScreenPointOf(window + button)), window + button);
            Assert.False(CheatsAreAt(fold), window);
            Assert.Equal(0, cheats.Alpha);
        }
    }

    [Fact]
    public void TheCheatsButtonsLightUpUnderThePointer()
    {
        client.Type(Panel + "buff", $"{SingleGMBattle.DeadBuffID}");
        // The list has rows only once the typed text has matched something, so the field is filled
        // before the first valid row is taken.
        Transform row = At<BattleEditorList>(Panel + "buffs").GetItems().First(item => item.isValid()).Transform;
        Transform[] buttons =
        [
            SceneObject.Find("cheat_panel/fold")!.Transform,
            SceneObject.Find(Cheats + "gold/add")!.Transform,
            row,
        ];
        foreach (Transform button in buttons)
        {
            Input.Queue.MoveMouse(Middle(button));
            client.Step(2);
            // A button with no hover child gives null here, which Assert.True refuses just as it
            // does false.
            Assert.True(button.Find("hover")?.SceneObject.ActiveInHierarchy, button.Name);
        }
        // The pointer ended on the list row, so the fold, visited first, must have lost its light
        // again.
        Assert.Null(SceneObject.Find("cheat_panel/fold/hover"));
    }

    [Fact]
    public void ClosingThePanelEndsItsParadesWhereTheyStand()
    {
        client.Click(Cheats + "parade/effects");
        client.Click(Cheats + "parade/units");
        client.Run(1.2f);
        (int Place, int Id)[] paraded = Buildings(GroupDef.Right);
        Assert.Contains(paraded, building => building.Place == 11);

        client.Click(Panel + "close");
        // Much longer than the 1.2 seconds in which the parade put up its building, so one that
        // still ran would have had time to change it.
        client.Run(3);
        Assert.Equal(paraded, Buildings(GroupDef.Right));
    }

    [Fact]
    public void EveryBuildingAndEveryEffectIsTriedInTurn()
    {
        // The search text narrows what the list shows, but the parade must still go through each
        // placeable building, as the loop below demands.
        client.Type(Panel + "search", "Ogre");
        client.Click(Cheats + "parade/effects");
        client.Click(Cheats + "parade/units");

        foreach (int id in BuildingRows.Placeable.Select(building => TypedNumber.Read(building.UnitId)!.Value))
        {
            // The pattern matches only when the left side has exactly one building and it is at
            // place 11, so each new one must replace the one before it.
            client.StepUntil(() => Buildings(GroupDef.Left) is [(11, var built)] && built == id);
            Assert.Equal([(11, id)], Buildings(GroupDef.Right));
        }

        // The last stays where the parade put it.
        int last = TypedNumber.Read(BuildingRows.Placeable.Last().UnitId)!.Value;
        client.Run(1);
        Assert.Equal([(11, last)], Buildings(GroupDef.Left));
        Assert.Equal([(11, last)], Buildings(GroupDef.Right));
    }

    // Whether the front-most target at a point of the screen is one of the cheat panel's.
    private static bool CheatsAreAt(Vector2 point)
    {
        var hits = new List<PointerHit>();
        Raycaster.RaycastAll(point, hits);
        // Starts from the front-most hit only and climbs its parents. A panel lying behind another
        // window therefore does not count, and a point with no hit gives false.
        for (Transform? node = hits.Count > 0 ? hits[0].Object?.Transform : null; node is not null; node = node.Parent)
        {
            if (node.Name == "cheat_panel")
                return true;
        }
        return false;
    }

    private static Vector2 Middle(Transform item)
    {
        var rect = (RectTransform)item;
        // Corners 0 and 2 are opposite, so half their sum is the centre. It is used as a screen
        // point without passing through a camera.
        return ((rect.WorldCorner(0) + rect.WorldCorner(2)) / 2).XY;
    }

    private static Player Side(GroupDef group) => Battle.Lane.GetGroupPlayer(group);

    /// <summary>
    /// Sorted by place and then id, so that the comparison does not hang on the order of the lane's
    /// dictionary.
    /// </summary>
    private static (int Place, int Id)[] Buildings(GroupDef group) =>
        [.. Battle.Lane.BuildList[group].Select(entry => (entry.Key, entry.Value.DataID)).Order()];

    /// <summary>
    /// Only these two ids count as creatures here; an Archer or any other actor of the lane is left
    /// out.
    /// </summary>
    private static IEnumerable<Actor> Creatures(GroupDef group) =>
        Battle.Lane.GetActors(group).Where(actor => actor.DataID is Footman or Ogre);

    /// <summary>
    /// Lets 0.6 seconds of battle pass, so calling it changes the state under test. Only X is
    /// compared: a move along Z alone would read as standing.
    /// </summary>
    private bool Walks(Actor actor)
    {
        float before = actor.Position.X;
        client.Run(0.6f);
        return actor.Position.X != before;
    }
}
