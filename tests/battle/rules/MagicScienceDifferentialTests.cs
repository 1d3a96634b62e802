/*
 * Runs a real battle and a separate model of the spell rules side by side on random commands and
 * demands the same outcome from both. Play builds the decks and constants from a seed, copies the
 * starting state into one model side per player, and then sends each command to the model and to
 * the battle. After each command Render turns the battle's events into the model's text form, and
 * Compare checks the state that events do not show. Gold earned outside these rules is copied into
 * the model, so the two do not drift apart over pay. Because a single seeded generator makes all
 * the choices, adding or moving one random draw changes everything after it.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random decks of spell levels, discounts and science constants; then purchases into every slot with gold at,
/// below and above the price, casts on and around the edges of the lines and of the home strip, science purchases
/// and waits, sent as commands to the battle and to <see cref="MagicScienceReference"/>. The events that purchases,
/// casts and cooldowns send, the gold, the power and every spell's cooldown must agree after every command.
/// </summary>
public sealed class MagicScienceDifferentialTests
{
    /// <summary>
    /// Kinds, not full IDs. A spell's ID is kind * 10000 + level * 100 + 1, so kind 201 at level 3
    /// is 2010301.
    /// </summary>
    private static readonly int[] Spells = [201, 202, 203];
    /// <summary>
    /// Slots 5 and 4 have no power threshold in the model, so purchases into them must be refused
    /// without a tip.
    /// </summary>
    private static readonly int[] Slots = [9, 8, 7, 6, 5, 11, 10, 4];
    /// <summary>
    /// 50005 is left out of the decks below, so asking for it tests the refusal of a science that
    /// the player cannot research.
    /// </summary>
    private static readonly int[] Researches = [50001, 50012, 50013, 50014, 50029, 50005];

    private static readonly Dictionary<int, int> ScienceCosts = new()
    {
        [50001] = 1,
        [50005] = 1,
        [50012] = 2,
        [50013] = 1,
        [50014] = 2,
        [50029] = 2,
    };

    /// <summary>
    /// Events of other types are dropped before the comparison, so the battle may send them freely.
    /// A new event of the spell rules has to be added here and in Render, or it goes unchecked.
    /// </summary>
    private static readonly HashSet<BattleEventType> Watched =
    [
        BattleEventType.ShowLackTips,
        BattleEventType.ForceChgPos,
        BattleEventType.NoticeActorSkillCD,
        BattleEventType.NoticeActorSkillCDVideo,
        BattleEventType.NoticeMagicSkillCD,
        BattleEventType.BuyMagic,
        BattleEventType.UseMagic,
        BattleEventType.BuyScience,
    ];

    [Fact]
    public void SpellsAndTheirSciencesAgreeWithAPlainReadingOfTheirRules()
    {
        // The seeds are fixed, so a failure can be repeated from the seed and command number in
        // its message.
        for (int seed = 1; seed <= 150; seed++)
            Play(seed, commands: 80);
    }

    private static void Play(int seed, int commands)
    {
        var random = new Random(seed);
        var decks = new[] { Roster.Deck(), Roster.Deck() };
        var owned = new List<int>[2];
        foreach (var (index, deck) in decks.Index())
        {
            deck.magic_list.Clear();
            owned[index] = [];
            // The filter is evaluated lazily, so the draw that keeps a kind and the draw of its
            // level alternate. Evaluating the filter up front would give other decks for the same
            // seed.
            foreach (int kind in Spells.Where(_ => random.Next(5) > 0))
            {
                int level = random.Next(1, 11);
                deck.magic_list.Add(new() { id = kind, m_level = level });
                owned[index].Add(kind * 10000 + level * 100 + 1);
            }
            foreach (int special in new[] { 291, 292, 293 }.Where(_ => random.Next(3) > 0))
            {
                deck.magic_list.Add(new() { id = special, m_level = 1 });
                owned[index].Add(special * 10000 + 101);
            }
            // The ID test comes first, so no random number is drawn for 50005.
            deck.science_list.AddRange(Researches.Where(id => id != 50005 && random.Next(6) > 0));
        }

        // Between 2 and 8 coins, while the five sciences a deck can hold cost 8 together. Some
        // games can thus afford them all and others run short.
        int coins = random.Next(2, 9);
        // The choices include the awkward ends: rates of 0, rates of 100 and more that would leave
        // no cooldown or a negative one, fractions, and a bomb science that grants no bombs.
        var sheets = new TestSheets()
            .Const("ScienceCoinList", coins, coins, coins)
            .Const("BattleScienceMaxCount", random.Next(1, 6))
            .Const("MagicSkillCDRate", Pick(random, 0, 20, 12.75f, 50, 99.9f, 100, 130))
            .Const("MagicSciencePlusRate", Pick(random, 0, 20, 7.5f, 60, 120))
            .Const("PlayerScienceMagicCut", Pick(random, 0, 20, 33.9f, 50))
            .Const("GroupScienceMagicCut", Pick(random, 0, 10, 17.5f, 45))
            .Const("BombScienceTimes", random.Next(0, 3));
        using var game = new TestBattle(sheets, seed, users: [.. decks]).Ready();

        // Prices, cooldowns and constants come from the same tables that the battle reads, so a
        // mismatch points to a rule and not to the data. The model is built after the game because
        // the starting values below are read from it.
        var reference = new MagicScienceReference(
            FightConst.Int,
            id => (SkillConfig.Instance.Require(id).CD, SkillConfig.Instance.Require(id).CostGold),
            id => ScienceCosts.TryGetValue(id, out int cost) ? cost : null,
            coins
        );
        var players = new[] { game.Left, game.Right };
        // Copies what each player starts with, including the skills its magic actor has before any
        // purchase. The sides are then linked to each other, which the science that slows the
        // rival's cooldowns needs.
        var sides = players
            .Select(
                (player, index) =>
                    new MagicScienceReference.Side(player.ID, player.MagicActor!.ActorID, player.MagicTalent)
                    {
                        Owned = owned[index],
                        Researchable = [.. decks[index].science_list],
                        Power = player.BattlePower,
                        Innate = BuildingConfig
                            .Instance.Require(CommonDef.PlayerMagicActorID)
                            .SkillID.Select(id => (id, SkillConfig.Instance.Require(id).CD)),
                    }
            )
            .ToArray();
        (sides[0].Enemy, sides[1].Enemy) = (sides[1], sides[0]);
        game.Events.Clear();

        for (int command = 0; command < commands; command++)
        {
            // The right player acts in about one command out of four, enough to have its sciences
            // reach the left player's cooldowns.
            int who = random.Next(4) == 0 ? 1 : 0;
            var (player, side) = (players[who], sides[who]);
            // Done before the command is chosen, because the model needs the true gold to decide
            // whether a purchase goes through.
            foreach (var (each, actual) in sides.Zip(players))
                each.Gold = actual.MyGold;
            string context = $"seed {seed}, command {command}, player {player.ID}";
            switch (random.Next(10))
            {
                case 0 or 1 or 2:
                    // One time in six the spell is a level 1 spell that may not be in the deck, to
                    // reach the refusal for spells that are not owned.
                    int magic = random.Next(6) == 0 ? Spells[random.Next(3)] * 10000 + 101 : Any(random, side.Owned);
                    int slot = Slots[random.Next(Slots.Length)];
                    if (random.Next(2) == 0 && side.Owned.Contains(magic))
                    {
                        // Sets the gold to the exact price or to one less, the two sides of the
                        // affordability check. Otherwise the player keeps what it has, which
                        // covers gold well above the price.
                        int gold = reference.Cost(side, magic) - random.Next(0, 2);
                        player.ChangeMyGold(gold - player.MyGold, eGoldChange.Salary);
                        side.Gold = player.MyGold;
                    }
                    if (random.Next(3) > 0)
                    {
                        int power = new[] { 300, 600, 900, 1300, 1600, 2400 }[random.Next(6)] - random.Next(0, 2);
                        player.ChangePower(power - player.BattlePower);
                        side.Power = player.BattlePower;
                    }
                    // Cleared after the gold and power were adjusted, so that nothing those
                    // changes send is taken for part of the purchase.
                    game.Events.Clear();
                    reference.Buy(side, magic, slot);
                    game.Send(player.ID, eFightEvent.BuyMagic, magic, slot);
                    context += $", buys {magic} into {slot}";
                    break;
                case 3 or 4 or 5 or 6:
                    // A bought spell is in both lists and so comes up twice as often as one that
                    // the magic actor started with. The fixed ID now and then asks for a spell
                    // that may not be held.
                    int spell =
                        random.Next(8) == 0 ? 2010101 : Any(random, [.. side.Spells.Select(s => s.ID), .. side.Bought]);
                    var (point, home) = Point(random, player);
                    game.Events.Clear();
                    // Worked out before the cast and passed in, as the model has no lanes of its
                    // own. A point on no line falls back to the player's own lane, which matters
                    // for the two orders that may be cast anywhere.
                    int? under = LineUnder(game, point);
                    reference.Use(
                        side,
                        spell,
                        (point.X, point.Z),
                        under ?? player.Line.LineID,
                        under is not null,
                        home
                    );
                    game.Send(player.ID, eFightEvent.UseMagic, spell, point);
                    context += $", casts {spell} at {point}";
                    break;
                case 7:
                    int science = Researches[random.Next(Researches.Length)];
                    game.Events.Clear();
                    reference.Research(side, science);
                    game.Send(player.ID, eFightEvent.BuyScience, science);
                    context += $", researches {science}";
                    break;
                default:
                    // From 1 to 119 frames of 0.1 each, so some waits end in the middle of a
                    // cooldown and others pass beyond its end.
                    int frames = random.Next(1, 120);
                    game.Events.Clear();
                    for (int frame = 0; frame < frames; frame++)
                    {
                        game.Battle.Update(0.1f);
                        // The actors update in the order that they joined the battle.
                        foreach (var each in sides.OrderBy(side => side.MagicActorID))
                            reference.Frame(each);
                    }
                    // Salaries and bounties are another rule's.
                    foreach (var (each, actual) in sides.Zip(players))
                        each.Gold = actual.MyGold;
                    context += $", waits {frames} frames";
                    break;
            }

            // Order counts as well as content: the same events in another sequence fail.
            var seen = Render(game, sides);
            Assert.True(
                reference.Sent.SequenceEqual(seen),
                $"{context}:\nexpected\n  {string.Join("\n  ", reference.Sent)}\nseen\n  {string.Join("\n  ", seen)}"
            );
            Assert.Equal(reference.Logged, game.Log.TakeErrors());
            reference.Sent.Clear();
            reference.Logged.Clear();
            // Both sides are compared whoever acted, since a science can change the other player's
            // cooldowns.
            foreach (var (each, actual) in sides.Zip(players))
                Compare(context, each, actual);
        }
    }

    private static void Compare(string context, MagicScienceReference.Side side, Player player)
    {
        Assert.True(side.Gold == player.MyGold, $"{context}: gold {player.MyGold}, not {side.Gold}");
        Assert.True(side.Power == player.BattlePower, $"{context}: power {player.BattlePower}, not {side.Power}");
        Assert.Equal(side.BombUse, player.BombUse);
        Assert.Equal(side.CoinsUsed, player.ScienceCoinUsed);
        // Sorted by slot because a dictionary's enumeration order is no rule of the game.
        Assert.Equal(side.Slots.OrderBy(p => p.Key), player.MagicIndexList.OrderBy(p => p.Key));
        float rate = player.MagicActor!.Stats.Get(AttriType.cdTimeRate);
        Assert.True(side.CdTimeRate == rate, $"{context}: player {player.ID} cdTimeRate {rate}, not {side.CdTimeRate}");
        foreach (var spell in side.Spells)
        {
            var skill = player.MagicActor!.Skills!.GetSkill(spell.ID)!;
            // Cooldowns are compared as round-trip text, so even the smallest float difference
            // fails. The model must therefore do its arithmetic in the same steps as the battle.
            string want = $"{spell.Cooling} {MagicScienceReference.Bits(spell.Remaining)}";
            string got = $"{skill.IsCoolDown} {MagicScienceReference.Bits(skill.CurCDTime)}";
            Assert.True(want == got, $"{context}: {spell.ID} of {player.ID} is {got}, not {want}");
        }
    }

    /// <summary>The watched events as the reference writes them; cooldown reports only of the players' spells.</summary>
    private static List<string> Render(TestBattle game, MagicScienceReference.Side[] sides)
    {
        var magicActors = sides.Select(side => side.MagicActorID).ToHashSet();
        List<string> lines = [];
        // The magic actors' cooldowns are told to the recording alone, which has every event but the tips.
        var recorded = game.Battle.SyncSystem.GetBattleVideoEvents().Select(e => SeenEvent.Decode(e)).ToList();
        var tips = game.Events.Where(e => e.Type == BattleEventType.ShowLackTips);
        // Putting the tips last does not disturb the order, because a command that ends in a tip
        // sends nothing else from the watched list.
        foreach (var e in recorded.Concat(tips).Where(e => Watched.Contains(e.Type)))
        {
            string to = string.Join(",", e.Receivers.Order());
            // Each line must match the text that MagicScienceReference writes, character for
            // character. Cooldown reports of other actors become empty strings here and are
            // removed after the loop.
            lines.Add(
                e.Type switch
                {
                    BattleEventType.ShowLackTips => $"415 to {to}: {e[0]}",
                    BattleEventType.ForceChgPos =>
                        $"421 {e[0]} {Bits(e.Position(1).X)} {Bits(e.Position(1).Y)} {Bits(e.Position(1).Z)}",
                    BattleEventType.NoticeActorSkillCD
                    or BattleEventType.NoticeActorSkillCDVideo when magicActors.Contains(e[0]) =>
                        MagicScienceReference.Cd(e[0], e[1], e.Float(2), e.Float(3)),
                    BattleEventType.NoticeActorSkillCD or BattleEventType.NoticeActorSkillCDVideo => "",
                    BattleEventType.NoticeMagicSkillCD => $"453 {e[0]} {e[1]} {Bits(e.Float(2))}",
                    BattleEventType.BuyMagic => $"422 to {to}: {e[0]} {e[1]} {e[2]}",
                    BattleEventType.UseMagic => $"423 to {to}: {e[0]} {e[1]} {e[2]} {e[3]}",
                    _ => $"456 to {to}: {e[0]} {e[1]}",
                }
            );
        }
        lines.RemoveAll(line => line == "");
        return lines;
    }

    private static string Bits(float value) => MagicScienceReference.Bits(value);

    /// <summary>The first line whose map holds the point, its edges included.</summary>
    private static int? LineUnder(TestBattle game, Vector3 point)
    {
        // With no line under the point the result is null, which the caller needs to tell apart
        // from a cast on the player's own lane.
        foreach (var line in game.Battle.GetAllLines())
        {
            var (low, high) = (line.LineMap.DownLeft, line.LineMap.UpRight);
            if (low.X <= point.X && point.X <= high.X && low.Z <= point.Z && point.Z <= high.Z)
                return line.LineID;
        }
        return null;
    }

    /// <summary>A point on or near an edge of the lane or of the player's home strip, or well inside either.</summary>
    private static (Vector3 Point, bool AtHome) Point(Random random, Player player)
    {
        var map = player.Line.LineMap;
        var home = player.Line.BaseHomeArea[player.MyGroup];
        var (homeLow, homeHigh) = (home.GetEdge(EdgeDef.Left), home.GetEdge(EdgeDef.Right));
        // The strip runs across the whole height of the map.
        float bottom = map.DownLeft.Z,
            top = map.DownLeft.Z + map.GridSize * map.Height;
        // Edges of the map and of the home strip, the strip's middle, ordinary places, and one x
        // far off the map.
        float[] xs =
        [
            map.DownLeft.X,
            map.UpRight.X,
            homeLow.X,
            homeHigh.X,
            (homeLow.X + homeHigh.X) / 2,
            0,
            random.Next(-20, 21),
            1000,
        ];
        float[] zs = [map.DownLeft.Z, map.UpRight.Z, bottom, top, homeLow.Z, 0, 100];
        float x = xs[random.Next(xs.Length)];
        float z = zs[random.Next(zs.Length)];
        // Half of the draws keep the value exactly, and the others move it to the nearest float
        // below or above. That puts points on an edge and as close to either side of it as a float
        // can be.
        x = random.Next(4) switch
        {
            0 => MathF.BitDecrement(x),
            1 => MathF.BitIncrement(x),
            _ => x,
        };
        z = random.Next(4) switch
        {
            0 => MathF.BitDecrement(z),
            1 => MathF.BitIncrement(z),
            _ => z,
        };
        // A third of the points have a height of 5. The model is not given it and expects the
        // actor to be placed at height 0.
        var point = new Vector3(x, random.Next(3) == 0 ? 5 : 0, z);
        // The home strip leaves its edges out, while LineUnder counts the edges of a line in. A
        // point exactly on homeLow.X is thus not at home, but the next float above it can be.
        return (point, homeLow.X < x && x < homeHigh.X && bottom < z && z < top);
    }

    /// <summary>
    /// An empty list still yields an ID, so a player who owns nothing keeps sending commands that
    /// must be refused.
    /// </summary>
    private static int Any(Random random, List<int> ids) => ids.Count == 0 ? 2010101 : ids[random.Next(ids.Count)];

    private static float Pick(Random random, params float[] values) => values[random.Next(values.Length)];
}
