/*
 * Checks the card hand by fixed examples: the first deal, refreshing and the one change of the
 * opening hand. Some tests go through a whole TestBattle and read its events, others call the
 * player's refresh directly or deal to a separate Player with rigged dice. A deck's army cards
 * fill slots 1 to 6 and its heroes follow from slot 7, which the expected strings and slot numbers
 * rely on.
 */
namespace Lanes.Battle.Tests;

public sealed class CardTests
{
    private const int Me = TestBattle.LeftID;

    [Fact]
    public void ASmallDeckLeavesEmptySlotsBeforeItsHeroesAndSkipsWhatIsNoCard()
    {
        using var game = new TestBattle(
            users: [Roster.Deck(Roster.StormKnight, 42, Roster.Wolf, Roster.Ogre), Roster.Deck()]
        );

        // Neither 42 nor the Wolf reaches the hand. The Ogre is the only army card, so five slots
        // hold 0.
        Assert.Equal(
            $"{Roster.Ogre}|0|0|0|0|0|{Roster.StormKnight}|",
            game.Seen(BattleEventType.RefreshCard)[0].Text(0)
        );
        // One army card leaves none to spare, so the number of changes is 0.
        Assert.Equal([0, 1], game.Seen(BattleEventType.ChangeCardNum)[0].Args);
    }

    [Fact]
    public void ARefreshWaitsForItsRoundAndItsCooldownUnlessCleared()
    {
        using var game = new TestBattle(new TestSheets().Const("RefreshRound", 2).Const("RefreshCD", 10));

        Assert.False(game.StepToRound(1).Left.onRefreshCard());
        // Clearing lifts the wait for round 2 as well as the cooldown, so the right player may
        // refresh in round 1.
        game.Right.ClearRefreshFrame();
        Assert.True(game.Right.onRefreshCard());
        Assert.True(game.StepToRound(2).Left.onRefreshCard());
        // A cooldown of 10 lasts 100 steps: refused after 99, granted after one more.
        Assert.False(game.Step(99).Left.onRefreshCard());
        Assert.True(game.Step().Left.onRefreshCard());
    }

    [Fact]
    public void EachRefreshBringsThePreviewAndNoCardStaysAwayForLong()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            using var game = new TestBattle(seed: seed, users: [Roster.Deck(Roster.Army), Roster.Deck()]);
            List<int[]> hands = [];
            for (int refresh = 0; refresh < 12; refresh++)
            {
                string preview = game.Left.GetNextCardString();
                game.Left.ClearRefreshFrame();
                game.Left.onRefreshCard();
                Assert.Equal(preview, game.Left.GetBuildCardString());
                hands.Add([.. game.Left.BuildCard.Values]);
            }
            // The 12 hands form three stretches of four, and each stretch must show the whole
            // army.
            Assert.All(hands.Chunk(4), stretch => Assert.Empty(Roster.Army.Except(stretch.SelectMany(hand => hand))));
        }
    }

    [Fact]
    public void TheOpeningHandCanBeChangedOnceEarlyAndWithinTheSpareCards()
    {
        int[] deck = Roster.Army[..8];
        using var game = new TestBattle(
            new TestSheets().Const("ChangeCardTime", 2),
            users: [Roster.Deck(deck), Roster.Deck(deck)]
        ).Step(50);
        int[] opening = [.. game.Left.BuildCard.Values];
        game.Events.Clear();
        // Eight cards leave two to spare, so asking for three slots is refused without an event
        // and the change is still open.
        Assert.Empty(game.Send(Me, eFightEvent.ChangeCard, 0b111).Events);

        // Bits 0 and 2 change slots 1 and 3, while bits 6 and 7 name no slot. The second command
        // comes after the one change and is refused.
        game.Send(Me, eFightEvent.ChangeCard, 0b1100_0101).Send(Me, eFightEvent.ChangeCard, 0b10);
        // One step later the time for changing is over, so the right player's command does
        // nothing.
        game.Step().Send(TestBattle.RightID, eFightEvent.ChangeCard, 0b1);

        Assert.Equal([Me], Assert.Single(game.Seen(BattleEventType.RefreshCard)).Receivers);
        Assert.Equal(
            [1, 3],
            game.Left.BuildCard.Where(slot => slot.Value != opening[slot.Key - 1]).Select(slot => slot.Key)
        );
        // Six of the eight cards were in the opening hand, so the changed slots can only hold the
        // other two.
        Assert.Equal(deck.Except(opening).Order(), new[] { game.Left.BuildCard[1], game.Left.BuildCard[3] }.Order());
    }

    [Fact]
    public void TheFirstDealRollsForEachKindAndPicksOnlyWhereThereAreCandidates()
    {
        // The army of 7 exceeds the threshold of 6, so 3 slots are kept, and the single spare card
        // allows just one redraw.
        var sheets = new TestSheets().Const("BeiZhanCardNum", 6).Const("BeiZhanCardKeepNum", 3);
        for (int slot = 1; slot <= 6; slot++)
            sheets.Set(
                Config.PATH.BUILDINGREFRESH_CONFIG,
                slot,
                new { Location = new[] { 1, 2, 3, 4 }, Chance = new[] { 0, 0, 0, 0 } }
            );
        int[] deck = [.. Roster.Army.Take(7)];
        foreach (var (index, card) in deck.Index())
            sheets.Set(Config.PATH.BUILDING_CONFIG, card, new { PoBuild = index < 5 ? 1 : 2 });
        using var game = new TestBattle(sheets);
        var player = new Player(GroupDef.Left, TestBattle.LeftID, game.Lane);
        var dice = new LowestDice();
        // Put in place after the battle is built, so that only this player's deal is recorded.
        CommonDef.Random = dice;

        player.Init(Roster.Deck(deck));
        CommonDef.Seed(1);

        // Five slots empty kind 1 and the sixth falls back on kind 2. Then one of the six preview slots is redrawn.
        Assert.Equal([100, 5, 100, 4, 100, 3, 100, 2, 100, 1, 100, 100, 2, 6, 100, 100, 1], dice.Bounds);
        Assert.Equal(deck[..6], player.BuildCard.Values);
        Assert.StartsWith($"{deck[6]}|{deck[1]}|", player.GetNextCardString());
    }

    /// <summary>Always rolls the lowest number, and remembers the upper bound of each roll.</summary>
    private sealed class LowestDice : Random
    {
        public List<int> Bounds { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Bounds.Add(maxValue);
            // The lowest roll passes even a chance of 0, and picks the first candidate and the
            // first free slot.
            return minValue;
        }
    }
}
