/*
 * Runs a battle and a separate model of its spell rules side by side and fails where they differ.
 * Play builds both from one seeded Random, then loops: Command gives an order to the model first
 * and to the battle second, the battle steps a frame, and the model follows with its round and
 * frame calls. Observer reads the battle's new events, passes on what other rules decided and
 * compares the texts, while CompareState and CompareReport compare held state and final tallies.
 * Seats and players are paired by list position, so both lists must keep one order.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded battles of one lane and of three, played to their end with random spell purchases and casts (ready and
/// cooling, with and without the gold, on every kind of ground), sciences, hero talents, soldier assists, builds,
/// upgrades, sales, refreshes and god grades, beside <see cref="SpellAndTallyReference"/>: the events of purchases,
/// casts and talents, gold, power and every spell's cooldown after every command and every frame, the helps after
/// every round, and each player's tallies in the end report.
/// </summary>
public sealed class SpellAndTallyDifferentialTests
{
    /// <summary>
    /// The name matters as well as the value: Play writes it to the battle_cfg row through an
    /// anonymous object, which takes its property name from this constant.
    /// </summary>
    private const int FinalRound = 9;
    /// <summary>
    /// Kinds of spell, not full ids. A full id is kind * 10000 + level * 100 + 1, so kind 202 at
    /// level 3 is 2020301.
    /// </summary>
    private static readonly int[] Spells = [201, 202, 203];
    /// <summary>
    /// Slots 5 and 4 have no entry in the reference's SlotPower, so buying into them is expected to
    /// do nothing and to send no tip.
    /// </summary>
    private static readonly int[] Slots = [9, 8, 7, 6, 5, 11, 10, 4];

    /// <summary>
    /// Command also tries 50007, which is left out here, to reach the answer for a science that the
    /// player may not research.
    /// </summary>
    private static readonly int[] Researches =
    [
        50001,
        50002,
        50004,
        50005,
        50006,
        50008,
        50009,
        50013,
        50014,
        50028,
        50101,
        50102,
        50103,
    ];

    /// <summary>
    /// Event types that Observer turns into text whenever they appear. Gold changes and tips have
    /// their own cases there, because only some of them belong to these rules.
    /// </summary>
    private static readonly BattleEventType[] Told =
    [
        BattleEventType.BuyMagic,
        BattleEventType.UseMagic,
        BattleEventType.BuyScience,
        BattleEventType.NoticeMagicSkillCD,
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void DuelsKeepTheirSpellsAndTalliesAsWritten(int seed) => Play(seed, TestBattle.Duel, 2);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TeamsKeepTheirSpellsHelpsAndTalliesAsWritten(int seed) => Play(seed, Mode.ThreeLanesID, 6);

    /// <summary>
    /// Plays one battle to its end. The draws from the seeded generator come in a fixed order
    /// (decks, science limit, rests, then commands), so adding or moving a draw changes the whole
    /// battle that a seed stands for.
    /// </summary>
    private static void Play(int seed, int battleID, int seats)
    {
        var random = new Random(seed);
        // The collection expression runs the query at once, so the draws for the decks are
        // finished before any later draw.
        List<UserData> decks = [.. Enumerable.Range(0, seats).Select(_ => Deck(random))];
        // Puts two decks on each lane: indexes 0 to 5 get player types 1, 1, 2, 2, 3, 3.
        if (seats == 6)
            foreach (var (index, record) in decks.Index())
                record.player_type = index / 2 + 1;
        // The science limit falls between 1 and 5, low enough for a player to run into it within a
        // battle.
        var sheets = new TestSheets()
            .Const("BattleScienceMaxCount", random.Next(1, 6))
            .Const("AssistStartRound", 1)
            .Const("AssistCDRound", 1)
            .Set("battle_cfg", battleID, new { FinalRound });
        using var game = new TestBattle(sheets, seed, battleID, decks);
        // The lambdas look rows up when they are called, so the reference works from the same
        // configuration tables as the battle and only the rules are written twice. A missing
        // science or building row comes through as null.
        var reference = new SpellAndTallyReference(FightConst.Int)
        {
            Spell = id => (SkillConfig.Instance.Require(id).CD, SkillConfig.Instance.Require(id).CostGold),
            ScienceCost = id => ScienceConfig.Instance.GetData(id)?.Unlock_Cost,
            Building = id =>
                BuildingConfig.Instance.GetData(id) is { } row
                    ? (row.PoBuild == 9, row.IsBaseBuilding == 1, row.BaseSkin, row.FrontBuilding)
                    : null,
            HasTalentRow = id => TalentConfig.Instance.GetData(id) is not null,
        };
        // This order is also the order of reference.Seats, filled in the loop below. Each later
        // Zip and the index drawn in Command rely on it.
        var players = game.Battle.GetAllNormalLines().SelectMany(line => line.AllPlayers.Values).ToList();
        int[] innate = BuildingConfig.Instance.Require(CommonDef.PlayerMagicActorID).SkillID;
        foreach (var player in players)
        {
            var deck = decks[DeckIndex(player.ID, seats)];
            var seat = new SpellAndTallyReference.Seat(player.ID, (int)player.MyGroup)
            {
                LaneID = player.Line.LineID,
                MagicTalent = player.MagicTalent,
                TeamPlayer = seats == 6,
                Owned = [.. deck.magic_list.Select(m => m.id * 10000 + m.m_level * 100 + 1)],
                Researchable = [.. deck.science_list],
                // The set-up keeps the first of the talents that name one hero, step and talent.
                Talents =
                [
                    .. deck
                        .hero_talent_list.Select(t => new SpellAndTallyReference.Talent(
                            t.hero_id,
                            t.hero_step,
                            t.talent_id,
                            t.talent_status
                        ))
                        .DistinctBy(t => (t.Hero, t.Step, t.TalentID)),
                ],
            };
            // Innate skills are held from the start without being bought. They get no slot, so
            // their cast events are expected to name slot 0.
            foreach (int id in innate)
                seat.Held[id] = new SpellAndTallyReference.Cooldown();
            reference.Seats.Add(seat);
        }
        // One observer serves the whole battle, since it remembers how far it has read the event
        // list and the last gold it saw for each player.
        var observer = new Observer(reference);
        // The gold talent's first gold is put in the purse directly, not gained through a change.
        foreach (var player in players.OfType<GoldPlayer>())
            observer.Gold[player.ID] = FightConst.Int("TalentInitGold");

        // Players rest for whole rounds now and then, so that runs of idle rounds come about.
        var resting = new HashSet<(int Seat, int Round)>(
            from index in Enumerable.Range(0, seats)
            from round in Enumerable.Range(0, FinalRound + 2)
            where random.Next(3) == 0
            select (index, round)
        );
        // The frame limit stops a battle that never finishes from hanging the run; the assertion
        // after the loop then reports the seed.
        int frames = 0;
        while (!game.Battle.BattleEnd && frames++ < 20_000)
        {
            // Next(-6, 3) gives -6 to 2, so two frames in nine carry commands: one frame in nine
            // has one and another has two. The preparation time gets none.
            if (!game.Battle.IsPrepareTime())
                for (int commands = random.Next(-6, 3); commands > 0; commands--)
                    Command(game, reference, observer, players, random, resting);
            // The round and the actor order are read before the step because the step can change
            // both. They tell afterwards whether a round turned and which actor stood just before
            // a magic actor.
            int round = game.Battle.CurrentRound;
            var order = game.Battle.UpdateActorList.ToList();
            game.Step();
            string context = $"seed {seed}, frame {game.Battle.FrameCount}";
            // The lane work has to come before the round step, as heroes, treasury gold and helps
            // belong to the round that is closing. Both come before the event comparison, so that
            // the gold and talent events they expect are already listed.
            if (game.Battle.CurrentRound > round)
            {
                // No lane work is expected when the final round closes, although the idle tally in
                // RoundStep still counts that round.
                if (round < FinalRound)
                    reference.LaneRound(
                        game.Battle.GetAllNormalLines()
                            .Select(line =>
                                line.AllPlayers.Keys.Select(id => reference.Seats.First(s => s.ID == id)).ToList()
                            )
                    );
                reference.RoundStep();
                foreach (var (seat, player) in reference.Seats.Zip(players))
                    Assert.True(
                        seat.MagicAssistants.OrderBy(p => p.Key)
                            .SequenceEqual(player.AssitPlayerID.OrderBy(p => p.Key)),
                        $"{context}: the helpers of {seat.ID}"
                    );
            }
            // The last step still has its events compared, but no cooldown frame is counted and no
            // state is compared once the battle is over.
            if (game.Battle.BattleEnd)
            {
                observer.Compare(game, context, step: true);
                break;
            }
            // Cooldowns tick after the round work and once for each step. Skipping or doubling a
            // tick would show at once in CompareState, which compares the remaining time bit for
            // bit.
            reference.Frame();
            // The step passes over the actor right after one that leaves the battle in that frame: a magic actor
            // so passed over keeps its cooldowns for a frame. That is the frame step's rule, not these.
            foreach (var (seat, player) in reference.Seats.Zip(players))
                if (
                    order.IndexOf(player.MagicActor!) is > 0 and int at
                    && !game.Battle.UpdateActorList.Contains(order[at - 1])
                )
                    foreach (var (id, cooldown) in seat.Held)
                        (cooldown.Cooling, cooldown.Remaining) = (
                            player.MagicActor!.Skills!.GetSkill(id)!.IsCoolDown,
                            player.MagicActor!.Skills!.GetSkill(id)!.CurCDTime
                        );
            // Events come before state, so a wrong rule is reported by the event that it missent
            // where there is one.
            observer.Compare(game, context, step: true);
            CompareState(game, reference, players, context);
        }
        Assert.True(game.Battle.BattleEnd, $"seed {seed}: the battle did not end");

        var report = new EndFight();
        game.Battle.GetEndMsg(report);
        foreach (var (seat, player) in reference.Seats.Zip(players))
            CompareReport(seed, report, seat, player, observer.AllGold.GetValueOrDefault(seat.ID));
    }

    /// <summary>
    /// Draws one player and one order. The reference is told first, because its arguments, such as
    /// the cooldown rate and the line under the point, must be those from before the battle carries
    /// the order out.
    /// </summary>
    private static void Command(
        TestBattle game,
        SpellAndTallyReference reference,
        Observer observer,
        List<Player> players,
        Random random,
        HashSet<(int Seat, int Round)> resting
    )
    {
        int who = random.Next(players.Count);
        // A resting player's turn is dropped, not passed to somebody else, so the round can count
        // as idle for that player.
        if (resting.Contains((who, game.Battle.CurrentRound)))
            return;
        var (player, seat) = (players[who], reference.Seats[who]);
        // Salaries, kills and other rules move these values without the reference knowing, so it
        // takes them afresh for all seats before judging a command. A missing god area counts as
        // no science coins.
        foreach (var (each, actual) in reference.Seats.Zip(players))
        {
            each.Gold = actual.MyGold;
            each.Power = actual.BattlePower;
            each.ScienceLimit = actual.GodArea?.DiamondData.ScienceCoinNum() ?? 0;
        }
        reference.Round = game.Battle.CurrentRound;
        string context = $"frame {game.Battle.FrameCount}, player {player.ID}";
        // True for the orders that the reference answers in full. False makes the comparison skip
        // tips and leaves gold and power unchecked, since other rules decide those orders.
        bool told = true;
        // Out of sixteen draws, three buy a spell, four cast, two research, two build, and
        // soldiers, refresh, diamond, upgrade and sale have one each.
        switch (random.Next(16))
        {
            case 0 or 1 or 2:
                // One time in six this is a level 1 spell of any kind, owned or not, such as
                // 2030101. An unowned one must be ignored without a tip.
                int magic =
                    random.Next(6) == 0 ? Spells[random.Next(3)] * 10000 + 101 : Any(random, seat.Owned, 2010101);
                int slot = Slots[random.Next(Slots.Length)];
                if (random.Next(2) == 0 && seat.Owned.Contains(magic))
                {
                    // Sets the purse to the exact price or to one gold less, which tries both
                    // sides of the price check. At a price of 90 the player holds 90 or 89.
                    player.ChangeMyGold(
                        reference.Cost(seat, magic) - random.Next(0, 2) - player.MyGold,
                        eGoldChange.Salary
                    );
                    seat.Gold = player.MyGold;
                }
                if (random.Next(3) == 0)
                {
                    // Gives one of the listed powers or one point less, so that a purchase meets a
                    // slot's power requirement from either side.
                    int power = new[] { 300, 600, 900, 1300, 1600, 2400 }[random.Next(6)] - random.Next(0, 2);
                    player.ChangePower(power - player.BattlePower);
                    seat.Power = player.BattlePower;
                }
                // Reads away the events of the changes just made. Left unread, they would be mixed
                // with those of the purchase, and their tips would be compared.
                observer.Compare(game, context + " (the test's own changes)", step: true);
                reference.BuyMagic(seat, magic, slot);
                game.Send(player.ID, eFightEvent.BuyMagic, magic, slot);
                context += $", buys {magic} into {slot}";
                break;
            case 3 or 4 or 5 or 6:
                // The extra 2010101 keeps the list from being empty, and while that spell is not
                // held it draws the tip for a skill that is not unlocked.
                int spell = Any(random, [.. seat.Held.Keys, 2010101], 2010101);
                Vector3 point = Point(game, random, players);
                // Null when the point lies off every line. The reference then gets a place without
                // a line id and with lane index -1.
                var line = game.Battle.GetLineByPos(point);
                // What an order cast off every line tells as its line is not written down.
                if (line is null && spell is SpellAndTallyReference.Charge or SpellAndTallyReference.StationTroops)
                    break;
                // The player's own side's home area on its own line; the reference needs it only
                // for the bomb.
                var home = player.Line.BaseHomeArea[player.MyGroup];
                reference.UseMagic(
                    seat,
                    spell,
                    new(line?.LineID, line is NormalLine, line is null ? -1 : LaneIndex(line.MapType)),
                    point == Vector3.zero,
                    player.MagicActor!.Stats.Get(AttriType.cdTimeRate),
                    home.IsInArea(point),
                    side => (line as NormalLine)?.GetGroupPlayer((GroupDef)side)?.ID
                );
                game.Send(player.ID, eFightEvent.UseMagic, spell, point);
                context += $", casts {spell} at {point}";
                break;
            case 7 or 8:
                // One time in eight this is 50007, which is missing from Researches.
                int science = random.Next(8) == 0 ? 50007 : Researches[random.Next(Researches.Length)];
                reference.BuyScience(seat, science);
                game.Send(player.ID, eFightEvent.BuyScience, science);
                context += $", researches {science}";
                break;
            case 9:
                int target = random.Next(3) == 0 ? 99 : players[random.Next(players.Count)].ID;
                reference.AssistSoldier(seat);
                game.Send(player.ID, eFightEvent.AssistSoilder, random.Next(1, 23), target);
                // How many assists a team player counts is the team's rule.
                seat.AssistCount = player.AssistCount;
                context += $", sends soldiers to {target}";
                told = false;
                break;
            case 10:
                game.Send(player.ID, eFightEvent.RefreshSolider);
                told = false;
                break;
            case 11:
                game.Send(player.ID, eFightEvent.UpgradeDiamond);
                told = false;
                break;
            case 12:
                // Picks among the player's own buildings on its own line and asks for the next
                // data id. If none stands, no order is sent.
                var standing = player.Line.BuildList[player.MyGroup].Where(p => p.Value.Player == player).ToList();
                if (standing.Count > 0)
                {
                    var (place, building) = standing[random.Next(standing.Count)];
                    game.Send(player.ID, eFightEvent.UpgradeBuilding, building.DataID + 1, place);
                }
                told = false;
                break;
            case 13:
                game.Send(player.ID, eFightEvent.SellBuilding, random.Next(1, 23));
                told = false;
                break;
            default:
                int card =
                    random.Next(4) == 0 ? Roster.StormKnight : Roster.Starter[random.Next(Roster.Starter.Length)];
                // Two times in three the purse is set to 3000, so that many builds can go ahead
                // while others still meet a lack of gold.
                if (random.Next(3) > 0)
                    player.ChangeMyGold(3000 - player.MyGold, eGoldChange.Salary);
                game.Send(player.ID, eFightEvent.CreateBuilding, card, random.Next(1, 23));
                told = false;
                break;
        }
        // Settles this command's events before the next command or step, so that a difference is
        // reported with the command that caused it.
        observer.Compare(game, context, step: !told);
        if (told)
        {
            Assert.True(seat.Gold == player.MyGold, $"{context}: gold {player.MyGold}, not {seat.Gold}");
            Assert.True(seat.Power == player.BattlePower, $"{context}: power {player.BattlePower}, not {seat.Power}");
        }
        CompareState(game, reference, players, context);
    }

    /// <summary>Follows what other rules decided and sets what these rules told beside what the reference expected.</summary>
    private sealed class Observer(SpellAndTallyReference reference)
    {
        /// <summary>
        /// The last known gold of each player. Gold events carry the new total, so the change has
        /// to be worked out against this.
        /// </summary>
        public Dictionary<int, int> Gold { get; } = [];
        /// <summary>
        /// Refresh counts at the last comparison, by player id.
        /// </summary>
        private readonly Dictionary<int, int> _refreshes = [];
        /// <summary>
        /// Index of the first event not yet read. The battle's list keeps growing, so each
        /// comparison takes up where the last one stopped.
        /// </summary>
        private int _seen;

        /// <summary>
        /// Sum of the gains alone; spending does not lower it. It becomes the expected all_gold of
        /// the end report.
        /// </summary>
        public Dictionary<int, int> AllGold { get; } = [];

        /// <param name="step">Tips are then another rule's and not compared.</param>
        public void Compare(TestBattle game, string context, bool step)
        {
            List<string> seen = [];
            var events = game.Events;
            for (; _seen < events.Count; _seen++)
            {
                var e = events[_seen];
                // Receivers are sorted here and in the reference's To, so their order within an
                // event does not count.
                string to = string.Join(",", e.Receivers.Order());
                switch (e.Type)
                {
                    case BattleEventType.GoldChange:
                        int id = e.Receivers[0];
                        // A total going from 500 to 380 for reason 12 gives a change of -120,
                        // written for player 1 as "410 to 1: -120 12".
                        int change = e[0] - Gold.GetValueOrDefault(id);
                        Gold[id] = e[0];
                        if (change > 0)
                            AllGold[id] = AllGold.GetValueOrDefault(id) + change;
                        // Only reasons 12, spell purchases, and 21, science gold, are decided by
                        // the reference. Other reasons just update the running totals.
                        if (e[1] is 12 or 21)
                            seen.Add($"410 to {to}: {change} {e[1]}");
                        break;
                    case BattleEventType.ShowLackTips when !step:
                        seen.Add($"415 to {to}: {e[0]}");
                        break;
                    // The place is e[0], the building e[1] and the owner e[2]. A sale below has no
                    // building id, so its owner is e[1].
                    case BattleEventType.CreateBuilding:
                        reference.Round = game.Battle.CurrentRound;
                        reference.Built(e[2], e[0], e[1]);
                        break;
                    case BattleEventType.UpgradeBuilding:
                        reference.Round = game.Battle.CurrentRound;
                        reference.Upgraded(e[2], e[0], e[1]);
                        break;
                    case BattleEventType.SellBuilding:
                        reference.Sold(e[1], e[0]);
                        break;
                    // These texts must match those built by the reference character for character.
                    // The cooldown event is written without receivers, and its float as raw bits.
                    case var type when Told.Contains(type):
                        seen.Add(
                            type switch
                            {
                                BattleEventType.BuyMagic => $"422 to {to}: {e[0]} {e[1]} {e[2]}",
                                BattleEventType.UseMagic => $"423 to {to}: {e[0]} {e[1]} {e[2]} {e[3]}",
                                BattleEventType.BuyScience => $"456 to {to}: {e[0]} {e[1]}",
                                _ => $"453 {e[0]} {e[1]} {SpellAndTallyReference.Bits(e.Float(2))}",
                            }
                        );
                        break;
                }
            }
            foreach (var seat in reference.Seats)
            {
                // A refresh is noticed by a changed count, not by an event, and only ends the
                // player's idleness for the round.
                int refreshes = game.Battle.GetPlayer(seat.ID)!.RefreshTimes;
                if (refreshes != _refreshes.GetValueOrDefault(seat.ID))
                    reference.Refreshed(seat);
                _refreshes[seat.ID] = refreshes;
            }
            // Compares order as well as content: the same events in another sequence fail.
            Assert.True(
                reference.Sent.SequenceEqual(seen),
                $"{context}:\nexpected\n  {string.Join("\n  ", reference.Sent)}\nseen\n  {string.Join("\n  ", seen)}"
            );
            Assert.Equal(reference.Logged, game.Log.TakeErrors());
            // Expectations are emptied after each comparison, matching the read position, so the
            // next call covers only what happens from here on.
            reference.Sent.Clear();
            reference.Logged.Clear();
        }
    }

    private static void CompareState(
        TestBattle game,
        SpellAndTallyReference reference,
        List<Player> players,
        string context
    )
    {
        foreach (var (seat, player) in reference.Seats.Zip(players))
        {
            // Sorted by slot because a dictionary's own order has no meaning here.
            Assert.Equal(seat.Slots.OrderBy(p => p.Key), player.MagicIndexList.OrderBy(p => p.Key));
            Assert.Equal(seat.CoinsUsed, player.ScienceCoinUsed);
            foreach (var (id, cooldown) in seat.Held)
            {
                var skill = player.MagicActor!.Skills!.GetSkill(id);
                // Cooldowns are compared by bits with no tolerance, so the reference must do its
                // float arithmetic in the same steps as the battle.
                string want = $"{cooldown.Cooling} {SpellAndTallyReference.Bits(cooldown.Remaining)}";
                // A skill that the reference holds and the magic actor lacks reads "none" and
                // fails with a clear message instead of a null error.
                string got = skill is null
                    ? "none"
                    : $"{skill.IsCoolDown} {SpellAndTallyReference.Bits(skill.CurCDTime)}";
                Assert.True(want == got, $"{context}: {id} of {player.ID} is {got}, not {want}");
            }
        }
    }

    private static void CompareReport(
        int seed,
        EndFight report,
        SpellAndTallyReference.Seat seat,
        Player player,
        int allGold
    )
    {
        string context = $"seed {seed}, player {seat.ID}";
        // A player's record can be in either of two lists, so both are searched.
        var data = report.FightDataList.Concat(report.AiFightDataList).First(d => d.player_id == seat.ID);
        var sum = report.FightSumDataList.First(d => d.player_id == seat.ID);
        var stat = data.fight_stat!;
        // Spells are compared in the order of their first cast, each with its number of casts.
        Assert.Equal(
            [.. seat.UsedMagic.Select(m => $"{m.ID}×{m.Count}")],
            data.magic_list.Select(m => $"{m.id}×{m.num}").ToList()
        );
        Assert.Equal(
            [.. seat.BuyMagicRound.Select(m => $"{m.ID}@{m.Round}")],
            data.magic_stat_list.Select(m => $"{m.id}@{m.num}").ToList()
        );
        Assert.Equal(
            [.. seat.BuildStats.Select(b => $"{b.ID}@{b.Round}")],
            data.build_stat_list.Select(b => $"{b.id}@{b.num}").ToList()
        );
        // The reported science list is expected to hold the hero talents that woke, each with
        // round 0, and not the sciences bought.
        Assert.Equal(
            [.. seat.Active.Select(t => $"{t.TalentID}@0")],
            data.science_list.Select(s => $"{s.id}@{s.round}").ToList()
        );
        Assert.Equal(seat.Active.Select(t => t.TalentID), sum.science_id);
        Assert.Equal(seat.UseMagicID, sum.magic_id);
        Assert.Equal(seat.UseScienceID.Order(), player.UseScienceID.Order());
        // Anonymous objects with the same property names, types and order share one type, whose
        // Equals compares values. A tally added here must be added at the same position in the
        // expected object below.
        var tallies = new
        {
            stat.all_gold,
            stat.all_idle_count,
            stat.conti_ilde_count,
            stat.assit_soilder_num,
            stat.sell_num,
            stat.buy_science_times,
            player.BuyScienceTimes,
            sum.magic_talent_count,
            sum.assist_count,
            BeAssistedMagic = data.mvp_stat?.be_assisted_magic_gold ?? 0,
            EnemyBeAssistedMagic = data.mvp_stat?.enemy_be_assisted_magic_gold ?? 0,
        };
        // The similar names differ: buy_science_times expects the number of woken talents,
        // BuyScienceTimes the number of sciences bought.
        var want = new
        {
            all_gold = allGold,
            all_idle_count = seat.AllIdle,
            conti_ilde_count = seat.ContiMaxIdle,
            assit_soilder_num = seat.AssitSoilderNum,
            sell_num = seat.Sold,
            buy_science_times = seat.ActiveTalents,
            seat.BuyScienceTimes,
            magic_talent_count = seat.UseMagicTalentCount,
            assist_count = seat.AssistCount,
            BeAssistedMagic = seat.TeamPlayer ? seat.BeAssistedMagicGold : 0,
            EnemyBeAssistedMagic = seat.TeamPlayer ? seat.EnemyBeAssistedMagicGold : 0,
        };
        Assert.True(want.Equals(tallies), $"{context}:\nexpected {want}\nseen     {tallies}");
    }

    /// <summary>
    /// With six seats the tens digit of the id is the lane and the last digit the seat in it: id 21
    /// gives 2 * 2 + 1 = 5. With two seats it is the distance from the left player's id.
    /// </summary>
    private static int DeckIndex(int playerID, int seats) =>
        seats == 2 ? playerID - TestBattle.LeftID : playerID / 10 * 2 + playerID % 10;

    /// <summary>
    /// A god area counts as the lane it belongs to. The reference compares this index with the
    /// player id divided by ten.
    /// </summary>
    private static int LaneIndex(MapType map) =>
        map switch
        {
            MapType.UpMap or MapType.LeftGodUpMap or MapType.RightGodUpMap => 0,
            MapType.CenterMap or MapType.LeftGodCenterMap or MapType.RightGodCenterMap => 1,
            MapType.DownMap or MapType.LeftGodDownMap or MapType.RightGodDownMap => 2,
            _ => 3,
        };

    private static UserData Deck(Random random)
    {
        var deck = Roster.Deck();
        deck.magic_list.Clear();
        // The filter runs lazily, so each kind draws whether it is kept, four times in five, and
        // then its level from 1 to 9. Listing the kept kinds first would reorder the draws.
        foreach (int kind in Spells.Where(_ => random.Next(5) > 0))
            deck.magic_list.Add(new() { id = kind, m_level = random.Next(1, 10) });
        deck.science_list.AddRange(Researches.Where(_ => random.Next(3) > 0));
        int[] talents = [51001, 51002, 51999];
        // Up to four entries from few heroes, steps and talents, so repeats occur and try the rule
        // that the first one counts. Three in four have status 2, the only status that wakes.
        for (int i = random.Next(0, 5); i > 0; i--)
            deck.hero_talent_list.Add(
                new()
                {
                    hero_id = random.Next(5) == 0 ? Roster.Footman : Roster.StormKnight,
                    hero_step = random.Next(1, 3),
                    talent_id = talents[random.Next(talents.Length)],
                    talent_status = random.Next(4) == 0 ? 1 : 2,
                }
            );
        return deck;
    }

    /// <summary>The zero point, a point off every line, or a point of some line: a lane, a god area or the king line.</summary>
    private static Vector3 Point(TestBattle game, Random random, List<Player> players)
    {
        if (random.Next(10) == 0)
            return Vector3.zero;
        if (random.Next(10) == 0)
            return new Vector3(5000, 0, 5000);
        var lines = game.Battle.GetAllLines().ToList();
        // One time in three this is the line of some player, otherwise any line of the battle,
        // which leads to more casts on the lanes.
        var map =
            random.Next(3) == 0
                ? players[random.Next(players.Count)].Line.LineMap
                : lines[random.Next(lines.Count)].LineMap;
        // Picks evenly between the two corners: a draw of 0.25 between 10 and 50 gives 20.
        float x = map.DownLeft.X + (float)random.NextDouble() * (map.UpRight.X - map.DownLeft.X);
        float z = map.DownLeft.Z + (float)random.NextDouble() * (map.UpRight.Z - map.DownLeft.Z);
        return new Vector3(x, 0, z);
    }

    /// <summary>
    /// Returns the fallback for an empty list, and in that case uses up no draw.
    /// </summary>
    private static int Any(Random random, List<int> ids, int fallback) =>
        ids.Count == 0 ? fallback : ids[random.Next(ids.Count)];
}
