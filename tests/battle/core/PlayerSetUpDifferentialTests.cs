/*
 * Checks a battle's player set-up against a second implementation by running both on the same
 * records and the same dice. Three tests feed Compare: seeded random records for each row of
 * Modes, hand-made odd records, and a list with one record too many. Compare sets up a battle, has
 * PlayerSetUpReference work out the same seats and events, and then checks seat IDs, seats, events
 * and logged errors in that order. It swaps the static clock and random source that the battle
 * reads, so it must put the clock back before the next test runs. Records builds the random input,
 * and SeatComparer turns a mismatch into a readable failure.
 */
using System.Reflection;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random start records for every player-versus-player mode, one to three lanes and two to six seats: random
/// decks with skins, duplicates and unknown cards, levels out of every range, magic, sciences, fight buffs, magic
/// effects, hero talents, banned heroes, season themes and absent gods. Each battle is set up, and every seat is
/// compared field by field with <see cref="PlayerSetUpReference"/>, fed the same numbers, and so are the set-up's
/// card and gold events and the errors it logs.
/// </summary>
public sealed class PlayerSetUpDifferentialTests
{
    /// <summary>
    /// An id used where a row should be missing: it is drawn as a skin, science, fight buff, talent
    /// hero, banned hero or hand card.
    /// </summary>
    private const int UnknownRow = 987_654;

    /// <summary>
    /// Made is null where the battle ID alone is enough for InitBattle. ID 9 stands in two rows, so
    /// the three-lane one hands over a ready ThreeDiamondBattle. A lookup by ID finds the first row
    /// only.
    /// </summary>
    private static readonly (
        string Name,
        int BattleID,
        PlayerSetUpReference.Layout Layout,
        Func<BaseBattle>? Made
    )[] Modes =
    [
        ("one against one", 1, PlayerSetUpReference.OneLane, null),
        ("random cards", 3, PlayerSetUpReference.RandomCards, null),
        ("sports", 4, PlayerSetUpReference.OneLane, null),
        ("chosen cards", 5, PlayerSetUpReference.OneLane, null),
        ("blood arena", 7, PlayerSetUpReference.OneLane, null),
        ("two against two", 6, PlayerSetUpReference.TwoAgainstTwo, null),
        ("three lanes", Mode.ThreeLanesID, PlayerSetUpReference.ThreeLanes, null),
        ("one-lane diamond", 9, PlayerSetUpReference.OneLane, null),
        ("three-lane diamond", 9, PlayerSetUpReference.ThreeLanes, () => new ThreeDiamondBattle()),
    ];

    [Fact]
    public void EverySeatIsSetUpAsItsRecordSays()
    {
        foreach (var (name, battleID, layout, made) in Modes)
        {
            // The seed fixes the records and the dice, so the name and seed in a failure message
            // are enough to repeat it. Seed 2 of battle 6 draws its records from Random(68).
            for (int seed = 1; seed <= 40; seed++)
                Compare(
                    $"{name}, seed {seed}",
                    battleID,
                    layout,
                    made,
                    Records(new Random(seed * 31 + battleID), layout),
                    seed
                );
        }
    }

    /// <summary>
    /// Only the names go to the test runner; the test looks up the edit by name, so a new entry in
    /// OddRecords becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Odd => [.. OddRecords.Keys];

