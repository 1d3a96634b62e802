using System.Globalization;
using System.Numerics;
using System.Reflection;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

public class HudTests : GameTest
{
    private const string TipPath = "hud_panel/tips/tip";
    private const string HintPath = "hud_panel/tray/hint";

    private static string Refusal => TextOf("hud_panel/refusal/label");
    private static string Hint => TextOf($"{HintPath}/label");

    private static int LitPlaces =>
        Scene.FindAll<Animator>().Count(animator => animator.Name == "place_mark" && animator.IsActiveAndEnabled);

    [Fact]
    public void EscapeInATextFieldTakesTheEditBackAndNothingElse()
    {
        Enter("skirmish");
        client.Press(Key.F1);
        client.Type("gm_panel/line/command", "gold 100");
        client.Press(Key.Escape);
        client.Run(0.5f);

        Assert.Null(SceneObject.Find("pause_panel"));
        Assert.Equal("", SceneObject.Find("gm_panel/line/command")!.GetComponent<InputField>()!.Value);
    }

    [Fact]
    public void TheGMLineStandsUnderAGoalOfTwoLines()
    {
        client.AllowError("was not sent");
        Click("stage/variant");
        Enter("stage");
        client.Press(Key.F1);
        client.Type("gm_panel/line/command", "gold 100");
        client.Click("gm_panel/line/send");
        client.Step(2);

        // "Hold until round 7. Let fewer than 12 foes through. (0/12)" takes two lines of the goal's width.
        Rect goal = RectOf("hud_panel/goal");
        foreach (string gm in new[] { "gm_panel/line", "gm_panel/answer" })
        {
            Rect covering = RectOf(gm);
            Assert.False(covering.Overlaps(goal), $"{gm} ({covering}) covers the goal ({goal}).");
        }
    }

    [Fact]
    public void TheClockNeverShowsTheNextRoundsWaitUnderTheFirstWavesTitle()
    {
        Enter("skirmish");
        const string Clock = "hud_panel/overview/clock/round";
        // The first wave comes 15 seconds in, and a round lasts 22: a count above 15 belongs to a round's title.
        const int FirstWait = 15;
        client.StepUntil(() =>
        {
            string title = TextOf($"{Clock}/title");
            int seconds = int.Parse(TextOf($"{Clock}/seconds"), CultureInfo.InvariantCulture);
            Assert.False(
                title == "First wave in" && seconds > FirstWait,
                $"The clock reads \"{title} {seconds}\" once the first wave has come."
            );
            return title.StartsWith("Round 1", StringComparison.Ordinal);
        });
    }

    // The HUD is made under the curtain, before the battle's first frame has told it anything. A battle that runs here
    // has granted its starting gold already: the tray shows that from its first frame, without the pop of a rise, and
    // the power and the wait for the first wave are the battle's first ones all along.
    [Theory]
    [InlineData("skirmish")]
    [InlineData("three_lanes")]
    [InlineData("tutorial")]
    public void TheTrayShowsTheBattlesStartingFiguresFromItsFirstFrame(string entry)
    {
        client.Click(TestClient.ScreenPointOf(entry));
        client.StepUntil(() => Tray.Gold is not null, timeoutSeconds: 300);
        string gold = client.Eval<string>("tostring(State.rules.battle.InitialGlod)");
        string firstWait = client.Eval<string>("tostring(State.rules.battle.FirstTurnTime)");

        // A second: the first frames of the battle, and the length of a pop after them.
        int frames = 0;
        List<string> shown = Tray.GoldWhile(
            client,
            () => ++frames <= 60,
            () => Assert.Equal(("0", firstWait), (Tray.Power, Tray.ClockSeconds))
        );
        Assert.True(client.Eval<int>("#State.hand") > 0, "No frame of the battle has come.");
        Assert.Equal([gold], shown);
    }

    private static Rect RectOf(string path) =>
        CommonFunction.ScreenRectOf((RectTransform)SceneObject.Find(path)!.Transform);

    [Fact]
    public void AHeldCardLightsTheFreePlacesAndIsBuiltWhereItIsDropped()
    {
        Enter("stage");
        Assert.Equal(0, LitPlaces);

        // The stage has put a footman on place 13.
        Click("card2");
        Assert.Equal(21, LitPlaces);
        Click(Place(13));
        Assert.Equal("That place is taken.", Refusal);
        Click(Ground(-26.4f, 2.4f));
        Assert.Equal("Build on one of the lit places.", Refusal);

        // The refusal stands where the line of advice does, which gives way to it until it has faded.
        Assert.Null(SceneObject.Find(HintPath));
        client.Run(2.5f);
        Assert.Equal("Click a lit place. Right click to cancel.", Hint);
        client.Press(Key.Escape);
        Assert.Equal(0, LitPlaces);

        client.Drag(TestClient.ScreenPointOf("card2"), Place(16));
        client.Run(0.5f);
        Assert.Equal(new Dictionary<int, int> { [13] = 100010, [16] = 100020 }, Player.Line.GetBuildingIDs(Player));
    }

