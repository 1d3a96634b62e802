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

        Assert.Equal(
            $"{Roster.Ogre}|0|0|0|0|0|{Roster.StormKnight}|",
            game.Seen(BattleEventType.RefreshCard)[0].Text(0)
        );
        Assert.Equal([0, 1], game.Seen(BattleEventType.ChangeCardNum)[0].Args);
    }

    [Fact]
    public void ARefreshWaitsForItsRoundAndItsCooldownUnlessCleared()
    {
        using var game = new TestBattle(new TestSheets().Const("RefreshRound", 2).Const("RefreshCD", 10));

        Assert.False(game.StepToRound(1).Left.onRefreshCard());
        game.Right.ClearRefreshFrame();
        Assert.True(game.Right.onRefreshCard());
        Assert.True(game.StepToRound(2).Left.onRefreshCard());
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
        Assert.Empty(game.Send(Me, eFightEvent.ChangeCard, 0b111).Events);

        game.Send(Me, eFightEvent.ChangeCard, 0b1100_0101).Send(Me, eFightEvent.ChangeCard, 0b10);
        game.Step().Send(TestBattle.RightID, eFightEvent.ChangeCard, 0b1);

        Assert.Equal([Me], Assert.Single(game.Seen(BattleEventType.RefreshCard)).Receivers);
        Assert.Equal(
            [1, 3],
            game.Left.BuildCard.Where(slot => slot.Value != opening[slot.Key - 1]).Select(slot => slot.Key)
        );
        Assert.Equal(deck.Except(opening).Order(), new[] { game.Left.BuildCard[1], game.Left.BuildCard[3] }.Order());
    }
}
