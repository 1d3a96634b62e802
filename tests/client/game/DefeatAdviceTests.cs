using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>What the result says after a defeat holds for the board as it stood when the battle ended.</summary>
public class DefeatAdviceTests : GameTest
{
    private const int Footman = 100010,
        Archer = 100020,
        Pyromancer = 100040,
        Ogre = 100070;
    private const int ManAtArms = 100011,
        Champion = 100012,
        Longbowman = 100021;
    private const int Teammate = 10;

    // Places in one row, from the side's own end towards the enemy, and one further back in another row.
    private const int Front = 7,
        Second = 6,
        BackOfTheMiddleRow = 9;

    private const string Front_ = "Put your Ogre in front of your Pyromancer.";
    private const string Upgrade = "Upgrade the buildings that hold best.";
    private const string Spend = "Spend your gold every round.";

    // The same at the top level, where nothing is left to upgrade.
    private const string TopFront = "Put your Ogre Warlord in front of your Archmage.";

    public static TheoryData<string, int[], string> Boards =>
        new()
        {
            // The ogre already stands ahead of the pyromancer, in the same row and in another one.
            { "ogre ahead", [Ogre, Front, Pyromancer, Second], Upgrade },
            { "ogre ahead across rows", [Ogre, Front, Pyromancer, BackOfTheMiddleRow], Upgrade },
            // The pyromancer leads: the ogre on the board, or the one in the hand, belongs ahead of it.
            { "pyromancer ahead", [Pyromancer, Front, Ogre, Second], $"{Front_}\n{Upgrade}" },
            { "pyromancer alone", [Pyromancer, Front], $"{Front_}\n{Upgrade}" },
            // A footman holds the front as well as an ogre does; one behind is the one to put there.
            { "footman ahead", [Footman, Front, Archer, Second], Upgrade },
            {
                "archer ahead",
                [Archer, Front, Footman, Second],
                $"Put your Footman in front of your Archer.\n{Upgrade}"
            },
            // Side by side is not ahead.
            { "level", [Pyromancer, Front, Ogre, 14], $"{Front_}\n{Upgrade}" },
            // Upgraded buildings are named as they stand now.
            {
                "upgraded",
                [Longbowman, Front, ManAtArms, Second],
                $"Put your Man-at-Arms in front of your Longbowman.\n{Upgrade}"
            },
            // Nothing stands on the board: there is nothing to put in front of, nor to upgrade.
            { "empty", [], "" },
            // Nothing left to upgrade.
            { "top level", [Champion, Front], "" },
        };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheAdviceNamesOnlyWhatIsTrueOfTheBoard(string board, int[] buildings, string advice)
    {
        Assert.NotNull(board);
        EnterWith("skirmish", Ogre, Pyromancer, Archer, Footman);
        for (int index = 0; index < buildings.Length; index += 2)
            Build(buildings[index], buildings[index + 1]);

        Assert.Equal(advice, GiveUp());
    }

    // The right seat marches the other way: its places are numbered from its own end as well.
    [Theory]
    [InlineData(10, Ogre, Pyromancer, "")]
    [InlineData(10, Pyromancer, Ogre, TopFront)]
    [InlineData(11, Ogre, Pyromancer, "")]
    [InlineData(11, Pyromancer, Ogre, TopFront)]
    public void AheadIsTowardsTheEnemyFromEitherSeat(int seat, int foremost, int behind, string advice)
    {
        EnterWith("skirmish", Ogre, Pyromancer);
        object?[] shown = client.Lua(
            $$"""
            local Field = require('GameLogic/FightLogic/Field')
            State.playerID, State.side = {{seat}}, Field.sideOf({{seat}})
            State.buildings = { [{{Front}}] = { id = {{foremost + Champion - Footman}} }, [{{Second}}] = { id = {{behind
                + Champion
                - Footman}} } }
            return require('GameLogic/FightLogic/Advice').afterDefeat()
            """
        );
        Assert.Equal(advice, shown[0]);
    }

    // The lessons' own army: a Footman at the front, and the Archer behind him upgraded to a Longbowman. The deck holds
    // sturdier cards that the hand dealt and that were never built. In either language, the advice holds nothing but
    // what it may say of such a board: to upgrade, and to spend the gold that the lessons left lying.
    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void AfterTheLessonsTheAdviceNamesNoneButTheArmyThatFought(string language)
    {
        Enter("tutorial");
        if (language == "Chinese")
        {
            client.Press(Lanes.Runtime.Key.Escape);
            Click("settings", "中文", "options_panel/window/done", "pause_panel/window/buttons/resume");
        }
        Click("welcome/bubble/next");
        Await("step/pick");
        FollowTheLessonsUpToTheMeteor();
        Assert.Equal(
            (100010, 100021),
            (client.Eval<int>("State.buildings[14].id"), client.Eval<int>("State.buildings[12].id"))
        );

        string Line(string key) => client.Eval<string>($"require('Texts/{language}').{key}");
        string[] advice = GiveUp().Split('\n');
        Assert.Contains(Line("advice_upgrade"), advice);
        Assert.All(advice, line => Assert.Contains(line, new[] { Line("advice_spend"), Line("advice_upgrade") }));
    }

    // Who paid for a building in a team battle.
    private const int Mine = 0,
        Mates = 1;

