using System.Globalization;
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public class TutorialTests : GameTest
{
    private const string Seconds = "overview/clock/round/seconds";

    [Fact]
    public void TheNextRoundWaitsWhileALessonIsReadAndComesWhenTheClockSays()
    {
        Enter("tutorial");

        // The welcome is read: the clock stands, and the battle goes on.
        string clock = TextOf(Seconds);
        int frame = Field.baseBattle!.FrameCount;
        client.Run(5);
        Assert.Equal(clock, TextOf(Seconds));
        Assert.InRange(Field.baseBattle.FrameCount - frame, 40, 60);
        Assert.Equal(0, Field.baseBattle.CurrentRound);

        // The next lesson is one to do: the clock runs, and the first wave comes when it said, to within the step or two
        // by which the client plays the simulation's steps after it has taken them.
        Click("welcome/bubble/next");
        float due = client.Eval<float>("State.roundEnds");
        client.StepUntil(() => Field.baseBattle.CurrentRound == 1, timeoutSeconds: 60);
        client.StepUntil("State.round == 1");
        Assert.Equal(due, client.Eval<float>("State.time"), 0.25f);
    }

    // The welcome speaks of the god on the left: it stays in view however long the line is read, and a look that the
    // player takes is theirs.
    [Fact]
    public void TheWelcomeKeepsThePlayersGodInViewWhileItIsRead()
    {
        Enter("tutorial");
        foreach (int seconds in new[] { 1, 10, 30 })
        {
            client.Run(seconds);
            Assert.True(GodInView(), $"The god is out of view after {seconds} more seconds of reading.");
        }

        Vector2 middle = new(
            client.Eval<float>("Client.Screen.Width") / 2,
            client.Eval<float>("Client.Screen.Height") / 2
        );
        Input.Queue.MoveMouse(middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        for (int frame = 1; frame <= 10; frame++)
        {
            Input.Queue.MoveMouse(middle - new Vector2(frame * 60, 0));
            client.Step();
        }
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(2);
        Assert.False(GodInView(), "The view did not go where it was dragged.");
        client.Run(10);
        Assert.False(GodInView(), "The view that the player took was taken back.");
        Assert.Equal("welcome", Lesson());

        bool GodInView() =>
            client.Eval<bool>(
                """
                (function()
                    local point = Client.Camera.Main:WorldToScreen(State.gods[State.side].unit.Transform.Position)
                    return point.X > 0 and point.X < Client.Screen.Width and point.Y > 0 and point.Y < Client.Screen.Height
                end)()
                """
            );
    }

    // The lesson deals no hero, and past grade 2 the god needs one: it can rise no further, whatever the power and the
    // gold, and its button names no price that would say otherwise.
    [Fact]
    public void TheGodsButtonInTheLessonNamesNoPricePastTheGradeThatItCanReach()
    {
        const string Refusal = "hud_panel/refusal/label";
        Enter("tutorial");
        Click("welcome/bubble/next");
        Player.ChangeMyGold(2000, BattleManager.eGoldChange.Guide);
        Player.ChangePower(600);
        RiseAtOnce();
        Assert.Equal(2, client.Eval<int>("State.grade().level"));

        foreach (int power in new[] { 0, 1800 })
        {
            Player.ChangePower(power);
            client.Run(0.5f);
            Assert.Equal(("button_slate", null, null), GodsButton());
            Click("tray/ascend");
            Assert.Equal("Your god can rise no further in this battle.", TextOf(Refusal));
        }
    }

    [Fact]
    public void ACardPutDownAgainSendsThePlayerBackToTheLessonThatSaysToTakeIt()
    {
        Enter("tutorial");
        Click("welcome/bubble/next");
        string takeIt = client.Eval<string>("require('Framework/Texts').get('guide_pick')");

        // Each way of putting the card down: a right click, Escape, and a second click on the card.
        foreach (
            Action putDown in new Action[]
            {
                RightClick,
                () => client.Press(Key.Escape),
                () => Click("tray/hand/card1"),
            }
        )
        {
            Click("tray/hand/card1");
            Assert.Equal("place", Lesson());
            putDown();
            client.Run(2);
            Assert.Equal(("pick", takeIt), (Lesson(), TextOf(Lesson() + "/bubble/line")));
        }

        // A card that is played is not put down, though the hands are empty before its building stands.
        Click("tray/hand/card1");
        client.Click(Place(1));
        Assert.Equal("place", Lesson());
        client.Run(0.6f);
        Assert.Equal("more", Lesson());
    }

    // The line above the hand says what ends the gesture under way: a click for what was clicked, letting go for what
    // is dragged, and the same line again once a drag has been let go of where nothing is built.
    [Fact]
    public void TheLineAboveTheHandSaysToLetGoOfWhatIsDraggedAndToClickWhatIsClicked()
    {
        StartTheLessons();

        HoldOver(TestClient.ScreenPointOf("card1"), Ground(-26.4f, 2.4f));
        Assert.Equal("Let go over a lit place. Right click to cancel.", Hint);
        LetGo();
        client.Run(2.5f);
        Assert.Equal(("place", "Click a lit place. Right click to cancel."), (Lesson(), Hint));
        Click(Place(14));
        Await("step/more");

        Click("card2");
        Assert.Equal("Click a lit place. Right click to cancel.", Hint);
        Click(Place(12));
        Await("step/march");
        Click("next");
        Await("step/upgrade");
        Click(Place(12));
        Click("card/upgrade");
        Await("step/spell");

        client.Run(1);
        Vector2 enemy = EnemyInSight() ?? throw new Xunit.Sdk.XunitException("The lesson asks with no enemy in sight.");
        HoldOver(TestClient.ScreenPointOf("spell1"), Ground(enemy.X, enemy.Y));
        Assert.Equal("Let go where the spell should strike. Right click to cancel.", Hint);
        LetGo();
        Await("step/grow");
    }

    // A drag that no longer holds what is held, because a key took up another card or the window lost the drag, ends
    // in nothing when let go of, and the line says to click.
    [Theory]
    [InlineData("a key takes another card")]
    [InlineData("the window loses the focus")]
    public void TheLineSaysToClickOnceLettingGoOfTheDragNoLongerPlaysWhatIsHeld(string what)
    {
        StartTheLessons();

        HoldOver(TestClient.ScreenPointOf("card1"), Ground(-26.4f, 2.4f));
        if (what == "a key takes another card")
            client.Press(Key.Digit2);
        else
        {
            World.NotifyFocus(false);
            World.NotifyFocus(true);
        }
        client.Run(0.5f);
        Assert.Equal("Click a lit place. Right click to cancel.", Hint);
        LetGo();
        // The Archer taken by the key is not the Footman that the lessons ask for: they ask for it again.
        string lesson = what == "a key takes another card" ? "pick" : "place";
        Assert.Equal((lesson, true), (Lesson(), client.Eval<bool>("next(State.buildings) == nil")));
    }

    // The lessons that ask for the Footman go on only for it: another card taken up, by its key, by a click or during
    // the drag of the Footman's, or built, leaves them asking, and the Footman then built takes them on.
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("key during the drag")]
    public void OnlyTheFootmanTakesOnTheLessonsThatAskForIt(string how)
    {
        StartTheLessons();
        string takeIt = client.Eval<string>("require('Framework/Texts').get('guide_pick')");

        if (how == "click")
            Click("tray/hand/card2");
        else if (how == "key")
            client.Press(Key.Digit2);
        else
        {
            HoldOver(TestClient.ScreenPointOf("card1"), Ground(-26.4f, 2.4f));
            client.Press(Key.Digit2);
            LetGo();
        }
        client.Run(0.5f);
        AsksForTheFootman();

        Click(Place(12));
        client.Run(1);
        Assert.False(client.Eval<bool>("next(require('GameLogic/FightLogic/State').buildings) == nil"), "No Archer.");
        AsksForTheFootman();

        // Taking the Archer while the Footman is held, which the place's lesson asks to put down, asks for it again.
        Click("tray/hand/card1");
        Assert.Equal("place", Lesson());
        client.Press(Key.Digit2);
        client.Run(0.5f);
        AsksForTheFootman();

        Click("tray/hand/card1");
        Click(Place(14));
        client.Run(1);
        Assert.True(client.Eval<bool>("require('GameLogic/FightLogic/State').buildings[14].id == 100010"));
        Assert.NotEqual("pick", Lesson());
        Assert.NotEqual("place", Lesson());

        // Its line, once it has been written out again.
        void AsksForTheFootman()
        {
            client.Run(2);
            Assert.Equal("pick", Lesson());
            Assert.Equal(takeIt, TextOf("pick/bubble/line"));
        }
    }

    // The lesson that asks for an Archer goes on only for one: a second Footman leaves it asking, with its line and its
    // pointer on the Archer's card, and the Archer then built takes it on.
    [Fact]
    public void OnlyAnArcherTakesOnTheLessonThatAsksForIt()
    {
        StartTheLessons();
        BuildTheFootmanAt(14);
        string buildAnArcher = client.Eval<string>("require('Framework/Texts').get('guide_more')");

        Click("tray/hand/card1");
        Click(Place(12));
        client.Run(2);
        Assert.Equal(100010, client.Eval<int>("State.buildings[12].id"));
        Assert.Equal("more", Lesson());
        Assert.Equal(buildAnArcher, TextOf("more/bubble/line"));
        Vector2 arrow = TestClient.ScreenPointOf("guide_panel/pointer");
        Vector2 archer = TestClient.ScreenPointOf("tray/hand/card2");
        Assert.InRange(arrow.X - archer.X, -40, 40);

        // The gold spent on the Footman leaves too little for the Archer: the next round's salary pays for it, since
        // the rounds do not wait for a lesson that asks for something to be done.
        Assert.True(client.Eval<int>("State.gold") < 120, "The Archer could be paid for at once.");
        client.StepUntil(() => client.Eval<int>("State.gold") >= 120, timeoutSeconds: 60);
        Click("tray/hand/card2");
        Click(Place(10));
        client.Run(1);
        Assert.Equal(100020, client.Eval<int>("State.buildings[10].id"));
        Assert.NotEqual("more", Lesson());
    }

    // "Build an Archer behind him": once the Archer's card is taken, the arrow goes on to the free place nearest behind
    // the Footman in his row, as the lesson before goes on from his card to a place; behind one at the back of the camp
    // no place lies, and nothing is pointed at.
    [Theory]
    [InlineData(14, 13)]
    [InlineData(20, 19)]
    [InlineData(12, 11)]
    [InlineData(9, 0)]
    public void TheArchersArrowGoesOnToThePlaceBehindTheFootmanOnceItsCardIsTaken(int footman, int behind)
    {
        StartTheLessons();
        BuildTheFootmanAt(footman);
        client.Run(1);

        Click("card2");
        client.Run(0.5f);
        SceneObject? shown = SceneObject.Find("guide_panel/pointer/arrow");
        if (behind == 0)
        {
            Assert.Null(shown);
            return;
        }
        Assert.True(shown is not null, "Nothing is pointed at with the Archer's card in hand.");
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        // Its tip stands over the place, and the places beside it lie further from it.
        Assert.InRange(Place(behind).X, arrow.X, arrow.XMax);
        float Off(int place) => Vector2.Distance(Place(place), new Vector2(arrow.Center.X, arrow.Y));
        foreach (int other in new[] { footman, behind - 1 })
            Assert.True(Off(behind) < Off(other), $"The arrow ({arrow}) is nearer {other} than {behind}.");

        Click(Place(behind));
        Await("step/march");
        Assert.Equal(100020, client.Eval<int>($"State.buildings[{behind}].id"));
    }

    // An Archer built before the Footman may stand where the lesson that says to place him would point: its arrow goes
    // to the free place nearest, where a click builds him, rather than to one where the click is refused.
    [Fact]
    public void TheFootmansArrowLeadsToAFreePlaceWhereAnArcherWasBuiltFirst()
    {
        StartTheLessons();
        Click("card2");
        Click(Place(14));
        client.Run(1);
        Assert.Equal(100020, client.Eval<int>("State.buildings[14].id"));

        Click("card1");
        Await("step/place");
        client.Run(1);
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        float Off(int place) => Vector2.Distance(Place(place), new Vector2(arrow.Center.X, arrow.Y));
        Assert.True(
            Off(13) < Off(14),
            $"The arrow ({arrow}) is nearer the Archer's place than the free one beside it."
        );

        Click(Place(13));
        client.Run(1);
        Assert.Equal(100010, client.Eval<int>("State.buildings[13].id"));
        Assert.NotEqual("place", Lesson());
    }

    // The Archer's lesson speaks of the Footman as standing: once he is sold, the lessons ask for a Footman again, and
    // the one built then brings the Archer's lesson back.
    [Fact]
    public void AFootmanSoldBeforeTheArcherSendsThePlayerBackToBuildingOne()
    {
        StartTheLessons();
        BuildTheFootmanAt(14);
        client.Run(1);

        Click(Place(14));
        Click("card/sell");
        client.Run(2);
        Assert.True(client.Eval<bool>("next(State.buildings) == nil"), "The Footman was not sold.");
        Assert.Equal("pick", Lesson());
        Assert.Equal(client.Eval<string>("require('Framework/Texts').get('guide_pick')"), TextOf("pick/bubble/line"));

        BuildTheFootmanAt(14);
        client.Run(2);
        Assert.Equal(client.Eval<string>("require('Framework/Texts').get('guide_more')"), TextOf("more/bubble/line"));
        // The lesson that has begun again places no second enemy where its first stands.
        var enemy = Field.baseBattle!.GetAllNormalLines()[0].BuildList[BattleManager.GroupDef.Right];
        Assert.Equal([(14, 100010)], enemy.Select(pair => (pair.Key, pair.Value.DataID)));
    }

    private static string Hint => TextOf("hud_panel/tray/hint/label");

    // Drags from one point to another and holds the button down there.
    private void HoldOver(Vector2 from, Vector2 to)
    {
        Input.Queue.MoveMouse(from);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        for (int frame = 1; frame <= 5; frame++)
        {
            Input.Queue.MoveMouse(Vector2.Lerp(from, to, frame / 5f));
            client.Step();
        }
        client.Run(0.5f);
    }

    private void LetGo()
    {
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(0.6f);
    }

    [Fact]
    public void ALessonOpenWhenTheLanguageIsChosenGoesOnInTheNewOne()
    {
        Enter("tutorial");
        client.Run(3);
        Assert.Equal(("welcome", "Next"), (Lesson(), TextOf("welcome/bubble/next/label")));

        ChooseChineseInThePause();

        string welcome = client.Eval<string>("require('Texts/Chinese').guide_welcome");
        Assert.Equal((welcome, "下一步"), (TextOf("welcome/bubble/line"), TextOf("welcome/bubble/next/label")));
    }

    [Fact]
    public void EveryLineOfABubbleFollowsTheLanguageChosen()
    {
        StartTheLessons();
        client.Run(3);

        ChooseChineseInThePause();

        string pick = client.Eval<string>("require('Texts/Chinese').guide_pick");
        string fog = client.Eval<string>("require('Texts/Chinese').guide_fog");
        Assert.Equal((pick, fog), (TextOf("pick/bubble/line"), TextOf("pick/bubble/aside")));
    }

    [Fact]
    public void TheAmbushIsInViewWhileTheMeteorLessonAsksForIt()
    {
        StartTheLessons();
        FollowTheLessonsUpToTheMeteor();

        // While the line is read, the spell is taken, and the pointer goes to the enemies, who march on.
        client.Run(1);
        for (int second = 1; second < 16; second++)
        {
            object?[] ambush = client.Lua(
                """
                local units, shown = require('GameLogic/FightLogic/Units'), {}
                for _, unit in pairs(units.creatures[2]) do
                    if unit.IsActiveUnit then
                        local at = unit.Transform.Position
                        shown[#shown + 1] = string.format('%.1f,%.1f,%s', at.X, at.Z, tostring(unit.visiable))
                    end
                end
                return table.unpack(shown)
                """
            );
            Console.WriteLine($"{second}: {string.Join(" ", ambush)}");
            foreach (string unit in ambush.Cast<string>())
            {
                string[] parts = unit.Split(',');
                var at = new Vector3(
                    float.Parse(parts[0], CultureInfo.InvariantCulture),
                    1,
                    float.Parse(parts[1], CultureInfo.InvariantCulture)
                );
                Vector2 point = Camera.Main!.WorldToScreen(at).XY;
                Assert.True(parts[2] == "true", $"After {second} s, an enemy at {at} is hidden in the fog.");
                Assert.True(
                    point.X > 0 && point.X < Screen.Width && point.Y > 0 && point.Y < Screen.Height,
                    $"After {second} s, an enemy at {at} is off the screen at {point}."
                );
            }
            if (second == 4)
                Click("spell1");
            client.Run(1);
        }
    }

    [Fact]
    public void TheMeteorLessonAsksOnceItsEnemiesAreInSightAndEndsOnlyWithAStrikeOnThem()
    {
        StartTheLessons();
        Assert.Null(SceneObject.Find("step/spell"));
        FollowTheLessonsUpToTheMeteor();
        Vector2 enemy = EnemyInSight() ?? throw new Xunit.Sdk.XunitException("The lesson asks with no enemy in sight.");

        // A meteor on the empty road, well behind them, leaves the lesson asking.
        Click("spell1");
        Click(Ground(enemy.X - 12, 0));
        client.Run(3);
        Assert.True(client.Eval<double>("State.spellReadyAt[2010101]") > 0);
        Assert.NotNull(SceneObject.Find("step/spell"));

        // It cannot be cast while it recharges: the bubble says so rather than only asking for a click.
        string wait = client.Eval<string>("require('Framework/Texts').get('guide_spell_wait')");
        Assert.Equal(wait, TextOf("spell/bubble/aside"));

        // Once it is ready again, the bubble only asks, and one on them ends it.
        client.StepUntil(() => client.Eval<bool>("State.time >= State.spellReadyAt[2010101]"), timeoutSeconds: 300);
        client.Run(0.5f);
        enemy = EnemyInSight() ?? throw new Xunit.Sdk.XunitException("No enemy is left in sight.");
        Assert.Equal("", TextOf("spell/bubble/aside"));
        Click("spell1");
        Click(Ground(enemy.X, enemy.Y));
        Await("step/grow");
    }

    [Fact]
    public void ADoubleClickOnALessonsNextLeavesTheNextLessonToBeRead()
    {
        StartTheLessons();
        FollowTheLessonsPastTheMeteor();

        // The lesson after it has its Next too, where this one had it: the second click of a double click, a tenth of
        // a second after the first, is not taken for a click on that.
        Vector2 next = TestClient.ScreenPointOf("grow/bubble/next");
        client.Click(next);
        client.Run(0.1f);
        client.Click(next);
        client.Run(0.6f);
        Assert.NotNull(SceneObject.Find("step/finish"));

        // A click of its own, once it has been read, goes on.
        client.Run(2);
        Click("finish/bubble/next");
        Assert.Null(SceneObject.Find("guide_panel"));
    }

    // The last lesson says that the enemy's god is weakened and brings it down to a fifth of its health. A player whose
    // army has already taken it lower keeps what it took: the lesson does not heal the god that it speaks of. The god
    // stands at one health long enough for the HUD to show it, and at the other in the simulation when Next is taken, as
    // when a blow lands, or a heal, in the step that the HUD has not played yet: the lesson goes by the simulation's.
    [Theory]
    [InlineData(540f, 540f, "10%")]
    [InlineData(4860f, 4860f, "20%")]
    [InlineData(4860f, 540f, "10%")]
    [InlineData(540f, 4860f, "20%")]
    public void TheLastLessonWeakensTheEnemysGodAndNeverHealsIt(float shownHealth, float health, string shown)
    {
        StartTheLessons();
        FollowTheLessonsPastTheMeteor();

        var battle = (BattleManager.ScriptedBattle)Field.baseBattle!;
        BattleManager.AttriComponent god = battle.GodAreas[BattleManager.GroupDef.Right].GodActor.Attri!;
        float most = god.Get(BattleManager.AttriType.maxHp);
        void SetHealth(float value)
        {
            god.Set(BattleManager.AttriType.curHp, value);
            god.Set(BattleManager.AttriType.curHPRate, value * 100 / most);
        }
        SetHealth(shownHealth);
        client.Run(1);
        Assert.Equal($"{shownHealth * 100 / most}%", TextOf("hud_panel/gods/right/health/amount"));
        // The button answers the release: the health changes between the press and it, with no frame to show it.
        Input.Queue.MoveMouse(TestClient.ScreenPointOf("grow/bubble/next"));
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        SetHealth(health);
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Step();
        Await("step/finish");
        client.Run(1);
        Assert.Equal(
            (Math.Min(health, most / 5), shown),
            (god.Get(BattleManager.AttriType.curHp), TextOf("hud_panel/gods/right/health/amount"))
        );
    }

    // Where the foremost enemy stands that the player can see, on the screen.
    private Vector2? EnemyInSight()
    {
        object?[] found = client.Lua(
            """
            for _, unit in pairs(require('GameLogic/FightLogic/Units').creatures[2]) do
                local at = unit.Transform.Position
                local point = Client.Camera.Main:WorldToScreen(at)
                if unit.IsActiveUnit and unit.visiable and point.X > 0 and point.X < Client.Screen.Width
                    and point.Y > 0 and point.Y < Client.Screen.Height then
                    return at.X, at.Z
                end
            end
            """
        );
        return found.Length == 2 && found[0] is double x && found[1] is double z
            ? new Vector2((float)x, (float)z)
            : null;
    }

    [Fact]
    public void AnAmbushThatFallsBeforeTheMeteorIsCastIsSentAgain()
    {
        StartTheLessons();
        FollowTheLessonsUpToTheMeteor();

        // A slow reader: the ambush reaches the camp and falls there, while the lesson still asks to click it.
        int Enemies() =>
            Convert.ToInt32(
                client.Lua(
                    "local n = 0 for _, unit in pairs(require('GameLogic/FightLogic/Units').creatures[2]) do "
                        + "if unit.IsActiveUnit then n = n + 1 end end return n"
                )[0],
                CultureInfo.InvariantCulture
            );
        client.StepUntil(() => Enemies() > 0);
        for (int second = 0; second < 40; second++)
        {
            client.Run(1);
            // Those sent again stand on the field a few frames after the last has fallen.
            if (Enemies() == 0)
                client.Run(0.5f);
            Assert.True(Enemies() > 0, $"After {second + 1} s, no enemy is left to click.");
            Assert.True(
                Enemies() <= 8,
                $"After {second + 1} s, {Enemies()} enemies crowd the field: the ambush came more than once."
            );
        }
        Assert.NotNull(SceneObject.Find("step/spell"));
    }

    [Fact]
    public void TheTipOfTheCardThatALessonPointsAtLeavesItsArrowInView()
    {
        StartTheLessons();
        client.Run(1);

        Input.Queue.MoveMouse(TestClient.ScreenPointOf("card1"));
        client.Step(4);
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect tip = ScreenRectOf("hud_panel/tips/tip");
        Assert.False(tip.Overlaps(arrow), $"The card's tip ({tip}) hides the lesson's arrow ({arrow}).");
    }

    // On a screen squarer than the design's the camp reaches to where the bubble stands at the right.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1000, 1000)]
    [InlineData(1334, 750)]
    public void TheBubbleLeavesThePlaceThatItsArrowPointsAtInView(int width, int height)
    {
        StartTheLessonsOnAScreenOf(width, height);
        Click("card1");
        Await("step/place");
        client.Run(1);

        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect bubble = ScreenRectOf("place/bubble");
        Assert.InRange(Place(14).X, arrow.X, arrow.XMax);
        Assert.False(bubble.Contains(Place(14)), $"The bubble ({bubble}) hides the place at {Place(14)}.");
        Assert.False(bubble.Overlaps(arrow), $"The bubble ({bubble}) lies under the lesson's arrow ({arrow}).");
    }

    // The building that the upgrade's lesson points at stands under its arrow, so the bubble must leave the ground below
    // the tip in view too: on a square screen the building at the right of the camp stood under the bubble, and a click on
    // it went to the bubble.
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1024, 768)]
    [InlineData(1334, 750)]
    public void TheBubbleLeavesTheBuildingThatItsArrowPointsAtInViewAndUnderTheMouse(int width, int height)
    {
        StartTheLessonsOnAScreenOf(width, height);
        FollowTheLessonsUpToTheUpgrade();
        client.Run(1);

        int place = client.Eval<int>("next(State.buildings)");
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect bubble = ScreenRectOf("upgrade/bubble");
        Assert.InRange(Place(place).X, arrow.X, arrow.XMax);
        foreach (float above in new[] { 0f, 1.3f, 2.6f })
        {
            Vector2 point = Place(place, above);
            Assert.False(
                bubble.Contains(point),
                $"The bubble ({bubble}) hides the building at {place}, at {point} on the screen."
            );
        }
        Click(Place(place));
        Assert.NotNull(SceneObject.Find("building/card"));
    }

    // Sell sits beside Upgrade: a player who sells all that they built has nothing left that the upgrade's lesson could
    // point at. The lesson then says to build again and leads there, card and place, and is back at its own line once a
    // building stands.
    [Fact]
    public void TheUpgradesLessonLeadsToBuildingAgainOnceAllThatWasBuiltIsSold()
    {
        const string Aside = "upgrade/bubble/aside";
        StartTheLessons();
        FollowTheLessonsUpToTheUpgrade();
        client.Run(1);
        Assert.Equal("", TextOf(Aside));

        foreach (int place in new[] { 14, 12 })
        {
            Click(Place(place));
            Click("card/sell");
        }
        client.Run(1);
        Assert.Equal(
            0,
            client.Eval<int>("(function() local n = 0 for _ in pairs(State.buildings) do n = n + 1 end return n end)()")
        );
        Assert.Equal(client.Eval<string>("require('Framework/Texts').get('guide_upgrade_build')"), TextOf(Aside));
        Assert.True(SceneObject.Find("guide_panel/pointer/arrow") is not null, "Nothing is pointed at.");
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect footman = ScreenRectOf("card1");
        Assert.InRange(arrow.Center.X, footman.X, footman.XMax);

        Click("card1");
        arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Assert.InRange(Place(14).X, arrow.X, arrow.XMax);
        Click(Place(14));
        client.Run(1);
        Assert.Equal(("upgrade", ""), (Lesson(), TextOf(Aside)));
        arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Assert.InRange(Place(14).X, arrow.X, arrow.XMax);

        Click(Place(14));
        Click("card/upgrade");
        Await("step/spell");
    }

    // Between the click on a place and the building that answers it, the hands are empty: the arrow must not go back
    // to the card meanwhile, as if to ask for it again. Each lesson that has a card built: the Footman's, the Archer's,
    // and the upgrade's once all was sold.
    [Fact]
    public void TheArrowDoesNotGoBackToTheCardWhileItsBuildingIsOnItsWay()
    {
        StartTheLessons();
        Click("card1");
        Await("step/place");
        BuildWatchingTheArrow("card1", 14);
        Await("step/more");
        client.Run(1);
        Click("card2");
        BuildWatchingTheArrow("card2", 12);
        Await("step/march");
        Click("next");
        Await("step/upgrade");
        foreach (int place in new[] { 12, 14 })
        {
            Click(Place(place));
            Click("card/sell");
        }
        client.Run(1);
        Click("card1");
        BuildWatchingTheArrow("card1", 12);

        void BuildWatchingTheArrow(string card, int place)
        {
            Rect cardRect = ScreenRectOf(card);
            client.Click(Place(place));
            for (int frame = 0; !client.Eval<bool>($"State.buildings[{place}] ~= nil"); frame++)
            {
                Assert.True(frame < 600, $"Nothing was built on {place}.");
                if (SceneObject.Find("guide_panel/pointer/arrow") is not null)
                {
                    Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
                    Assert.False(
                        arrow.Center.X >= cardRect.X && arrow.Center.X <= cardRect.XMax,
                        $"{frame} frames after the click on {place}, the arrow points at {card} again."
                    );
                }
                client.Step();
            }
        }
    }

    [Fact]
    public void ALessonPointsAtTheCardThatItNamesWhereverARedrawPutIt()
    {
        const int Archer = 100020;
        StartTheLessons();
        BuildTheFootmanAt(14);
        client.StepUntil("State.round >= 1 and State.time >= State.refreshAt");
        Click("tray/refresh");
        client.Run(1);

        // "Build an Archer behind him": the arrow goes to the Archer, which the redraw has moved along the hand.
        int slot = client.Eval<int>(
            $"(function() for slot, id in ipairs(State.hand) do if id == {Archer} then return slot end end return 0 end)()"
        );
        Assert.NotEqual(2, slot);
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect card = ScreenRectOf($"card{slot}");
        Assert.InRange(arrow.Center.X, card.X, card.XMax);
    }

    // The lesson that says to take the Footman darkens all but its card, which a redraw moves along the hand: the card
    // left bright must be the Footman's, where the arrow points, and no other.
    [Fact]
    public void TheLessonsShadeLeavesTheCardThatItNamesBrightWhereverARedrawPutIt()
    {
        StartTheLessons();
        client.StepUntil("State.round >= 1 and State.time >= State.refreshAt");
        Click("tray/refresh");
        client.Run(1);

        int slot = client.Eval<int>(
            "(function() for slot, id in ipairs(State.hand) do if id == 100010 then return slot end end return 0 end)()"
        );
        Assert.NotEqual(1, slot);
        var bright = Enumerable
            .Range(1, 6)
            .Where(card => SceneObject.Find($"tray/hand/card{card}")!.GetComponent<Canvas>() is not null);
        Assert.Equal([slot], bright);
        Rect arrow = ScreenRectOf("guide_panel/pointer/arrow");
        Rect footman = ScreenRectOf($"card{slot}");
        Assert.InRange(arrow.Center.X, footman.X, footman.XMax);
    }

    [Fact]
    public void TheGMLinesAnswerStandsClearOfALessonsBubbleAtTheLeft()
    {
        client.AllowError("was not sent");
        Enter("tutorial");
        client.Press(Key.F1);
        client.Type("gm_panel/line/command", "gold 100");
        client.Click("gm_panel/line/send");
        Click("welcome/bubble/next");
        Await("step/pick");
        FollowTheLessonsUpToTheUpgrade();
        // A building chosen: its card stands at the right, and the bubble goes to the left, under the answer.
        Click(Place(12));
        client.Run(1);

        Assert.Equal("Not sent: there is no connection to a server.", TextOf("gm_panel/answer"));
        Rect answer = ScreenRectOf("gm_panel/answer");
        SceneObject bubble = SceneObject.Find("upgrade/bubble")!;
        Assert.True(CommonFunction.ScreenRectOf((RectTransform)bubble.Transform).X < Screen.Width / 2f);
        foreach (Image part in bubble.GetComponentsInChildren<Image>())
        {
            Rect drawn = CommonFunction.ScreenRectOf((RectTransform)part.Transform);
            Assert.False(
                drawn.Overlaps(answer),
                $"The lesson's {part.SceneObject.Name} ({drawn}) hides the GM answer ({answer})."
            );
        }
    }

    private static Rect ScreenRectOf(string path) =>
        CommonFunction.ScreenRectOf((RectTransform)SceneObject.Find(path)!.Transform);

    // The tutorial on a screen of the given size, at its first lesson.
    private void StartTheLessonsOnAScreenOf(int width, int height)
    {
        Enter("tutorial");
        Screen.Resize(width, height);
        client.Run(0.5f);
        Click("welcome/bubble/next");
        Await("step/pick");
    }

    // The tutorial past its welcome, at the lesson that says to take the Footman's card.
    private void StartTheLessons()
    {
        Enter("tutorial");
        Click("welcome/bubble/next");
        Await("step/pick");
    }

    // From the lesson that says to take the Footman's card, builds him on the place and waits for the Archer's lesson.
    private void BuildTheFootmanAt(int place)
    {
        Click("card1");
        Click(Place(place));
        Await("step/more");
    }

    // From the lesson that says to take a card, does what each says up to the meteor's, and strikes the first enemy in
    // sight with it, which brings the lesson after it.
    private void FollowTheLessonsPastTheMeteor()
    {
        FollowTheLessonsUpToTheMeteor();
        client.StepUntil(() => EnemyInSight() is not null);
        Vector2 enemy = EnemyInSight()!.Value;
        Click("spell1");
        Click(Ground(enemy.X, enemy.Y));
        Await("step/grow");
    }

    // Pauses the battle, chooses Chinese in its settings, and goes back to the battle.
    private void ChooseChineseInThePause()
    {
        client.Press(Key.Escape);
        Click(
            "pause_panel/window/buttons/settings",
            "中文",
            "options_panel/window/done",
            "pause_panel/window/buttons/resume"
        );
        client.Run(1);
    }

    private static string Lesson()
    {
        Transform step = SceneObject.Find("guide_panel/step")!.Transform;
        return step.GetChild(step.ChildCount - 1).Name;
    }

    private void RightClick()
    {
        Input.Queue.SetButton(MouseButton.Right, down: true);
        client.Step();
        Input.Queue.SetButton(MouseButton.Right, down: false);
        client.Step();
    }

    [Fact]
    public void TheLessonsBubbleLeavesTheEnemysGodInViewWhereverTheCameraLooks()
    {
        Enter("tutorial");
        var bubble = (RectTransform)SceneObject.Find("welcome/bubble")!.Transform;
        Vector3 god = Field.PlayerID2GodID.Values.First(unit => !unit.IsFirend()).Transform.Position;

        foreach (float x in new[] { -40f, -10f, 20f, 35f, 40f })
        {
            client.Lua($"require('GameLogic/FightLogic/BattleCamera').take({x}, 1)");
            client.Run(1.5f);
            Camera camera = bubble.GetComponentInParent<Canvas>()!.ViewCamera!;
            Vector2 low = camera.WorldToScreen(bubble.WorldCorner(0)).XY,
                high = camera.WorldToScreen(bubble.WorldCorner(2)).XY;
            // The god's figure: its middle and its flanks, from its feet to its head.
            foreach (
                (float side, float height) in new[] { (0f, 0.5f), (0f, 2.5f), (0f, 4.5f), (-1.5f, 2.5f), (1.5f, 2.5f) }
            )
            {
                Vector2 point = Camera.Main!.WorldToScreen(god + new Vector3(side, height, 0)).XY;
                bool hidden = point.X >= low.X && point.X <= high.X && point.Y >= low.Y && point.Y <= high.Y;
                Assert.False(hidden, $"With the view at {x}, the bubble ({low}-{high}) hides the god at {point}.");
            }
        }
    }

    [Fact]
    public void ABubbleThatIsReadStaysUnderThePointerAsTheViewFollowsTheFightToTheEnemysGodAndBack()
    {
        StartTheLessons();
        FollowTheLessonsUpToTheMarch();
        var bubble = (RectTransform)SceneObject.Find("march/bubble")!.Transform;
        bool BubbleOnLeft() => CommonFunction.ScreenRectOf(bubble).X < Screen.Width / 2f;
        double View() => client.Eval<double>("require('GameLogic/FightLogic/BattleCamera').x");

        // The pointer rests on Next while the player reads, and the view follows the first wave to the enemy's god.
        Vector2 next = TestClient.ScreenPointOf("march/bubble/next");
        Input.Queue.MoveMouse(next);
        void RunAndKeepNextUnderThePointer(float seconds)
        {
            client.Run(seconds);
            Rect button = ScreenRectOf("march/bubble/next");
            Assert.True(
                button.Contains(next),
                $"With the view at {View():F1}, Next ({button}) left the pointer at {next}."
            );
        }
        for (int step = 0; View() < 28; step++)
        {
            Assert.True(step < 300, $"The view never went to the enemy's god: it is at {View():F1}.");
            RunAndKeepNextUnderThePointer(0.2f);
        }
        RunAndKeepNextUnderThePointer(1);

        // Off the bubble, the pointer lets it stand aside from the god; and it keeps that side as the view comes back.
        Input.Queue.MoveMouse(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        client.Run(0.5f);
        Assert.True(BubbleOnLeft(), $"With the view at {View():F1}, the bubble stays over the enemy's god.");
        for (int step = 0; View() > 15; step++)
        {
            Assert.True(step < 300, $"The view never came back from the enemy's god: it is at {View():F1}.");
            client.Run(0.2f);
        }
        client.Run(3);
        Assert.True(BubbleOnLeft(), $"With the view back at {View():F1}, the bubble went back to the right.");

        Click("march/bubble/next");
        Await("step/upgrade");
    }
}
