/*
 * Plays the game's one-lane battles beside a small rule model and demands the same result from
 * both. The long test runs frame by frame: random acts go to game and model, the model is told how
 * the field stands, the game steps, and the two ends are compared. Act picks a helper that acts on
 * the game, asks the model for its prediction and compares gold, events or tips. Order matters,
 * because the model keeps the purchases and places it has predicted and must get the same acts in
 * the same sequence. Three further tests cover the random-card hand, the creature that delays the
 * last decision, and banned heroes.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded one-lane battles of every variant, played against <see cref="OneLaneReference"/>: kills and breakouts by
/// either side, purchases by both teammates in one frame, heroes placed on sides of every grade, gods felled, and
/// ends at the last round with creatures still on the field. Gold of each player, purchases, tips, the end event,
/// the winner and the frame of the end must come out the same.
/// </summary>
public sealed class OneLaneReferenceTests
{
    private const int Hero = Roster.StormKnight;
    /// <summary>
    /// Act draws from this list once by its length and once with a plain 3, so a longer list needs
    /// that second draw changed too.
    /// </summary>
    private static readonly int[] Spells = [Roster.Meteor, Roster.Renewal, Roster.Frost];
    /// <summary>
    /// Added to every deck of the seeded battles, because the reference's science rule holds only
    /// for sciences that the player owns.
    /// </summary>
    private static readonly int[] Sciences = [50001, 50012, 50029, 50013];
    private static readonly MagicIndexDef[] Slots =
    [
        MagicIndexDef.MagicFight1,
        MagicIndexDef.MagicFight2,
        MagicIndexDef.MagicFight3,
        MagicIndexDef.MagicFight4,
    ];
    /// <summary>
    /// Shares of a body's kill gold. The product is cut to a whole number, and 0 covers a kill that
    /// pays nothing.
    /// </summary>
    private static readonly float[] Rates = [1f, 0.5f, 0.33f, 0.75f, 0f];
    /// <summary>
    /// Chosen around the cut to whole numbers with which the reference compares the gods: 50.9 and
    /// 50.1 both become 50 and draw, 33.9 and 33 draw at 33, but 32.99 becomes 32 and loses to 33.
    /// </summary>
    private static readonly float[] HitPointRates = [100f, 50.9f, 50.1f, 33.9f, 33f, 32.99f, 0.5f];
    /// <summary>
    /// Picked by seed modulo six, so seed 1 plays mode 3 and seed 6 plays mode 1. Only mode 6 has
    /// four seats; seeds 4, 10, 16 and so on up to 40 reach it.
    /// </summary>
    private static readonly int[] Modes = [1, 3, 4, 5, 6, 7];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededOneLaneBattlesFollowTheWrittenRules(int seed)
    {
        // One generator drives the whole script, so a seed repeats its battle only while the draws
        // keep their number and order. An extra draw anywhere changes what follows it for every
        // seed.
        var random = new Random(seed);
        int battleID = Modes[seed % Modes.Length];
        bool twoVersusTwo = battleID == 6;
        // The upper bound is exclusive: the last round is 2, 3 or 4, and the turn time below is 3
        // to 7.
        int finalRound = random.Next(2, 5);
        List<UserData> decks = [.. Enumerable.Range(0, twoVersusTwo ? 4 : 2).Select(_ => Roster.Deck())];
        foreach (UserData deck in decks)
            deck.science_list.AddRange(Sciences);
        // These values meet the reference's preconditions: it knows nothing of talents, science
        // coins or room. A maximum of 10 leaves room for the four sciences used here. The
        // GiveUpRound of 0 goes with the give-ups that the loop expects to be accepted from round
        // 1.
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Const("MagicFight2", 0)
            .Const("MagicFight3", 0)
            .Const("MagicFight4", 0)
            .Const("ScienceCoinList", 99, 99, 99)
            .Const("BattleScienceMaxCount", 10)
            .Const("GiveUpRound", 0)
            .Set(Config.PATH.BATTLE_CONFIG, battleID, new { FinalRound = finalRound, TurnTime = random.Next(3, 8) });
        using var game = new TestBattle(sheets, seed, battleID, users: decks).Ready();
        var rules = new OneLaneReference(twoVersusTwo, finalRound);
        // Zero to two raises for each side separately, so that heroes meet grades too low to
        // place, high enough to place, and high enough to upgrade.
        foreach (GodArea area in game.Battle.GetAllGodAreas())
            for (int raise = random.Next(0, 3); raise > 0; raise--)
                area.DiamondData.UpgradeDiamond();
        // The first-blood gold is paid once in a battle. A breakout during Ready would have used
        // it up, so the flag starts from the events already seen.
        bool firstBlood = game.Seen(BattleEventType.BreakOut).Count > 0;
        bool hitPointsSet = false;

        while (!game.Battle.BattleEnd)
        {
            // Bounds the loop, so that a battle that does not end fails with its seed instead of
            // hanging the run.
            Assert.True(game.Battle.FrameCount < 5_000, $"Seed {seed}: the battle did not end.");
            // Kept from before the step, to notice afterwards that the step changed the round.
            int round = game.Battle.CurrentRound;
            string context = $"seed {seed}, mode {battleID}, frame {game.Battle.FrameCount}, round {round}";
            // Leaves only this pass's events, so that the single end event looked for below comes
            // from this give-up or this step.
            game.Events.Clear();
            if (round <= finalRound)
            {
                // Zero to two acts, and none once the last round is past: new spawns would keep
                // the field from emptying, and the decision waits for that.
                int acts = random.Next(0, 3);
                for (int act = 0; act < acts; act++)
                    Act(game, rules, random, context, ref firstBlood);
                if (round >= 2 && random.Next(0, 400) == 0)
                    FellGods(game, random);
                if (round == finalRound && !hitPointsSet && random.Next(0, 10) == 0)
                {
                    // Done once, in a random frame of the last round, with a separate draw for
                    // each god, so that the decision on hit points meets wins of either side and
                    // draws.
                    hitPointsSet = true;
                    foreach (GodArea area in game.Battle.GetAllGodAreas())
                        area.GodActor.Attri!.Set(AttriType.curHPRate, HitPointRates[random.Next(HitPointRates.Length)]);
                }
            }
            else if (random.Next(0, 4) == 0)
                ClearOne(game);

            // A give-up ends the battle at once, between two steps, for the whole side.
            if (round >= 1 && random.Next(0, 1200) == 0)
            {
                int quitter = rules.Players[random.Next(rules.Players.Length)];
                Assert.True(game.Battle.OnGiveUp(quitter), $"{context}: {quitter} gives up.");
                // Told before BeforeStep, which returns at once when the battle has ended. The
                // step below must then leave the frame count alone, or the EndFrame check fails.
                rules.GiveUp(game.Battle.FrameCount, quitter, GodIDs(game));
            }

            // Read after the acts and before the step, since the decision at the start of a step
            // rests on this state. RoundChanged reuses the values: a round change comes before any
            // actor acts in the step, so they still hold there.
            bool alive = CreatureAlive(game);
            var rates = HitPoints(game);
            var gods = GodIDs(game);
            int frame = game.Battle.FrameCount;
            rules.BeforeStep(frame, round, alive, rates, GodsDead(game), gods);
            game.Step();
            // Creatures that walk through during the step use up the first-blood gold as well.
            firstBlood |= game.Seen(BattleEventType.BreakOut).Count > 0;
            // The frame test leaves out a battle that ended at the start of the step, where the
            // count stays put. With a last round of 3 and an empty field, the change to round 4
            // ends the battle at the new frame count; with a creature alive the end waits for a
            // later BeforeStep and carries the count from before that step.
            if (game.Battle.CurrentRound != round && game.Battle.FrameCount != frame)
                rules.RoundChanged(game.Battle.FrameCount, game.Battle.CurrentRound, alive, rates, gods);

            // Compared after every step, so that an end too early or too late on either side fails
            // in its own frame and not at the finish.
            Assert.True(rules.Ended == game.Battle.BattleEnd, $"{context}: ended {game.Battle.BattleEnd}.");
            if (rules.Ended)
            {
                Assert.Equal(rules.EndFrame, game.Battle.FrameCount);
                // After a draw the reference leaves Winner at 0, and the end event carries
                // MaxCount with god id 0.
                Assert.Equal(rules.Winner, game.Battle.Winner);
                SeenEvent end = Assert.Single(game.Seen(BattleEventType.BattleEnd));
                Assert.Equal([rules.EndEvent.LoseGroup, rules.EndEvent.GodID], end.Args);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ARandomCardHandTakesEachOwnedCardOfTheRecordInItsSlot(int seed)
    {
        var random = new Random(seed);
        // Each deck serves both battles below; only the second battle also gets the hand, so a
        // difference between the two comes from the hand.
        int[][] decks = [Deck(random), Deck(random)];
        int[][] hands = [Hand(random), Hand(random)];
        // Copies of the hands dealt without a recorded hand. They are the base that the recorded
        // cards overwrite, which works only because both battles use the same seed and decks.
        Dictionary<int, int>[] drawn;
        using (
            var plain = new TestBattle(seed: seed, battleID: 3, users: [Roster.Deck(decks[0]), Roster.Deck(decks[1])])
        )
            drawn = [new(plain.Left.BuildCard), new(plain.Right.BuildCard)];

        List<UserData> records = [Roster.Deck(decks[0]), Roster.Deck(decks[1])];
        foreach (var (record, hand) in records.Zip(hands))
            record.hand_card.AddRange(hand);
        using var game = new TestBattle(seed: seed, battleID: 3, users: records);

        foreach (var (index, player) in new[] { game.Left, game.Right }.Index())
        {
            // A card's slot is its position in the record, even when an earlier one is not owned.
            // For a record of A, B, A without B in the deck, slots 1 and 3 take A and slot 2 keeps
            // the drawn card.
            var expected = OneLaneReference.RandomCardHand(drawn[index], hands[index], decks[index].ToHashSet());
            // Sorted by slot, because a dictionary promises no order.
            Assert.Equal(expected.OrderBy(slot => slot.Key), player.BuildCard.OrderBy(slot => slot.Key));
            // The first refresh that reaches this player is the opening hand; its text must
            // describe the hand after the recorded cards went in, not the drawn one.
            SeenEvent sent = game.Seen(BattleEventType.RefreshCard).First(e => e.Receivers.Contains(player.ID));
            Assert.Equal(player.GetBuildCardString(), sent.Text(0));
        }

        // Some of a deck, always with the hero.
        static int[] Deck(Random random) => [.. Roster.Army.Where(_ => random.Next(0, 3) > 0).Take(9).Append(Hero)];

        // Up to eight cards, owned or not, repeats and the hero among them now and then.
        static int[] Hand(Random random) =>
            [
                .. Enumerable
                    .Range(0, random.Next(0, 9))
                    .Select(_ => random.Next(0, 8) == 0 ? Hero : Roster.Army[random.Next(Roster.Army.Length)]),
            ];
    }

    /// <summary>
    /// Where the left player's one creature stands when the last round runs out.
    /// </summary>
    public enum Straggler
    {
        OnTheLane,
        AttackingTheEnemyGod,
        AtHomeByItsOwnGod,
    }

    [Theory]
    [InlineData(1, Straggler.OnTheLane, true)]
    [InlineData(1, Straggler.AttackingTheEnemyGod, true)]
    [InlineData(1, Straggler.AtHomeByItsOwnGod, false)]
    [InlineData(6, Straggler.AttackingTheEnemyGod, true)]
    [InlineData(6, Straggler.AtHomeByItsOwnGod, false)]
    public void OnlyACreatureThatStillFightsPostponesTheLastRoundsDecision(
        int battleID,
        Straggler where,
        bool postpones
    )
    {
        // One short round that is also the last, so the decision falls due as soon as round 2
        // begins.
        using var game = new TestBattle(
            new TestSheets().Set(Config.PATH.BATTLE_CONFIG, battleID, new { FinalRound = 1, TurnTime = 1 }),
            battleID: battleID,
            users: [.. Enumerable.Range(0, battleID == 6 ? 4 : 2).Select(_ => Roster.Deck())]
        ).StepToRound(1);
        BaseLine line = where switch
        {
            Straggler.OnTheLane => game.Lane,
            Straggler.AttackingTheEnemyGod => game.Right.GodArea!,
            _ => game.Left.GodArea!,
        };
        var area = line as GodArea;
        // On the plain lane area is null, the sum becomes null too, and the fallback point is
        // used. In a god area the creature stands three units from the god along x, on the
        // positive side for Left and the negative side for Right.
        Vector3 at =
            area?.GetGodPos() + new Vector3(area?.Group == GroupDef.Left ? 3f : -3f, 0f, 0f)
            ?? new Vector3(-30f, 0f, 0f);
        Actor straggler =
            line.CreateActor(ActorType.Creature, at, game.Left, Roster.Shieldbearer, game.Left.ID, level: 1)
            ?? throw new InvalidOperationException("No room for the straggler.");

        // The extra steps give the decision time to fall, so that a battle still running
        // afterwards was truly held back.
        game.StepUntil(() => game.Battle.CurrentRound > 1).Step(3);

        // A straggler that had died would hold nothing back, and the next check would say nothing
        // about where it stood.
        Assert.False(straggler.Dead);
        Assert.Equal(!postpones, game.Battle.BattleEnd);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void OnlyTheRandomCardPlayerIgnoresItsBannedHeroes(int battleID, bool placed)
    {
        List<UserData> records = [.. Enumerable.Range(0, battleID == 6 ? 4 : 2).Select(_ => Roster.Deck())];
        // Only the first player, who places the hero below, carries the ban.
        records[0].be_banned_hero_list.Add(Hero);
        using var game = new TestBattle(
            new TestSheets().Set(Config.PATH.BATTLE_CONFIG, battleID, new { InitialGlod = 5000 }),
            battleID: battleID,
            users: records
        ).Ready();
        // The raise and the 5000 gold rule out the other grounds for refusal, a low grade and a
        // lack of gold, so the ban alone decides.
        game.Left.GodArea!.DiamondData.UpgradeDiamond();

        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Hero, 4);

        Assert.Equal(placed, game.Seen(BattleEventType.CreateBuilding).Count == 1);
        // The ban gives no tip, so the refused player is told nothing.
        Assert.Empty(game.Seen(BattleEventType.ShowLackTips));
    }

    /// <summary>
    /// Ten equal chances: two each for a kill, magic, a hero and an ordinary building, one each for
    /// a breakout and a science.
    /// </summary>
    private static void Act(TestBattle game, OneLaneReference rules, Random random, string context, ref bool firstBlood)
    {
        int[] players = rules.Players;
        int actor = players[random.Next(players.Length)];
        GroupDef side = OneLaneReference.Side(actor);
        switch (random.Next(0, 10))
        {
            case 0 or 1:
                Kill(game, rules, random, actor, context);
                break;
            case 2:
                Breakout(game, rules, actor, context, ref firstBlood);
                break;
            case 3 or 4:
                // The whole side buys in one frame, the same magic now and then.
                int magic = Spells[random.Next(Spells.Length)];
                foreach (int buyer in Buyers(rules, random, side))
                    BuyMagic(
                        game,
                        rules,
                        buyer,
                        random.Next(0, 2) == 0 ? magic : Spells[random.Next(3)],
                        random,
                        context
                    );
                break;
            case 5:
                int science = Sciences[random.Next(Sciences.Length)];
                foreach (int buyer in Buyers(rules, random, side))
                    BuyScience(game, rules, buyer, science, context);
                break;
            case 6 or 7:
                // Places run from 1 to 22. Buyers share this one a third of the time, so that
                // teammates also compete for the same place.
                int place = random.Next(1, 23);
                foreach (int builder in Buyers(rules, random, side))
                    PlaceHero(
                        game,
                        rules,
                        builder,
                        random.Next(0, 3) == 0 ? place : random.Next(1, 23),
                        random,
                        context
                    );
                break;
            default:
                Build(game, rules, actor, random.Next(1, 23), context);
                break;
        }
    }

    /// <summary>
    /// Who acts, and in what order, within one frame. For the team 10 and 12 the result is 10
    /// alone, 12 alone, both in order, or 12, 10, 10, whose repeat tests a player's second attempt.
    /// With one seat a side the last form is the same player twice.
    /// </summary>
    private static IEnumerable<int> Buyers(OneLaneReference rules, Random random, GroupDef side)
    {
        int[] team = rules.Team(side);
        return random.Next(0, 3) switch
        {
            0 => [team[0]],
            1 => [team[^1]],
            _ => random.Next(0, 2) == 0 ? team : [.. team.Reverse(), team[0]],
        };
    }

    private static void Kill(TestBattle game, OneLaneReference rules, Random random, int killerID, string context)
    {
        Player killer = game.Battle.GetPlayer(killerID)!;
        int[] enemies = rules.Team(OneLaneReference.Enemy(killer.MyGroup));
        Player victim = game.Battle.GetPlayer(enemies[random.Next(enemies.Length)])!;
        int bodyRow = Roster.Army[random.Next(Roster.Army.Length)];
        float rate = Rates[random.Next(Rates.Length)];
        Actor body = game.Spawn(victim, bodyRow, x: random.Next(-8, 9), z: random.Next(-3, 4));
        Actor hand = game.Spawn(killer, Roster.Footman, x: random.Next(-8, 9), z: random.Next(-3, 4));
        // Cut to a whole number before it is shared. A body worth 15 at rate 0.5 gives 7: a lone
        // killer gets 7, while two teammates get 4 each, as the odd coin is rounded up for both.
        int gold = (int)(BuildingConfig.Instance.Require(bodyRow).KilledGold * rate);
        var before = Gold(game, rules);
        int killGold = killer.TotalKillGold;

        game.Battle.OnActorKilledReward(hand, body, rate);

        AssertGold(game, rules, before, rules.Shares(killer.MyGroup, killerID, gold), $"{context}: kill worth {gold}");
        // The killer's own total grows by the whole amount, not by the share, also in
        // two-versus-two.
        Assert.Equal(killGold + Math.Max(gold, 0), killer.TotalKillGold);
    }

    private static void Breakout(
        TestBattle game,
        OneLaneReference rules,
        int playerID,
        string context,
        ref bool firstBlood
    )
    {
        Player player = game.Battle.GetPlayer(playerID)!;
        Actor runner = game.Spawn(player, Roster.Footman);
        var before = Gold(game, rules);
        int firstBloodGold = BattleConfig.Instance.Require(game.Battle.BattleID).FirstBloodGold;
        game.Events.Clear();

        game.Battle.onActorBreakout(runner);

        // The amount is taken from the event, so this checks how the money is divided and not how
        // much a breakout is worth.
        int money = Assert.Single(game.Seen(BattleEventType.BreakOut))[3];
        Dictionary<int, int> expected = rules.Shares(player.MyGroup, playerID, money);
        // First-blood gold is not shared: it goes whole to the runner's owner on top of the share.
        // A breakout worth 5 gives each of two teammates 3, and the owner the bonus as well.
        if (!firstBlood)
            expected[playerID] += firstBloodGold;
        firstBlood = true;
        AssertGold(game, rules, before, expected, $"{context}: breakout worth {money}");
    }

    private static void BuyMagic(
        TestBattle game,
        OneLaneReference rules,
        int buyer,
        int magic,
        Random random,
        string context
    )
    {
        Player player = game.Battle.GetPlayer(buyer)!;
        // ChangeMyGold takes a difference, so this sets the purse to exactly 5000 and keeps a lack
        // of gold from being the reason for a refusal.
        player.ChangeMyGold(5000 - player.MyGold, eGoldChange.Guide);
        MagicIndexDef slot = Slots[random.Next(Slots.Length)];
        game.Events.Clear();

        game.Send(buyer, eFightEvent.BuyMagic, magic, (int)slot);

        // Asked before the reference records this purchase; afterwards a first purchase would look
        // like a repeat too. In two-versus-two a repeat is refused, so the logged case arises only
        // with one player a side.
        bool repeat = rules.Holds(buyer, magic);
        var outcome = rules.BuyMagic(buyer, magic, (int)slot);
        // A second purchase of one magic by one player is allowed, and logged.
        Assert.Equal(
            outcome == OneLaneReference.Purchase.Bought && repeat
                ? [$"player own magic!player id={buyer} magicID={magic}"]
                : [],
            game.Log.TakeErrors()
        );
        var bought = game.Seen(BattleEventType.BuyMagic).Select(e => (e[0], e[1], e[2]));
        Assert.True(
            outcome == OneLaneReference.Purchase.Bought
                ? bought.SequenceEqual([(buyer, (int)slot, magic)])
                : !bought.Any(),
            $"{context}: {buyer} buys {magic} into {slot}, expected {outcome}."
        );
        // Only a taken slot gives a tip. A magic that the side already holds is refused without
        // one, and that check comes before the slot's.
        AssertTips(
            game,
            buyer,
            outcome == OneLaneReference.Purchase.SlotTaken ? [ResouceLackType.IndexError] : [],
            context
        );
    }

    private static void BuyScience(TestBattle game, OneLaneReference rules, int buyer, int science, string context)
    {
        game.Events.Clear();
        game.Send(buyer, eFightEvent.BuyScience, science);

        var outcome = rules.BuyScience(buyer, science);
        bool bought = game.Seen(BattleEventType.BuyScience).Any(e => e[0] == buyer && e[1] == science);
        Assert.True(
            outcome == OneLaneReference.Purchase.Bought == bought,
            $"{context}: {buyer} researches {science}, expected {outcome}."
        );
        // With one player a side a repeat gives the IsHad tip. In two-versus-two the side's check
        // comes first, so buyers 12, 10, 10 give one purchase and two silent refusals.
        AssertTips(game, buyer, outcome == OneLaneReference.Purchase.IsHad ? [ResouceLackType.IsHad] : [], context);
    }

    private static void PlaceHero(
        TestBattle game,
        OneLaneReference rules,
        int builder,
        int place,
        Random random,
        string context
    )
    {
        Player player = game.Battle.GetPlayer(builder)!;
        int heroCost = BuildingConfig.Instance.Require(Hero).GoldCost;
        int upgradeCost = BuildingConfig.Instance.Require(Hero + 1).GoldCost;
        // Both sides of each price limit. With a hero at 200 and an upgrade at 300 these are 199,
        // 200, 499 and 500: on grade 3 in two-versus-two, a first hero on a free place is refused,
        // placed, placed, and placed with its upgrade.
        int[] golds = [heroCost - 1, heroCost, heroCost + upgradeCost - 1, heroCost + upgradeCost, 3000];
        player.ChangeMyGold(golds[random.Next(golds.Length)] - player.MyGold, eGoldChange.Guide);
        // Gold and grade are read before the command, because the reference judges by what the
        // player had when sending it.
        int gold = player.MyGold;
        int grade = player.GodArea!.DiamondData.Grade;
        game.Events.Clear();

        game.Send(builder, eFightEvent.CreateBuilding, Hero, place);

        var outcome = rules.PlaceHero(builder, place, grade, gold, heroCost, upgradeCost);
        string what =
            $"{context}: {builder} places the hero at {place} on grade {grade} with {gold}, expected {outcome}";
        bool placed =
            outcome
            is OneLaneReference.HeroOutcome.Placed
                or OneLaneReference.HeroOutcome.PlacedAndUpgraded
                or OneLaneReference.HeroOutcome.PlacedUpgradeLacksGold;
        bool upgraded = outcome == OneLaneReference.HeroOutcome.PlacedAndUpgraded;
        Assert.True(placed == game.Seen(BattleEventType.CreateBuilding).Any(), what);
        Assert.True(
            upgraded
                ? game.Seen(BattleEventType.UpgradeBuilding)
                    .Select(e => (e[0], e[1], e[2]))
                    .SequenceEqual([(place, Hero + 1, builder)])
                : game.Seen(BattleEventType.UpgradeBuilding).Count == 0,
            what
        );
        Assert.True(
            gold - (placed ? heroCost : 0) - (upgraded ? upgradeCost : 0) == player.MyGold,
            $"{what}: gold {player.MyGold}."
        );
        // PlacedUpgradeLacksGold places the hero and still gives the gold tip, for the upgrade
        // that failed. A refusal for the grade or for a second hero gives none.
        AssertTips(
            game,
            builder,
            outcome switch
            {
                OneLaneReference.HeroOutcome.LackGold or OneLaneReference.HeroOutcome.PlacedUpgradeLacksGold =>
                [
                    ResouceLackType.LackGold,
                ],
                OneLaneReference.HeroOutcome.PlaceTaken => [ResouceLackType.PosError],
                _ => [],
            },
            what
        );
    }

    private static void Build(TestBattle game, OneLaneReference rules, int builder, int place, string context)
    {
        Player player = game.Battle.GetPlayer(builder)!;
        int cost = BuildingConfig.Instance.Require(Roster.Footman).GoldCost;
        // The purse is left as the battle made it, so a lack of gold can occur here. The reference
        // tests gold first and then marks the place as taken only if it suffices; heroes and
        // ordinary buildings use up the same places.
        int gold = player.MyGold;
        game.Events.Clear();

        game.Send(builder, eFightEvent.CreateBuilding, Roster.Footman, place);

        bool placed = rules.Build(builder, place, gold, cost);
        Assert.True(
            placed == game.Seen(BattleEventType.CreateBuilding).Any(),
            $"{context}: {builder} builds at {place}."
        );
        Assert.Equal(gold - (placed ? cost : 0), player.MyGold);
    }

    // One god, the other, or both at once, brought down between two steps.
    private static void FellGods(TestBattle game, Random random)
    {
        var areas = game.Battle.GetAllGodAreas();
        // 0 fells the first god, 1 the second and 2 both, which must end in a draw. It runs before
        // the loop reads GodsDead, so the reference sees the fall in the same pass.
        int which = random.Next(0, 3);
        foreach (var (index, area) in areas.Index())
            if (which == 2 || which == index)
                area.GodActor.OnActorDeadEvent(area.GodActor);
    }

    // After the last round the field is cleared a creature at a time, so that the decision comes at last.
    private static void ClearOne(TestBattle game)
    {
        // With no creature left this is null and the call does nothing.
        Actor? creature = Creatures(game).FirstOrDefault();
        creature?.OnActorDeadEvent(creature);
    }

    // Living creatures that count: all of them on the lane, and in a god area only the other side's.
    private static IEnumerable<Actor> Creatures(TestBattle game)
    {
        // A side's own creatures in its own god area are left out, or a defender at home would
        // hold back the reference's decision where the game makes it.
        foreach (BaseLine line in game.Battle.GetAllLines())
        foreach (GroupDef group in (GroupDef[])[GroupDef.Left, GroupDef.Right])
            if (line is not GodArea area || area.Group != group)
                foreach (Actor actor in line.GetActors(group))
                    if (actor is { ActorType: ActorType.Creature, Dead: false })
                        yield return actor;
    }

    private static bool CreatureAlive(TestBattle game) => Creatures(game).Any();

    private static (float, float) HitPoints(TestBattle game) =>
        (
            game.Battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!.GetGodHP(),
            game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GetGodHP()
        );

    private static (bool, bool) GodsDead(TestBattle game) =>
        (
            game.Battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!.GodIsDead(),
            game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GodIsDead()
        );

    private static (int, int) GodIDs(TestBattle game) =>
        (
            game.Battle.GetGodArea(GroupDef.Left, MapType.CenterMap)!.GodID,
            game.Battle.GetGodArea(GroupDef.Right, MapType.CenterMap)!.GodID
        );

    private static Dictionary<int, int> Gold(TestBattle game, OneLaneReference rules) =>
        rules.Players.ToDictionary(id => id, id => game.Battle.GetPlayer(id)!.MyGold);

    private static void AssertGold(
        TestBattle game,
        OneLaneReference rules,
        Dictionary<int, int> before,
        Dictionary<int, int> changes,
        string context
    )
    {
        // Covers all players, with a change of 0 for those who earn nothing, so gold that reaches
        // the wrong side fails as well.
        var expected = rules.Players.Select(id => before[id] + changes[id]);
        var actual = rules.Players.Select(id => game.Battle.GetPlayer(id)!.MyGold);
        Assert.True(
            expected.SequenceEqual(actual),
            $"{context}: gold {string.Join(",", actual)}, expected {string.Join(",", expected)}."
        );
    }

    private static void AssertTips(TestBattle game, int playerID, ResouceLackType[] expected, string context)
    {
        // Only tips that reach this player count, and they must match in number and order. Callers
        // clear the events before sending, or an earlier buyer's tips could be mixed in.
        var tips = game.Seen(BattleEventType.ShowLackTips)
            .Where(e => e.Receivers.Contains(playerID))
            .Select(e => (ResouceLackType)e[0]);
        Assert.True(expected.SequenceEqual(tips), $"{context}: tips {string.Join(",", tips)}.");
    }
}