    // A teammate may pay for a building on the player's place, and upgrade it: it stands there, and one that holds a
    // front holds it for the player's shooter too, but it is the teammate's, and the advice names none as the player's.
    // Each building is its payer, its card and its place; an upgraded card is built at the first level and upgraded.
    public static TheoryData<string, int[], string> TeamBoards =>
        new()
        {
            { "a teammate's shooter alone", [Mates, Pyromancer, Front, Mine, ManAtArms, Second], Upgrade },
            {
                "a teammate's shooter ahead of the player's",
                [Mates, Pyromancer, Front, Mine, Archer, Second, Mine, ManAtArms, BackOfTheMiddleRow],
                $"Put your Man-at-Arms in front of your Archer.\n{Upgrade}"
            },
            {
                "a teammate's soldier behind the player's shooter",
                [Mine, Archer, Front, Mates, ManAtArms, Second],
                $"Put your Ogre in front of your Archer.\n{Upgrade}"
            },
            { "a teammate's soldier ahead", [Mates, Footman, Front, Mine, Archer, Second], Upgrade },
        };

    [Theory]
    [MemberData(nameof(TeamBoards))]
    public void ATeammatesBuildingOnThePlayersPlacesIsNotNamedAsThePlayers(string board, int[] buildings, string advice)
    {
        Assert.NotNull(board);
        EnterWith("three_lanes", Ogre, Pyromancer, Archer, Footman);
        for (int index = 0; index < buildings.Length; index += 3)
        {
            if (buildings[index] == Mates)
                BuildForThePlayer(buildings[index + 1], buildings[index + 2]);
            else
                Build(buildings[index + 1], buildings[index + 2]);
        }

        Assert.Equal(advice, client.Eval<string>("require('GameLogic/FightLogic/Advice').afterDefeat()"));
    }

    [Fact]
    public void GoldSpentBeforeARoundBeganIsNotToldToBeSpent()
    {
        // Every coin spent before the first round, then the round begins.
        EnterWith("skirmish", Ogre, Pyromancer, Footman);
        Player.ChangeMyGold(-Player.MyGold, eGoldChange.Guide);
        Build(Footman, Front);
        client.StepUntil(() => client.Eval<bool>("State.round >= 1"), timeoutSeconds: 120);
        Assert.Equal(Upgrade, GiveUp());
    }

    [Fact]
    public void GoldLeftLyingWhenARoundBeganIsTold()
    {
        EnterWith("skirmish", Ogre, Pyromancer, Footman);
        client.StepUntil(() => client.Eval<bool>("State.round >= 1"), timeoutSeconds: 120);
        Assert.Equal(Spend, GiveUp());
    }

    [Fact]
    public void AGoalBattleAddsItsOwnLessonToWhatHolds()
    {
        EnterWith("training", Ogre, Pyromancer, Footman);
        Assert.Equal("A strong wave breaks through where thin ones fall.", GiveUp());
    }

    private void EnterWith(string entry, params int[] deck)
    {
        client.Lua(
            $"for _, battle in ipairs(require('GameLogic/Battles').menu) do battle.setup.cards = {{ {string.Join(", ", deck)} }} end"
        );
        base.Enter(entry);
    }

    // A card of a higher level is built at the first and upgraded.
    private void Build(int card, int place)
    {
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        int[] levels = LevelsUpTo(card);
        Player.Line.onPlayerAddBuild(Field.PlayerBattleID, levels[0], place);
        foreach (int upgrade in levels[1..])
        {
            client.Run(0.5f);
            Player.Line.onPlayerUpgradeBuild(Field.PlayerBattleID, upgrade, place);
        }
        client.Run(0.5f);
        Assert.Equal(card, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(place));
        Player.ChangeMyGold(-Player.MyGold, eGoldChange.Guide);
        client.Run(0.5f);
    }

    // The same, paid for by a teammate out of its assist purse.
    private void BuildForThePlayer(int card, int place)
    {
        BattleManager.Player teammate = Field.baseBattle!.GetPlayer(Teammate)!;
        var lane = (BattleManager.ThreeLine)teammate.Line;
        teammate.ChangeAssistGold(1000, eGoldChange.Guide);
        int[] levels = LevelsUpTo(card);
        lane.onPlayerAssitBuild(Teammate, Field.PlayerBattleID, levels[0], place);
        foreach (int upgrade in levels[1..])
        {
            client.Run(0.5f);
            lane.onPlayerUpgradeAssitBuild(Teammate, Field.PlayerBattleID, upgrade, place);
        }
        client.Run(0.5f);
        Assert.Equal(card, Player.Line.GetBuildingIDs(Player).GetValueOrDefault(place));
        Assert.True(client.Eval<bool>($"State.buildings[{place}].byAlly"));
    }

    // A card's levels from the first, which is the one built, up to it.
    private static int[] LevelsUpTo(int card)
    {
        var levels = new List<int> { card };
        while (BattleManager.BuildingConfig.Instance.GetData(levels[0])!.FrontBuilding is > 0 and var before)
            levels.Insert(0, before);
        return [.. levels];
    }

    private string GiveUp()
    {
        client.Press(Lanes.Runtime.Key.Escape);
        Click("give_up", "confirm_panel/window/yes");
        Assert.Equal("defeat", PlayOut());
        return TextOf("result_panel/window/verdict");
    }
}