    // The player who dragged a card over the field and went to another window never dropped it there.
    [Fact]
    public void ACardDraggedOverTheFieldWhenTheWindowLosesTheFocusIsNotBuilt()
    {
        Enter("stage");
        Vector2 card = TestClient.ScreenPointOf("card2");
        Input.Queue.MoveMouse(card);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        for (int frame = 1; frame <= 5; frame++)
        {
            Input.Queue.MoveMouse(Vector2.Lerp(card, Place(16), frame / 5f));
            client.Step();
        }

        World.NotifyFocus(false);
        client.Step();
        Input.Queue.SetButton(MouseButton.Left, down: false);
        World.NotifyFocus(true);
        client.Run(0.5f);

        Assert.Equal(new Dictionary<int, int> { [13] = 100010 }, Player.Line.GetBuildingIDs(Player));
    }

    // A card or a spell dragged out of the window is put back: the player cannot see where it would land, and letting go
    // there is how a drag begun by mistake is taken back. The view is put so that place 16 lies just past its left edge,
    // or the pointer goes out over the top.
    [Theory]
    [InlineData("card2", "left")]
    [InlineData("card2", "top")]
    [InlineData("spell1", "left")]
    [InlineData("spell1", "top")]
    public void WhatIsDraggedOutOfTheWindowIsPutBackAndPlayedNowhere(string held, string edge)
    {
        Enter("skirmish");
        Player.ChangeMyGold(2000, eGoldChange.Guide);
        Player.ChangePower(300);
        client.Run(1);
        Click("spell1");
        const string Spell = "State.spellReadyAt[State.rules.spells[1]]";
        BattleManager.Vector2 spot = Player.Line.GetPointByPlaceID(Player.MyGroup, 16);
        client.Lua("Camera = require('GameLogic/FightLogic/BattleCamera')");
        float halfWidth = client.Eval<float>("Camera.halfWidth");
        float viewX = edge == "left" ? spot.X + 1.1f * halfWidth : spot.X;
        client.Lua($"Camera.take({viewX.ToString(CultureInfo.InvariantCulture)}, State.lane)");
        client.Run(3);
        client.StepUntil($"{Spell} <= State.time");
        Vector2 beyond = edge == "left" ? Place(16) : new(Place(16).X, Screen.Height + 40);
        Assert.True(
            beyond.X < 0 || beyond.X >= Screen.Width || beyond.Y >= Screen.Height,
            $"{beyond} is on the screen"
        );
        float readyAt = client.Eval<float>(Spell);

        client.Drag(TestClient.ScreenPointOf(held), beyond);
        client.Run(0.5f);

        Assert.Empty(Player.Line.GetBuildingIDs(Player));
        Assert.Equal(readyAt, client.Eval<float>(Spell));
        Assert.False(client.Eval<bool>("require('GameLogic/FightLogic/Cursor').isEmpty()"));
    }

    // The field answers the left button alone: the right puts down what is held, and the middle does nothing.
    [Fact]
    public void TheRightAndMiddleButtonsNeitherBuildNorChooseABuilding()
    {
        Enter("skirmish");
        Player.ChangeMyGold(2000, eGoldChange.Guide);
        Click("card2");
        Click(Place(14));
        client.Lua("Cursor = require('GameLogic/FightLogic/Cursor')");

        Click("card2");
        ClickWith(MouseButton.Middle, Place(16));
        Assert.Single(Player.Line.GetBuildingIDs(Player));
        ClickWith(MouseButton.Right, Place(14));
        Assert.True(client.Eval<bool>("Cursor.isEmpty()"), "The right button left something held.");
        ClickWith(MouseButton.Middle, Place(14));
        Assert.True(client.Eval<bool>("Cursor.isEmpty()"), "The middle button chose the building.");

        Click(Place(14));
        Assert.Equal(14, client.Eval<int>("Cursor.place"));
        Assert.Single(Player.Line.GetBuildingIDs(Player));
    }

    private void ClickWith(MouseButton button, Vector2 point)
    {
        Input.Queue.MoveMouse(point);
        client.Step();
        Input.Queue.SetButton(button, down: true);
        client.Step();
        Input.Queue.SetButton(button, down: false);
        client.Run(0.6f);
    }