    /// <summary>
    /// Each entry edits the two plain decks in place before the set-up. The 300-card deck goes past
    /// 255, the most that one byte holds.
    /// </summary>
    private static readonly Dictionary<string, Action<List<UserData>>> OddRecords = new()
    {
        // The card counts travel as bytes.
        ["a deck of 300 cards"] = records =>
            records[0]
                .building_list.AddRange(
                    Enumerable.Range(0, 300).Select(i => Card(Roster.Army[i % Roster.Army.Length], 1 + i % 3))
                ),
        ["magic at levels 9, 10, 100, 0 and -1, and an id too long"] = records =>
            records[1]
                .magic_list.AddRange([
                    new() { id = 291, m_level = 9 },
                    new() { id = 291, m_level = 10 },
                    new() { id = 201, m_level = 100 },
                    new() { id = 202, m_level = 0 },
                    new() { id = 203, m_level = -1 },
                    new() { id = 99_999_999, m_level = 1 },
                ]),
        ["a banned id that is a skin, not a record's id"] = records =>
        {
            // The card's id and its skin differ here, so the ban list below can name each of them,
            // together with a 0.
            records[0].building_list.Add(Card(Roster.StormKnight, 2, skin: Roster.StormKnight + 1));
            records[0].be_banned_hero_list.AddRange([Roster.StormKnight + 1, Roster.StormKnight, 0]);
        },
        ["one skin twice at two levels"] = records =>
            records[0].building_list.AddRange([Card(Roster.Ogre, 3), Card(Roster.Ogre, 7)]),
        ["a god at a negative level"] = records => records[1].king_data = new king_message { level = -4 },
        ["a season theme of -5 with only zeros for sciences"] = records =>
        {
            // Of the two theme complaints, ExpectedErrors gives only the first here: the theme is
            // below zero, but no science id is above zero.
            records[0].season_theme_id = -5;
            records[0].science_theme_list.AddRange([0, 0]);
        },
        ["a season theme of -5 with a science"] = records =>
        {
            // The single id above zero adds the second complaint to the first, in that order; the
            // 0 beside it does not count.
            records[0].season_theme_id = -5;
            records[0].science_theme_list.AddRange([0, 50006]);
        },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void AnOddRecordIsSetUpAsItSays(string odd)
    {
        List<UserData> records = [Roster.Deck(), Roster.Deck()];
        OddRecords[odd](records);

        Compare(odd, TestBattle.Duel, PlayerSetUpReference.OneLane, null, records, seed: 3);
    }

    /// <summary>A lane takes its records two by two; a record left over seats nobody.</summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(6, 5)]
    [InlineData(Mode.ThreeLanesID, 7)]
    public void ARecordBeyondTheSeatsSeatsNobody(int battleID, int count)
    {
        var (_, _, layout, made) = Modes.First(mode => mode.BattleID == battleID);
        // The count serves as seed and label only. Records makes one record for each seat of the
        // layout, and the next line adds the one left over, so a one-lane layout ends with 3.
        List<UserData> records = Records(new Random(count), layout);
        records.Add(Roster.Deck(Roster.Wyvern));

        Compare($"{count} records", battleID, layout, made, records, seed: 5);
    }

    /// <summary>
    /// A skin of 0 means the card wears its own id, so Card(Roster.Ogre, 3) has Roster.Ogre in both
    /// fields.
    /// </summary>
    private static building_messgage Card(int id, int level, int skin = 0) =>
        new()
        {
            id = id,
            m_cur_skin = skin == 0 ? id : skin,
            m_level = level,
        };

    internal static void Compare(
        string context,
        int battleID,
        PlayerSetUpReference.Layout layout,
        Func<BaseBattle>? made,
        List<UserData> records,
        int seed
    )
    {
        new TestSheets().Install();
        // Two dice with one seed, one for each side. They agree only while both sides draw in the
        // same order, so an extra or missing draw on one side can show up as a difference in a
        // later, unrelated field.
        var theirs = new CardHandReference.Dice(seed);
        var ours = new CardHandReference.Dice(seed);
        // The clock is static and outlives this call, so the real one is kept for the finally
        // block. Under the fixed clock the time of the run cannot change a result.
        Func<double> realClock = Utils.WallClock;
        Utils.WallClock = () => 1e9;
        CommonDef.Random = ours;
        using var log = new LogWatch();
        try
        {
            var holder = new BattleManager.Battle();
            holder.InitBattle(battleID, records, fightID: 0, fight_type: 1, isAIBattle: false, made?.Invoke());
            BaseBattle battle = holder.BattleManage;
            // A god's level beyond its table is the god's own complaint, not the set-up's.
            List<string> errors =
            [
                .. log.TakeErrors().Where(error => error.StartsWith("InitTheme", StringComparison.Ordinal)),
            ];
            // The events are decoded into a list of their own before the battle's store is cleared
            // on the next line; the other order would leave nothing to compare.
            List<SeenEvent> sent = [.. battle.SyncSystem.GetBattleEvents().Select(e => SeenEvent.Decode(e))];
            battle.SyncSystem.ClearBattleEvent();

            // The starting gold is read from the config and passed to the reference, so the
            // comparison covers how the gold is handed out, not whether the config's figure is
            // right.
            int gold = BattleConfig.Instance.Require(battleID).InitialGlod;
            var (seats, events) = PlayerSetUpReference.SetUp(layout, records, gold, theirs);

            // Both sides are sorted, so the seating order is not compared. This check comes first
            // because the loop below takes it for granted that GetPlayer finds each expected ID.
            Assert.Equal(seats.Select(seat => seat.ID).Order(), battle.SeatedPlayers.Select(p => p.ID).Order());
            foreach (PlayerSetUpReference.Seat seat in seats)
                Assert.Equal(seat, Observe(battle.GetPlayer(seat.ID)!, seat), new SeatComparer(context));

            // Other event types that the set-up sends are filtered out below and are not compared.
            BattleEventType[] setUp =
            [
                BattleEventType.ChangeCardNum,
                BattleEventType.RefreshCard,
                BattleEventType.NextCard,
                BattleEventType.GoldChange,
            ];
            List<PlayerSetUpReference.Sent> seen =
            [
                .. sent.Where(e => setUp.Contains(e.Type))
                    .Select(e => new PlayerSetUpReference.Sent(e.Type, Single(e.Receivers), string.Join(", ", e.Args))),
            ];
            // The order and number of events must match too, not just their contents.
            Assert.True(
                events.SequenceEqual(seen),
                $"{context}: events\n{string.Join("\n", events)}\n--- ours\n{string.Join("\n", seen)}"
            );
            Assert.True(
                ExpectedErrors(layout, records).SequenceEqual(errors),
                $"{context}: errors {string.Join(" / ", errors)}"
            );
        }
        finally
        {
            // This runs after a failed assertion as well, so one bad seed does not leave later
            // tests on the fixed clock.
            Utils.WallClock = realClock;
            CommonDef.Seed(seed);
        }

        // An event with no receiver or several is shown as receiver -1, so it cannot pass for one
        // sent to a single seat.
        static int Single(IReadOnlyList<int> receivers) => receivers is [int only] ? only : -1;
    }

    /// <summary>The season theme's two complaints, seat by seat.</summary>
    private static IEnumerable<string> ExpectedErrors(PlayerSetUpReference.Layout layout, List<UserData> records)
    {
        if (!layout.SeasonThemes)
            yield break;
        foreach (var (_, first, pairs) in layout.Lanes)
        {
            // A lane starts at its first record and takes two for each pair: first 2 with one pair
            // means records 2 and 3. Records outside the lanes add no expected error.
            foreach (UserData record in records.Skip(first).Take(2 * pairs))
            {
                if (record.season_theme_id < 0)
                    yield return "InitThemeMagic _seasonThemeID<=0";
                // A theme of 0 is enough here, unlike in the check above: theme 0 with science
                // 50006 gives this complaint alone, and theme -5 gives both.
                if (record.science_theme_list.Exists(id => id > 0) && record.season_theme_id <= 0)
                    yield return "InitThemeScience _seasonThemeID<=0";
            }
        }
    }

    /// <summary>The same fields read off a seated player; hand and preview as the strings it sends.</summary>
    private static PlayerSetUpReference.Seat Observe(Player player, PlayerSetUpReference.Seat expected) =>
        new(
            player.ID,
            player.MyGroup,
            player.Line.LineID,
            player.MyGold,
            player.GodLevel,
            player.DiamondID,
            [.. player.BuildLis],
            [.. player.BuildLevelList.Select(level => (level.Key, level.Value))],
            player.ArmyNum,
            [.. player.BuildCard.Where(slot => slot.Key > 6).OrderBy(slot => slot.Key).Select(slot => slot.Value)],
            [.. Field<HashSet<int>>(player, "_unlockBranch").Order()],
            [.. Field<List<int>>(player, "_magicList")],
            [.. Field<List<int>>(player, "_allScienceList")],
            [.. player.AllFightBuffList],
            [.. Field<Dictionary<int, int>>(player, "_magicEffectList").Select(e => (e.Key, e.Value))],
            [
                .. Field<List<Talent>>(player, "_heroTalentList")
                    .Select(t => (t.HeroID, t.HeroStep, t.TalentID, t.TalentStatus)),
            ],
            [.. Field<HashSet<int>>(player, "_beBannedHeroList").Order()],
            player.SeasonThemeID,
            [.. Field<HashSet<int>>(player, "_scienceThemeList").Order()],
            player.GetBuildCardString(),
            player.GetNextCardString()
        );

    /// <summary>A player's own collection that no operation lists whole.</summary>
    private static T Field<T>(Player player, string name)
    {
        // GetField does not return a base class's private fields when asked on a derived type, so
        // the search climbs the base types one at a time.
        for (Type? type = player.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } field)
                return (T)field.GetValue(player)!;
        }
        // The names are plain strings, so renaming a field in Player still compiles and fails only
        // here, when the test runs.
        throw new MissingFieldException(nameof(Player), name);
    }

    /// <summary>Compares seats field by field and names the first field that differs.</summary>
    private sealed class SeatComparer(string context) : IEqualityComparer<PlayerSetUpReference.Seat>
    {
        public bool Equals(PlayerSetUpReference.Seat? expected, PlayerSetUpReference.Seat? actual)
        {
            // Properties are found by reflection, so one added to the reference seat is compared
            // without a change here. A difference fails the test on the spot; false is never
            // returned.
            foreach (PropertyInfo property in typeof(PlayerSetUpReference.Seat).GetProperties())
            {
                object? want = property.GetValue(expected),
                    got = property.GetValue(actual);
                string wantText = Text(want),
                    gotText = Text(got);
                if (wantText != gotText)
                    Assert.Fail($"{context}, seat {expected?.ID}: {property.Name} is {gotText}, not {wantText}");
            }
            return true;
        }

        public int GetHashCode(PlayerSetUpReference.Seat seat) => seat.ID;

        /// <summary>
        /// Lists compare by their contents in order, as text such as "[3, 5]", since two separate
        /// lists are not equal as objects. Strings are sequences too and are kept out so that they
        /// stay whole. Sets must be sorted before they get here, as Observe does.
        /// </summary>
        private static string Text(object? value) =>
            value is System.Collections.IEnumerable list and not string
                ? "[" + string.Join(", ", list.Cast<object>()) + "]"
                : $"{value}";
    }

    internal static List<UserData> Records(Random random, PlayerSetUpReference.Layout layout)
    {
        int count = layout.Lanes.Sum(lane => 2 * lane.Pairs);
        List<UserData> records = [];
        for (int seat = 0; seat < count; seat++)
            records.Add(Record(random, records));
        // The three-lane roles: one of each on each side, in any order of lanes.
        if (count == 6)
        {
            // Random sort keys shuffle the roles. Seats 0 and 1 then share the first role, 2 and 3
            // the second, 4 and 5 the third.
            int[] roles = [.. new[] { 1, 2, 3 }.OrderBy(_ => random.Next())];
            for (int seat = 0; seat < 6; seat++)
                records[seat].player_type = roles[seat / 2];
        }
        return records;
    }

    private static UserData Record(Random random, List<UserData> earlier)
    {
        // About one seat in twelve reuses an earlier record. It is the same object, not a copy, so
        // a change made through one seat shows in the other.
        if (earlier.Count > 0 && random.Next(12) == 0)
            return earlier[random.Next(earlier.Count)];

        // The draws run in a fixed order from one Random, so adding, removing or moving one
        // changes what every seed produces after it.
        var record = new UserData
        {
            king_data =
                random.Next(6) == 0 ? null : new king_message { id = random.Next(0, 3), level = random.Next(0, 12) },
            season_theme_id = Pick(random, -5, -1, 0, 0, 1, 2, 7),
        };
        int[] army = [.. Roster.Army];
        // A quarter of the decks have 0 to 39 cards, so empty and very large ones occur; the
        // others have 6 to 13. Upper bounds of Next are exclusive.
        int cards = random.Next(4) == 0 ? random.Next(0, 40) : random.Next(6, 14);
        for (int i = 0; i < cards; i++)
        {
            // The talents and bans drawn further down name Roster.StormKnight, so one card in
            // eight is fixed to it and they often meet a card in the deck.
            int baseCard = random.Next(8) == 0 ? Roster.StormKnight : army[random.Next(army.Length)];
            int skin = random.Next(10) switch
            {
                0 => UnknownRow,
                1 or 2 => baseCard + 1,
                _ => baseCard,
            };
            var card = new building_messgage
            {
                id = baseCard,
                m_cur_skin = skin,
                m_level = random.Next(10) == 0 ? Pick(random, 0, -3, 100, 1000) : random.Next(1, 13),
            };
            // One or two branch ids, from one below the card's id to two above it, so some may not
            // belong to the card.
            if (random.Next(4) == 0)
                card.m_unlock_branches.AddRange([
                    .. Enumerable.Range(0, random.Next(1, 3)).Select(_ => baseCard + random.Next(-1, 3)),
                ]);
            record.building_list.Add(card);
        }
        // The count is drawn once, in the loop's initialiser, and then counted down; as a loop
        // condition it would be drawn again on each pass.
        for (int i = random.Next(0, 5); i > 0; i--)
        {
            record.magic_list.Add(
                new()
                {
                    id = Pick(random, 201, 202, 203, 291, 292, 293, 9876),
                    m_level = random.Next(8) == 0 ? Pick(random, 0, 9, 10, 99) : random.Next(1, 13),
                    m_cur_num = random.Next(0, 3),
                }
            );
        }
        for (int i = random.Next(0, 4); i > 0; i--)
            record.science_list.Add(Pick(random, 50001, 50002, 50006, 50006, UnknownRow, 0));
        for (int i = random.Next(0, 3); i > 0; i--)
            record.fight_buff.Add(Pick(random, 3130101, 300002, UnknownRow, 0, -1));
        for (int i = random.Next(0, 4); i > 0; i--)
            record.magic_effect_list.Add(new() { id = Pick(random, 201, 202, 291, 0), level = random.Next(-1, 6) });
        for (int i = random.Next(0, 5); i > 0; i--)
        {
            record.hero_talent_list.Add(
                new()
                {
                    hero_id = Pick(random, Roster.StormKnight, Roster.StormKnight + 1, UnknownRow),
                    hero_step = random.Next(1, 3),
                    talent_id = random.Next(1, 4),
                    talent_status = random.Next(0, 3),
                }
            );
        }
        for (int i = random.Next(0, 3); i > 0; i--)
            record.be_banned_hero_list.Add(Pick(random, Roster.StormKnight, Roster.Footman, UnknownRow, 0, -1));
        // Zero and negative ids are mixed in because only ids above zero count towards the science
        // complaint in ExpectedErrors.
        for (int i = random.Next(0, 3); i > 0; i--)
            record.science_theme_list.Add(Pick(random, 50006, 50001, 0, -2));
        // Read by the random-card battle only; some cards are not in the deck, and a hand may outgrow the slots.
        for (int i = random.Next(0, 10); i > 0; i--)
            record.hand_card.Add(
                random.Next(3) == 0 ? Pick(random, Roster.StormKnight, UnknownRow, 0) : army[random.Next(army.Length)]
            );
        return record;
    }

    /// <summary>
    /// Each listed value is equally likely, so repeating one raises its share: 50006 stands twice
    /// among six sciences and comes up a third of the time.
    /// </summary>
    private static int Pick(Random random, params int[] values) => values[random.Next(values.Length)];
}
