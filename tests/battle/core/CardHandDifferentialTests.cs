/*
 * Runs a real Player and the CardHandReference side by side through the same random steps, once
 * for each of 40 seeds. The player rolls from the shared CommonDef.Random, which is replaced by a
 * Dice seeded like the reference's own. As long as both ask for the same ranges they get the same
 * numbers, so the first different roll or choice shows up in the next Compare.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random decks, refresh tables and preview sizes; then refreshes and change attempts, each answered by a
/// player of the battle and by <see cref="CardHandReference"/>, fed the same numbers. Hand, preview, the ranges
/// asked of the random source and the change's outcome must agree after every step.
/// </summary>
public sealed class CardHandDifferentialTests
{
    [Fact]
    public void TheHandAgreesWithAPlainReadingOfItsRules()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var random = new Random(seed);
            // Every level of every card is a row of its kind, so a deck may hold up to 33 cards.
            int[] pool = [.. Roster.Army.SelectMany(card => new[] { card, card + 1, card + 2 })];
            int[] army =
            [
                .. pool.OrderBy(_ => random.Next()).Take(random.Next(6, random.Next(2) == 0 ? 12 : pool.Length + 1)),
            ];
            int[] deck = random.Next(2) == 0 ? [.. army, Roster.StormKnight] : army;
            // The three ranges, 6–8, 9–12 and 13–24, do not overlap, so the thresholds always
            // ascend, as the reference's search from the top down needs.
            int[] thresholds = [6 + random.Next(0, 3), 9 + random.Next(0, 4), 13 + random.Next(0, 12)];
            int[] kept = [random.Next(0, 5), random.Next(0, 5), random.Next(0, 5)];
            var sheets = new TestSheets()
                .Const("BeiZhanCardNum", [.. thresholds.Select(v => (float)v)])
                .Const("BeiZhanCardKeepNum", [.. kept.Select(v => (float)v)]);
            Dictionary<int, (int[] Location, int[] Chance)> rows = [];
            for (int slot = 1; slot <= 6; slot++)
            {
                int[] kinds = [.. new[] { 1, 2, 3, 4 }.OrderBy(_ => random.Next())];
                // A chance of 100 always hits, as rolls end at 99; lower ones let a slot fall
                // through to its next kind.
                int[] chance = [.. Enumerable.Range(0, 4).Select(_ => random.Next(4) == 0 ? 100 : random.Next(0, 101))];
                rows[slot] = (kinds, chance);
                sheets.Set(Config.PATH.BUILDINGREFRESH_CONFIG, slot, new { Location = kinds, Chance = chance });
            }
            using var game = new TestBattle(sheets, seed);
            // A player made by hand gets its first deal in Init, after the dice are in place, so
            // its rolls are recorded from the very first.
            var player = new Player(GroupDef.Left, TestBattle.LeftID, game.Lane);
            var ours = new CardHandReference.Dice(seed);
            var theirs = new CardHandReference.Dice(seed);
            CommonDef.Random = ours;
            try
            {
                player.Init(Roster.Deck(deck));
                var reference = new CardHandReference(
                    deck,
                    card => BuildingConfig.Instance.Require(card).PoBuild,
                    slot => rows[slot],
                    (thresholds, kept),
                    theirs
                );
                string context = $"seed {seed}, deck of {army.Length}";
                Compare(context + ", first deal");

                for (int step = 0; step < 16; step++)
                {
                    if (random.Next(4) == 0)
                    {
                        // Eight bits for six slots: the top two must be ignored, and 0 is a change
                        // of no slot.
                        int bits = random.Next(0, 256);
                        bool expected = reference.Change(bits);
                        // ChangeFlag stays set after the one change, so its value from before
                        // tells whether this call made the change.
                        bool changed = player.ChangeFlag;
                        player.onChangeCard(bits);
                        Assert.Equal(expected, player.ChangeFlag && !changed);
                        Compare($"{context}, change {bits} at step {step}");
                    }
                    else
                    {
                        reference.Refresh();
                        // Lifts the wait for the round and the cooldown, which would otherwise
                        // refuse the refresh.
                        player.ClearRefreshFrame();
                        Assert.True(player.onRefreshCard());
                        Compare($"{context}, refresh at step {step}");
                    }
                }

                void Compare(string where)
                {
                    Assert.True(
                        (reference.HandString, reference.PreviewString)
                            == (player.GetBuildCardString(), player.GetNextCardString()),
                        $"{where}: hand {reference.HandString} / {player.GetBuildCardString()}, preview {reference.PreviewString} / {player.GetNextCardString()}"
                    );
                    // The lists grow from the first deal on, so this compares the number and order
                    // of the rolls too.
                    Assert.Equal(theirs.Ranges, ours.Ranges);
                    Assert.All(
                        deck,
                        card => Assert.Equal(reference.Hand.ContainsValue(card), player.HasBuildCard(card))
                    );
                    Assert.Equal(reference.ChangeNum, player.GetChangeNum());
                }
            }
            finally
            {
                // The random source is shared, so it must be replaced even when a comparison
                // fails.
                CommonDef.Seed(seed);
            }
        }
    }
}