    [Fact]
    public void WhatATeammateBuildsOrSellsOnThePlayersPlacesIsLitAccordingly()
    {
        Enter("three_lanes");
        const int Teammate = 10;
        var lane = (BattleManager.ThreeLine)Field.baseBattle!.GetPlayer(Teammate)!.Line;
        Click("card1");
        int free = LitPlaces;

        // A teammate builds for the player with gold of its own for that.
        Field.baseBattle.GetPlayer(Teammate)!.ChangeAssistGold(1000, eGoldChange.Guide);
        lane.onPlayerAssitBuild(Teammate, Field.PlayerBattleID, CheapestCardOf(Teammate), 14);
        client.Run(0.5f);
        Assert.Equal(free - 1, LitPlaces);

        lane.onPlayerSellAssitBuild(Teammate, Field.PlayerBattleID, 14);
        client.Run(0.5f);
        Assert.Equal(free, LitPlaces);
    }

    // The teammate who paid for a building on the player's place upgrades it and gets its refund.
    [Fact]
    public void ABuildingThatATeammatePaidForOffersThePlayerNeitherItsUpgradeNorItsRefund()
    {
        Enter("three_lanes");
        const int Teammate = 10;
        var lane = (BattleManager.ThreeLine)Field.baseBattle!.GetPlayer(Teammate)!.Line;
        Field.baseBattle.GetPlayer(Teammate)!.ChangeAssistGold(1000, eGoldChange.Guide);
        lane.onPlayerAssitBuild(Teammate, Field.PlayerBattleID, CheapestCardOf(Teammate), 14);
        Player.ChangeMyGold(3000, eGoldChange.Guide);
        client.Run(0.5f);
        // The player has built nothing yet: the line over the hand does not send the gold to an upgrade of it.
        Assert.Equal("Click a card to build. Every building sends out a creature each round.", Hint);
        Click(Place(14));

        int id = Player.Line.GetBuildingIDs(Player)[14];
        Click("card/upgrade");
        Assert.Equal("Only the teammate who paid for it can upgrade it.", Refusal);
        Assert.Equal(id, Player.Line.GetBuildingIDs(Player)[14]);

        AssertCosts("card/sell", sign: -1);
        Assert.Empty(Player.Line.GetBuildingIDs(Player));
    }

    [Fact]
    public void EveryPriceShownIsThePricePaid()
    {
        Enter("skirmish");
        Player.ChangeMyGold(2000, eGoldChange.Guide);
        Click("card1");
        Click(Place(14));
        Click("tray/sciences", "50006", "done");
        Click(Place(14));

        AssertCosts("card/upgrade");
        AssertCosts("card/upgrade");
        AssertCosts("spell1");
        Player.ChangePower(600);
        AssertCosts("tray/ascend");
        client.StepUntil("State.round == 1");
        client.Step();
        AssertCosts("card/sell", sign: -1);
    }

    // The screen plays the simulation's steps a little after they are taken: a sale clicked in the step in which the
    // building first sends out a creature meets the building as it is then, worth half.
    [Fact]
    public void ASaleInTheStepOfTheFirstCreatureIsNotMadeAtThePriceOfTheStepBefore()
    {
        Enter("skirmish");
        Click("card1");
        Click(Place(14));
        Click(Place(14));
        var line = (BattleManager.NormalLine)Player.Line;
        while (!line.BuildList[Player.MyGroup][14].IsCreated)
            client.Step();

        Input.Queue.MoveMouse(TestClient.ScreenPointOf("card/sell"));
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        int shown = int.Parse(TextOf("card/sell/price/amount"), CultureInfo.InvariantCulture);
        int gold = Player.MyGold;
        int now = line.BuildList[Player.MyGroup][14].CostGold / 2;
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Step(3);

        // Either it is sold at the price that was shown, or it is kept and the player is told what it now gives.
        int paid = Player.MyGold - gold;
        if (line.BuildList[Player.MyGroup].ContainsKey(14))
        {
            Assert.Equal(0, paid);
            Assert.Equal($"Its refund has just changed: selling it now gives back {now} gold.", Refusal);
            client.Run(0.3f);
            Assert.Equal(now.ToString(CultureInfo.InvariantCulture), TextOf("card/sell/price/amount"));
            AssertCosts("card/sell", sign: -1);
        }
        else
            Assert.Equal(shown, paid);
    }

    // The HUD stands before the battle has told of the player's god, gold and power: with no god there is nothing to
    // raise and no price to pay, and once it stands the button asks for the power that its grade needs.
    [Fact]
    public void TheGodsButtonNamesNoPriceBeforeTheGodStands()
    {
        const string Button = "hud_panel/tray/ascend";
        client.Click("stage");
        client.StepUntil(() => SceneObject.Find(Button) is not null, timeoutSeconds: 300);
        int framesWithoutAGod = 0;
        for (; !client.Eval<bool>("State.gods[State.side] ~= nil"); framesWithoutAGod++)
        {
            Assert.Equal("button_slate", SceneObject.Find(Button)!.GetComponent<Image>()!.Sprite!.Name);
            Assert.Null(SceneObject.Find($"{Button}/price"));
            client.Step();
        }
        Assert.True(framesWithoutAGod > 0, "The HUD came only with the god.");

        client.Step();
        Assert.Equal("button_slate", SceneObject.Find(Button)!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("icon_power", SceneObject.Find($"{Button}/price/icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(client.Eval<string>("tostring(State.grade().NeedPower)"), TextOf($"{Button}/price/amount"));
    }

    // A price on the god's button tells how much gold or power the player lacks: it stands where those alone hold the
    // god back, and nowhere that no gold or power would raise it.
    [Fact]
    public void TheGodsButtonNamesAPriceOnlyWhereGoldOrPowerIsWhatIsLacking()
    {
        Enter("skirmish");
        Player.ChangeMyGold(-Player.MyGold, eGoldChange.Guide);
        Player.ChangePower(600);
        client.Run(0.5f);
        Assert.Equal(("button_slate", "icon_gold", "150"), GodsButton());
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        client.Run(0.5f);
        Assert.Equal(("button_blue", "icon_gold", "150"), GodsButton());

        // While it rises the tag counts down the seconds, under their own icon.
        Click("tray/ascend");
        Assert.Equal(("button_slate", "icon_up"), (GodsButton().Sprite, GodsButton().Icon));
        client.StepUntil("State.grade().level == 2");
        client.Run(0.5f);
        Assert.Equal(("button_slate", "icon_power", "1800"), GodsButton());

        // Past grade 2 it takes a hero with an upgrade left, which no gold buys on this button.
        Player.ChangePower(1200);
        client.Run(0.5f);
        Assert.Equal(("button_slate", null, null), GodsButton());
        Click("tray/ascend");
        Assert.Equal("Build your hero first.", Refusal);
        Click($"card{HandIndexOf(Hero)}");
        Click(Place(14));
        Assert.Equal(("button_blue", "icon_gold", "300"), GodsButton());

        RiseAtOnce();
        Assert.Equal(3, client.Eval<int>("State.grade().level"));
        Assert.Equal(("button_slate", null, null), GodsButton());

        // The rise upgraded the hero to its top: at grade 2 again, it could carry the god no further.
        client.Lua("State.gods[State.side].grade = 2");
        client.Run(0.5f);
        Assert.Equal(("button_slate", null, null), GodsButton());
        Click("tray/ascend");
        Assert.Equal("Your god can rise no further: its hero has no upgrade left.", Refusal);
    }

    [Fact]
    public void ARefusalSaysWhy()
    {
        Enter("skirmish");
        (string Button, string Reason)[] cases =
        [
            ("spell1", "You need 300 power. Build or upgrade more."),
            ("tray/ascend", "You need 600 power. Build or upgrade more."),
            ("refresh", "Not before round 1."),
        ];
        foreach ((string button, string reason) in cases)
        {
            Click(button);
            Assert.Equal(reason, Refusal);
        }

        // This one is the simulation's own.
        Player.ChangePower(300);
        client.Run(0.5f);
        Click("spell1", "spell1");
        Click(Ground(-27, 8));
        Assert.Equal("Aim at the battlefield.", Refusal);

        Player.ChangeMyGold(-Player.MyGold, eGoldChange.Guide);
        client.Run(0.5f);
        Click("card1");
        Assert.Equal($"You need {TextOf("card1/face/price/amount")} more gold.", Refusal);
    }

    private const int Hero = 100500;

    [Fact]
    public void AHeroIsOfferedAsTheModeRulesAndKeptWhereTheBattleKeepsIt()
    {
        // A skirmish's heroes need no grade: the card is built at once, and the screen says what its upgrade costs.
        Enter("skirmish");
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        Click($"card{HandIndexOf(Hero)}");
        Click(Place(14));
        Assert.Equal(Hero, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(14));
        Click(Place(14));
        Hover("card/upgrade");
        Assert.Contains("leaves your god unable to rise further", TextOf($"{TipPath}/body"));
        Click("card/upgrade");
        Assert.Equal(Hero + 1, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(14));

        // Upgraded to its top, it can no longer carry the god past grade 2, and the screen says so rather than send.
        Player.ChangePower(3000);
        client.Run(0.5f);
        client.Lua("State.gods[State.side].grade = 2");
        Assert.Equal("hero_at_top", client.Eval<string>("require('GameLogic/FightLogic/Objections').toAscent()"));
    }

    [Theory]
    [InlineData("English", "hero")]
    [InlineData("SimplifiedChinese", "英雄")]
    public void WhereHeroesNeedNoGradeRaisingTheGodIsNotSaidToUnlockThem(string language, string hero)
    {
        // A skirmish offers its hero and the hero's upgrades from the start, so the god's grades bring science points
        // alone; only the need of a hero to rise past grade 2 is still said.
        client.Lua($"require('Framework/Texts').setLanguage(Client.LanguageType.{language})");
        Enter("skirmish");
        Hover("tray/ascend");
        Assert.DoesNotContain(hero, TextOf($"{TipPath}/body"));
        foreach (string key in new[] { "hint_ascend", "ascended_2", "ascended_3" })
            Assert.DoesNotContain(hero, client.Eval<string>($"require('Framework/Texts').get('{key}')"));
        string second = client.Eval<string>("require('Framework/Texts').get('ascend_tip_2', 1, 2)");
        Assert.Single(second.Split(hero).Skip(1));
    }

    [Fact]
    public void AHeroNotYetSentOutIsKeptAboveGradeTwo()
    {
        Enter("skirmish");
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        Player.ChangePower(3000);
        RiseAtOnce();
        Click($"card{HandIndexOf(Hero)}");
        Click(Place(14));
        Click(Place(14));
        Assert.NotNull(SceneObject.Find("card/sell/price"));
        // Its note says so rather than promise half the price once it has fought, as a building's does.
        Hover("card/sell");
        Assert.Equal(
            "You get everything back until your hero has fought. After that, or once your god is above grade 2, it cannot be sold.",
            TextOf($"{TipPath}/body")
        );

        // The rise past grade 2 upgrades the hero, which has still not been sent out, and takes away its refund.
        RiseAtOnce();
        Assert.Equal(3, client.Eval<int>("State.grade().level"));
        Assert.Null(SceneObject.Find("card/sell/price"));
        int gold = Player.MyGold;

        Click("card/sell");
        Assert.Equal("Once your god is above grade 2, your hero cannot be sold.", Refusal);
        Assert.Equal(Hero + 1, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(14));
        Assert.Equal(gold, Player.MyGold);
    }

    private int HandIndexOf(int card) =>
        client.Eval<int>(
            $"(function() for i, id in ipairs(State.hand) do if id == {card} then return i end end end)()"
        );

    [Fact]
    public void TheCameraFollowsTheWaveUntilThePlayerTakesItAndStaysUntilAskedToFollow()
    {
        Enter("skirmish");
        Click("card1");
        Click(Place(14));
        client.StepUntil(() => ViewX > -8);

        // Taken by a drag, the view stays for longer than the player would wait.
        client.Drag(Ground(-8, 0), Ground(-18, 0));
        client.Run(2);
        float left = ViewX;
        client.Run(12);
        Assert.Equal(left, ViewX);

        // A card taken up leaves the view alone, and the line says where its places are, until the player asks for
        // the camp.
        Click("card2");
        client.Run(1);
        Assert.Equal(left, ViewX);
        Assert.Equal("The lit places are in your camp: click Camp, or press Space.", Hint);
        client.Press(Key.Space);
        client.Run(1);
        Assert.InRange(Place(14).X, 0, Screen.Width);
        Assert.InRange(Place(1).X, 0, Screen.Width);
        Assert.Equal("Click a lit place. Right click to cancel.", Hint);

        // Front follows the wave again, and Camp takes the view back for good, card or none.
        client.Press(Key.Escape);
        Click("front");
        client.StepUntil(() => ViewX > -8);
        Click("camp");
        client.Run(1);
        float camp = ViewX;
        client.Run(12);
        Assert.Equal(camp, ViewX);
    }

    private static float ViewX => Camera.Main!.Transform.Position.X;

    [Theory]
    [InlineData("card1", -8f)] // off the camp, where a card is built
    [InlineData("spell1", -27f)] // over the camp, away from the front
    [InlineData("spell1", 12f)] // on the field, ahead of the wave
    [InlineData("spell1", null)] // left alone, following the wave
    public void WhatIsHeldLeavesTheViewWhereThePlayerPutItAndLandsWhereClicked(string held, float? viewX)
    {
        Enter("skirmish");
        Player.ChangeMyGold(2000, eGoldChange.Guide);
        Player.ChangePower(300);
        Click("card2");
        Click(Place(14));
        Click("spell1");
        if (viewX is { } x)
        {
            // As a click on the map does, then long enough for the camera's own following to take over.
            client.Lua($"require('GameLogic/FightLogic/BattleCamera').show({x}, 1)");
            client.Run(2);
        }
        else
            client.StepUntil(() => Camera.Main!.Transform.Position.X > -8);

        int card = client.Eval<int>("State.hand[1]");
        client.Click(TestClient.ScreenPointOf(held));
        Vector3 left = Camera.Main!.Transform.Position;
        int round = client.Eval<int>("State.round");
        client.StepUntil(() =>
        {
            Assert.Equal(left, Camera.Main.Transform.Position);
            return client.Eval<int>("State.round") > round;
        });
        client.Run(5);
        Assert.Equal(left, Camera.Main.Transform.Position);

        if (held == "card1")
        {
            Click(Place(7));
            Assert.Equal(card, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(7));
        }
        else
        {
            (float x, float z) aim = (left.X + 7, 1.5f);
            Click(Ground(aim.x, aim.z));
            BattleManager.Vector3 landed = Player.MagicActor!.Transform.Position;
            Assert.Equal(aim.x, landed.X, 0.05f);
            Assert.Equal(aim.z, landed.Z, 0.05f);
        }
    }

    [Fact]
    public void TheBuildingsCardLeavesTheNextBuildingToClickAndTheBannerClearOfIt()
    {
        Enter("skirmish");
        Player.ChangeMyGold(3000, eGoldChange.Guide);
        int[] camp = [4, 5, 6, 10, 11, 12, 17, 18, 19];
        foreach (int place in camp)
        {
            Click("camp", "card1");
            Click(Place(place));
        }
        Assert.Equal(camp, Player.Line.GetBuildingIDs(Player).Keys.Order());
        Click("camp");
        client.Run(1);
        (Vector2 Low, Vector2 High) banner = ScreenRectOf("hud_panel/banner");

        // Each building chosen in turn from the one in front of it or behind it, in the far, middle and near rows.
        foreach (int place in new[] { 11, 18, 11, 5, 12, 19, 4 })
        {
            Click(Place(place));
            Assert.Equal(place, Chosen());

            (Vector2 low, Vector2 high) = ScreenRectOf("building/card");
            Assert.True(
                high.Y <= banner.Low.Y || low.X >= banner.High.X || high.X <= banner.Low.X,
                $"The card of place {place} ({low}-{high}) lies under the banner ({banner.Low}-{banner.High})."
            );
            // Nor does it cover a place, nor the figure that stands on it.
            for (int other = 1; other <= 22; other++)
            {
                foreach (Vector2 spot in new[] { Place(other), Place(other, height: 1.6f) })
                {
                    bool covered = spot.X >= low.X && spot.X <= high.X && spot.Y >= low.Y && spot.Y <= high.Y;
                    Assert.False(covered, $"The card of place {place} ({low}-{high}) covers place {other} at {spot}.");
                }
            }
        }

        // Moving the view lets go of the building, whose card would be left behind, so that the next click on the
        // building chooses it again.
        foreach (
            Action move in new Action[] { () => client.Press(Key.A), () => client.Drag(Ground(-24, 0), Ground(-30, 0)) }
        )
        {
            client.Press(Key.Escape);
            Click("camp");
            client.Run(1);
            Click(Place(4));
            Assert.Equal(4, Chosen());
            move();
            client.Run(1);
            Assert.Equal(0, Chosen());
            Click(Place(4));
            Assert.Equal(4, Chosen());
        }
    }

    private int Chosen() => client.Eval<int>("require('GameLogic/FightLogic/Cursor').place or 0");

    /// <summary>The lower left and upper right corners of an active UI object on the screen.</summary>
    private static (Vector2 Low, Vector2 High) ScreenRectOf(string path)
    {
        var rect = (RectTransform)SceneObject.Find(path)!.Transform;
        Camera camera = rect.GetComponentInParent<Canvas>()!.ViewCamera!;
        return (camera.WorldToScreen(rect.WorldCorner(0)).XY, camera.WorldToScreen(rect.WorldCorner(2)).XY);
    }

    [Fact]
    public void AKillInViewShowsItsGold()
    {
        Enter("stage");
        Click("card2");
        Click(Place(12));

        // The stage's first enemies are footmen.
        client.StepUntil("State.kills == 1");
        client.Step(2);
        Assert.Equal("+4", TextOf("hud_popup/label"));
    }

    [Theory]
    [InlineData("skirmish")]
    [InlineData("three_lanes")]
    [InlineData("tutorial")]
    public void ThePauseHoldsTheBattleAndOffersToGiveUp(string entry)
    {
        Enter(entry);
        client.Press(Key.Escape);
        int frame = Field.baseBattle!.FrameCount;
        client.Run(2);
        Assert.Equal(frame, Field.baseBattle.FrameCount);

        // Asked first: keeping on leaves the battle paused and undecided. Nobody else sits here, so nobody is asked.
        Click("give_up");
        Assert.Equal("The battle ends at once, and counts as a defeat.", TextOf("confirm_panel/window/text"));
        Click("confirm_panel/window/no");
        client.Run(1);
        Assert.Null(SceneObject.Find("confirm_panel"));
        Assert.Null(client.Eval<string?>("State.outcome"));
        Assert.Equal(frame, Field.baseBattle.FrameCount);

        Click("give_up", "confirm_panel/window/yes");
        Assert.Equal("defeat", PlayOut());
    }

    // A practice battle is given up on the screen alone. Given up as the simulation ends, in a step that the screen has
    // not played yet, it ends once, as the simulation ended it, and is not ended again over the result.
    [Fact]
    public void AGiveUpAsThePracticeEndsEndsItOnce()
    {
        Enter("three_lanes");
        client.Lua(
            "ends = 0; local Events = require('GameLogic/FightLogic/Events'); Events.on(Events.Ended, function() ends = ends + 1 end)"
        );
        BattleManager.BaseBattle battle = Field.baseBattle!;
        int taken = Field.FramesTaken;
        battle
            .GetType()
            .GetMethod("EndInDefeatOf", BindingFlags.NonPublic | BindingFlags.Instance)!
            .Invoke(battle, [BattleManager.GroupDef.Right, 0]);
        while (Field.FramesTaken == taken)
            client.Step();
        Assert.False(Field.HasPlayedAll);

        client.Press(Key.Escape);
        Click("give_up", "confirm_panel/window/yes");
        Assert.Equal("victory", PlayOut());
        client.Run(5);
        Assert.Equal(1, client.Eval<int>("ends"));
    }

    [Theory]
    [InlineData("stage")]
    [InlineData("tutorial")]
    public void ABattleOfSixCardsWithoutAHeroIsDescribedAsItIs(string entry)
    {
        client.Lua(
            "for _, entry in ipairs(require('GameLogic/Battles').menu) do if entry.name == 'stage' then entry.variants = { 402 } end end"
        );
        Enter(entry);
        Hover("tray/ascend");
        Assert.DoesNotContain("hero", TextOf($"{TipPath}/body"));
        // Nor do the further steps of raising the god, its refusal, or the lesson about it promise one.
        foreach (string key in new[] { "ascend_tip_2", "need_hero", "hint_ascend", "ascended_2", "guide_grow" })
            Assert.DoesNotContain("hero", client.Eval<string>($"require('Framework/Texts').get('{key}')"));

        client.Press(Key.Escape);
        Assert.Contains("<b>1 to 6</b> take a card.", TextOf("pause_panel/window/help"));
    }

    [Fact]
    public void ATipStandsNextToWhatItExplainsAndARefusalGivesWayToIt()
    {
        Enter("skirmish");

        // Camp lies at the top of the screen: its tip hangs just below it.
        Hover("camp");
        (float campBottom, _) = ScreenSpanOf("camp");
        (_, float tipTop) = ScreenSpanOf(TipPath);
        Assert.InRange(campBottom - tipTop, 0, 16);

        // Before the first round Redraw is refused, and the refusal stands above the tip.
        Click("refresh");
        Hover("refresh");
        client.Step(3);
        Assert.Equal("Not before round 1.", Refusal);
        (float refusalBottom, _) = ScreenSpanOf("hud_panel/refusal");
        (float tipBottom, tipTop) = ScreenSpanOf(TipPath);
        Assert.InRange(tipBottom, ScreenSpanOf("refresh").Top, float.MaxValue);
        Assert.True(refusalBottom >= tipTop, $"The refusal ({refusalBottom}) overlaps the tip ({tipTop}).");
    }

    [Theory]
    [InlineData("camp")]
    [InlineData("front")]
    public void AClickOnACameraButtonPutsAwayItsTipUntilThePointerComesBack(string button)
    {
        Enter("skirmish");
        Hover(button);
        Assert.NotNull(SceneObject.Find(TipPath));

        Click(button);
        Assert.Null(SceneObject.Find(TipPath));
        Hover("gold");
        Hover(button);
        Assert.NotNull(SceneObject.Find(TipPath));
    }

    [Fact]
    public void NoBannerOrRefusalIsDrawnOverATip()
    {
        Enter("stage");

        // Before the first round Redraw is refused, and the refusal stands over the tray, where its tips stand.
        foreach (string tipped in new[] { "refresh", "card1", "spell1", "gold", "power", "ascend", "sciences" })
        {
            Click("refresh");
            Hover(tipped);
            Assert.Equal("Not before round 1.", Refusal);
            AssertTipInFront(tipped);
        }

        // The banner of a new round is drawn where the tips of the buttons at the top hang.
        client.StepUntil("State.round == 1");
        foreach (string tipped in new[] { "camp", "front", "overview/clock/round" })
        {
            Hover(tipped);
            Assert.True(SceneObject.Find("hud_panel/banner")!.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
            AssertTipInFront(tipped);
        }
    }

    [Fact]
    public void ASpellsTipSaysWhyItsPriceIsInPower()
    {
        Enter("skirmish");
        client.Lua("meteor = State.rules.spells[1]");
        int power = client.Eval<int>("select(2, require('GameLogic/FightLogic/Objections').toLearning(meteor))");
        int gold = client.Eval<int>("State.spellPrice(meteor)");

        Hover("spell1");
        Assert.Equal(power.ToString(CultureInfo.InvariantCulture), TextOf("spell1/price/amount"));
        Assert.Contains(
            $"needs first: {power}, and you have 0. Then buy it once for {gold} gold",
            TextOf($"{TipPath}/body")
        );
    }

    [Fact]
    public void AFrameBetweenTwoStepsLeavesNoGarbageInLua()
    {
        Enter("skirmish");
        Field.SetPauseState(true);
        client.Run(5);

        client.Lua("collectgarbage('stop') before = collectgarbage('count')");
        client.Step(300);

        Assert.InRange(client.Eval<double>("collectgarbage('count') - before"), 0, 2);
    }

    private void Hover(string path)
    {
        Input.Queue.MoveMouse(TestClient.ScreenPointOf(path));
        client.Step(3);
    }

    /// <summary>
    /// Nothing in the interface is drawn over the tip. Hit testing walks the graphics in the order in which they are
    /// drawn, so every shown graphic is made a target for a moment, and the frontmost one at the tip's corners and
    /// middle must belong to the tip.
    /// </summary>
    private static void AssertTipInFront(string tipped)
    {
        var tip = (RectTransform)SceneObject.Find(TipPath)!.Transform;
        Graphic[] graphics =
        [
            .. Scene.FindAll<Graphic>().Where(graphic => graphic.IsActiveAndEnabled && IsSeen(graphic)),
        ];
        bool[] wereTargets = [.. graphics.Select(graphic => graphic.RaycastTarget)];
        GraphicRaycaster[] added =
        [
            .. Scene
                .FindAll<Canvas>()
                .Where(canvas =>
                    canvas.OverrideSorting && canvas.GetComponent<GraphicRaycaster>() is not { Enabled: true }
                )
                .Select(canvas => canvas.SceneObject.GetOrAddComponent<GraphicRaycaster>()),
        ];
        foreach (GraphicRaycaster raycaster in added)
            raycaster.Enabled = true;
        foreach (Graphic graphic in graphics)
            graphic.RaycastTarget = true;
        try
        {
            Camera camera = tip.GetComponentInParent<Canvas>()!.ViewCamera!;
            Vector3 low = tip.WorldCorner(0),
                high = tip.WorldCorner(2);
            var hits = new List<PointerHit>();
            foreach (
                (float x, float y) in new[]
                {
                    (0.02f, 0.05f),
                    (0.98f, 0.05f),
                    (0.5f, 0.5f),
                    (0.02f, 0.95f),
                    (0.98f, 0.95f),
                }
            )
            {
                Vector2 point = camera.WorldToScreen(low + (high - low) * new Vector3(x, y, 0)).XY;
                Raycaster.RaycastAll(point, hits);
                SceneObject? front = hits.FirstOrDefault(hit =>
                    hit.Object!.GetComponent<Graphic>() is { } graphic && IsSeen(graphic)
                ).Object;
                Assert.True(
                    front is not null && IsWithin(front.Transform, tip),
                    $"Over the tip of {tipped}, at ({x}, {y}) of it, {front?.Transform.Parent?.Name}/{front?.Name} is drawn ({hits.Count} hits)."
                );
            }
        }
        finally
        {
            foreach ((Graphic graphic, bool wasTarget) in graphics.Zip(wereTargets))
                graphic.RaycastTarget = wasTarget;
            foreach (GraphicRaycaster raycaster in added)
                raycaster.Enabled = false;
        }

        static bool IsWithin(Transform? node, Transform ancestor)
        {
            while (node is not null && node != ancestor)
                node = node.Parent;
            return node is not null;
        }

        static bool IsSeen(Graphic graphic)
        {
            for (Transform? node = graphic.Transform; node is not null; node = node.Parent)
            {
                if (node.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 })
                    return false;
            }
            return graphic.Color.A > 0;
        }
    }

    /// <summary>The bottom and the top of an active UI object on the screen.</summary>
    private static (float Bottom, float Top) ScreenSpanOf(string path)
    {
        var rect = (RectTransform)SceneObject.Find(path)!.Transform;
        Camera camera = rect.GetComponentInParent<Canvas>()!.ViewCamera!;
        return (camera.WorldToScreen(rect.WorldCorner(0)).Y, camera.WorldToScreen(rect.WorldCorner(2)).Y);
    }

    private static int CheapestCardOf(int playerID) =>
        Field
            .baseBattle!.GetPlayer(playerID)!
            .BuildCard.Values.Where(id => id > 0)
            .MinBy(id => BattleManager.BuildingConfig.Instance.GetData(id)!.GoldCost);

    private void AssertCosts(string button, int sign = 1)
    {
        client.Run(0.3f);
        int price = int.Parse(TextOf($"{button}/price/amount"), CultureInfo.InvariantCulture);
        int gold = Player.MyGold;

        Click(button);

        Assert.Equal(gold - sign * price, Player.MyGold);
    }
}
