/*
 * Plays seeded random trials on a real battle and checks each result against a small model of the
 * rules kept in the test itself. A trial reads the state it needs, works out what should happen,
 * applies a buff or lands a hit, and compares. The trials of a test share one battle, so units,
 * buffs and streaks carry over from one to the next. A seed repeats a run only while the random
 * draws keep their order, so an added draw changes what follows it.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Summons, thefts, costs, kill-streak bounties and dispels, written out again from their rules alone and held against
/// the battle's own over seeded random rows, owners and purses: which units come, in which order, with which ids,
/// where, for how long and of which generation; how much gold moves, in which order and why; which buffs a dispel
/// leaves, in their order.
/// </summary>
public sealed class SummonAndGoldReferenceTests : StagedBattle
{
    /// <summary>
    /// A list too short for the index falls back to its first entry, not its last: [7, 9] gives 7
    /// at index 2. An empty list gives 0.
    /// </summary>
    private static int EntryOrFirst(int[] values, int index) =>
        values.Length == 0 ? 0
        : index < values.Length ? values[index]
        : values[0];

    /// <summary>
    /// Writes the exact float bits, so that rounding in printed numbers cannot hide a difference.
    /// Height is left out.
    /// </summary>
    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Z):X8}";

    /// <summary>What a summon should bring: the unit's building id, where it stands, how long it lives, its generation.</summary>
    private List<string> ExpectedSummons(Kind kind, DataBuff row, Actor owner)
    {
        List<string> units = [];
        // A self copy ignores SummonID and brings the owner's own building.
        int[] ids = kind == Kind.SummonSelfBuff ? [owner.DataID] : row.SummonID;
        if (kind == Kind.SummonSelfBuff)
        {
            // With no limit given, an owner that is itself a copy may not copy again. A limit of
            // [2] lets generations 0 and 1 copy, and [0] lets nobody.
            bool may =
                row.ExpandSpecial.Length == 0 ? owner.SummonCount <= 0 : owner.SummonCount < row.ExpandSpecial[0];
            if (!may)
                return units;
        }
        var map = Lane.LineMap;
        for (int k = 0; k < ids.Length; k++)
        {
            // A skipped id still uses up its index, so the ids after it keep reading their own
            // entries of the other lists.
            if (ids[k] <= 0)
                continue;
            int count = EntryOrFirst(row.SummonCount, k);
            for (int n = 0; n < count; n++)
            {
                Vector3 at = owner.Position;
                // The distance runs along the owner's heading, so a negative one puts the unit
                // behind it.
                if (row.SummonPosition.Length > 0)
                    at += owner.Transform.Heading * EntryOrFirst(row.SummonPosition, k);
                var building = BuildingConfig.Instance.Rows[ids[k]];
                Point cell;
                if (building.CollisionRadius / 100 > 0)
                {
                    // When no free cell is found, this one unit is left out and the loop goes on
                    // with the next.
                    if (!map.GetUnitValidPosition(at, out cell))
                        continue;
                }
                else
                    cell = map.GetGridByPosition(at);
                // The generation is handed on only to a unit of the owner's own kind: an owner of
                // generation 2 gives 3 for its own id and 1 for any other.
                int generation = 1 + (ids[k] == owner.DataID ? owner.SummonCount : 0);
                // A body holds its cell as it appears, so the next of the kind is set beside it: where exactly is the
                // map's search, held apart below.
                string where = building.CollisionRadius > 0 ? "a free cell" : Bits(map.GetGridPosition(cell));
                units.Add(
                    $"{ids[k]} at {where} lives {EntryOrFirst(row.SummonAliveTime, k)} " + $"generation {generation}"
                );
            }
        }
        return units;
    }

    /// <summary>
    /// Must word a real unit exactly as ExpectedSummons words an expected one, because the two are
    /// compared as strings. The live time is cut to a whole number, as the rows hold it.
    /// </summary>
    private static string Seen(Actor unit) =>
        $"{unit.DataID} at {(unit.Transform.Radius > 0 ? "a free cell" : Bits(unit.Position))} lives {(int)unit.Stats.Get(AttriType.unitLiveTime)} "
        + $"generation {unit.SummonCount}";

    /// <summary>
    /// Builds a new list on each call, so a result stays as it was while the lane changes.
    /// </summary>
    private List<Actor> Everyone() => [.. Lane.GetActors(Left).Concat(Lane.GetActors(Right))];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SummonsBringWhatTheRulesBring(int seed)
    {
        var random = new Random(seed);
        // The staged rows have no collision radius, while the Footman keeps its own. The last two
        // ids must be skipped.
        int[] pool = [Imp, Dummy, Shooter, Roster.Footman, 0, -5];
        Kind[] kinds = [Kind.SummonBuff, Kind.SummonEnemyBuff, Kind.SummonSelfBuff];
        for (int trial = 0; trial < 40; trial++)
        {
            var kind = kinds[random.Next(kinds.Length)];
            int[] Some(int most, Func<int> one) => [.. Enumerable.Range(0, random.Next(most + 1)).Select(_ => one())];
            // SummonID can have three entries and the other lists no more than two, so a third id
            // exercises the fallback to the first entry.
            var row = new DataBuff
            {
                SummonID = [.. Some(3, () => pool[random.Next(pool.Length)]).DefaultIfEmpty(Imp)],
                SummonCount = [.. Some(2, () => random.Next(0, 4)).DefaultIfEmpty(1)],
                SummonPosition = random.Next(2) == 0 ? [] : Some(2, () => random.Next(-8, 30)),
                SummonAliveTime = [.. Some(2, () => random.Next(1, 50)).DefaultIfEmpty(5)],
                SummonEnemyUnit = random.Next(4) == 0 ? 1 : 0,
                ExpandSpecial = random.Next(2) == 0 ? [] : [random.Next(0, 3)],
            };
            // Units brought by earlier trials can be owners too, which is how owners of a higher
            // generation come up.
            var owners = Everyone()
                .Where(unit => unit.CurrentState is not (ActorState.Dead or ActorState.Dying))
                .ToList();
            var owner = owners[random.Next(owners.Count)];
            // Anywhere from next to the lane's walls to well past them.
            owner.Transform.Position = new Vector3(random.Next(-120, 480) / 10f, 0, random.Next(-40, 100) / 10f);
            double angle = random.NextDouble() * 2 * Math.PI;
            owner.Transform.Heading = new Vector3((float)Math.Cos(angle), 0, (float)Math.Sin(angle));

            bool toEnemy = kind == Kind.SummonEnemyBuff || row.SummonEnemyUnit != 0;
            var side = toEnemy ? owner.EnemyGroup : owner.MyGroup;
            var player = side == Left ? LeftPlayer : RightPlayer;
            // Has to run before the cast, because it asks the map for free cells and the new
            // bodies will take some of them.
            var expected = ExpectedSummons(kind, row, owner);
            var before = Everyone().Select(unit => unit.ActorID).ToHashSet();

            var collection = Apply(kind, row, on: owner, by: owner);

            // The ids noted before the cast single out the new units. Sorting by id stands for the
            // order in which they came, which is the order of the expected list.
            var made = Everyone().Where(unit => !before.Contains(unit.ActorID)).OrderBy(unit => unit.ActorID).ToList();
            string name = $"trial {trial}: {kind} of {string.Join(",", row.SummonID)} by {owner.ActorID}";
            Assert.True(expected.SequenceEqual(made.Select(Seen)), $"{name}\n{string.Join("\n", made.Select(Seen))}");
            Assert.All(made, unit => Assert.Same(player, unit.Player));
            // The compared text says just "a free cell" for a unit with a body, so this checks
            // that no two of the new ones share a position.
            var bodies = made.Where(unit => unit.Transform.Radius > 0).Select(unit => Bits(unit.Position)).ToList();
            Assert.Equal(bodies.Count, bodies.Distinct().Count());
            Assert.All(made, unit => Assert.Equal(side, unit.MyGroup));
            if (kind == Kind.SummonEnemyBuff)
                Assert.True(collection.IsDead, name);
            Step(random.Next(1, 4));
            // Keep the lane from filling up over the trials.
            foreach (var unit in made.Where(_ => random.Next(3) == 0))
                unit.Stats.Set(AttriType.unitLiveTime, 0.1f);
        }
    }

    /// <summary>A theft of the caster's enemy, reckoned on the owner's gold bonus; the gold and its reasons in order.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheftsAndCostsMoveTheGoldTheRulesMove(int seed)
    {
        var random = new Random(seed);
        var ally = Spawn(Left, 1);
        var foe2 = Spawn(Right, 4);
        Actor[] units = [Me, Foe, ally, foe2];
        for (int trial = 0; trial < 80; trial++)
        {
            // Sets each purse to between 0 and 399 by changing it by the difference. The events
            // this sends are cleared before the cast.
            LeftPlayer.ChangeMyGold(random.Next(0, 400) - LeftPlayer.MyGold, eGoldChange.Guide);
            RightPlayer.ChangeMyGold(random.Next(0, 400) - RightPlayer.MyGold, eGoldChange.Guide);
            // Reaches below -100, where a theft turns negative and moves nothing. The tenths check
            // that the fraction is cut off.
            foreach (var unit in units)
                unit.Stats.Set(AttriType.goldGainRatio, random.Next(-150, 300) + random.Next(10) / 10f);
            var caster = units[random.Next(units.Length)];
            var owner = units[random.Next(units.Length)];
            int amount = random.Next(5) == 0 ? random.Next(-50, 1) : random.Next(0, 600);
            var kind = new[] { Kind.StealEnemyGoldBuff, Kind.BreakoutStealGoldBuff, Kind.CostItemBuff }[random.Next(3)];

            // The model's own purses. They must follow each expected change, because an event
            // carries the balance after it.
            var gold = new Dictionary<Player, int>
            {
                [LeftPlayer] = LeftPlayer.MyGold,
                [RightPlayer] = RightPlayer.MyGold,
            };
            List<string> expected = [];
            void Change(Player player, int by, int reason)
            {
                // A change of 0 is expected to send no event.
                if (by == 0)
                    return;
                gold[player] += by;
                expected.Add($"{player.ID} {gold[player]} {reason}");
            }
            if (kind == Kind.CostItemBuff)
            {
                var payer = owner.Player!;
                // A player pays no more than the purse holds: 100 gold against a cost of 300 pays
                // 100.
                int cost = Math.Min(gold[payer], amount);
                // The smaller of the two, so that a negative amount pays the player.
                Change(payer, -cost, 18);
            }
            else if (amount > 0)
            {
                var thief = caster.Player!;
                // The caster decides who steals from whom, while the bonus below is read from the
                // owner, who may be on either side.
                var victim = caster.MyGroup == Left ? RightPlayer : LeftPlayer;
                // An amount of 300 with a bonus of 50.7 gives 300 * 150 / 100 = 450, and a victim
                // holding 200 then loses just those 200.
                long share = (long)amount * ((int)owner.Stats.Get(AttriType.goldGainRatio) + 100) / 100;
                int stolen = (int)Math.Min(share, victim.MyGold);
                int reason = kind == Kind.StealEnemyGoldBuff ? 3 : 20;
                if (stolen > 0)
                {
                    // The thief is paid before the victim is charged, and the comparison holds the
                    // events to that order.
                    Change(thief, stolen, reason);
                    Change(victim, -stolen, reason);
                }
            }

            Game.Events.Clear();
            // These kinds all take their amount from StealEnemyGold and act as they are applied,
            // so no step is needed before reading the events.
            Apply(kind, new() { StealEnemyGold = amount }, on: owner, by: caster);
            var seen = Game.Seen(BattleEventType.GoldChange).Select(e => $"{e.Receivers[0]} {e[0]} {e[1]}").ToList();
            Assert.True(
                expected.SequenceEqual(seen),
                $"trial {trial}: {kind} {amount} on {owner.ActorID} by {caster.ActorID}: {string.Join("; ", seen)}"
            );
        }
    }

    /// <summary>Kills at random gaps: the bounty of each against a streak counted from the buff's own clock.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AKillStreakPaysWhatTheRulesPay(int seed)
    {
        var random = new Random(seed);
        // In order: the percentage of the streak's pay that a summon brings, the flat pay, the pay
        // per streak step, the window in milliseconds and the longest streak that counts.
        int[] args =
        [
            random.Next(0, 150),
            random.Next(0, 30),
            random.Next(0, 12),
            random.Next(1, 30) * 100,
            random.Next(1, 6),
        ];
        // Outlasts the test: 25 kills of at most 41 frames each take about 103 seconds.
        Apply(Kind.GreedBuff, new() { GreedBuffArgs = args }, seconds: 1000);
        // Grows by 0.1f for each frame instead of being multiplied out, so that float rounding
        // adds up as it does in a clock advanced frame by frame.
        float clock = 0;
        long lastKill = 0;
        int streak = 0;
        for (int kill = 0; kill < 25; kill++)
        {
            // Placed before the wait, which is at least one frame, so that the victim has had its
            // first update when it is killed.
            var victim = Spawn(Right, 9, id: random.Next(3) == 0 ? Imp : Dummy);
            // Each kill takes two frames more, so a wait of the window less two ends a gap of just the window.
            int wait = Math.Max(
                1,
                random.Next(3) switch
                {
                    0 => 1,
                    1 => args[3] / 100 - 2 + random.Next(-1, 2),
                    _ => random.Next(1, 40),
                }
            );
            // For a window of 1000 the middle case waits 7 to 9 frames, which makes gaps of 9 to
            // 11, on both sides of the limit and right on it.
            Step(wait);
            for (int i = 0; i < wait; i++)
                clock += 0.1f;

            long now = (long)(clock * 1000);
            // A gap of exactly the window already ends the streak.
            if (now - lastKill >= args[3])
                streak = 0;
            lastKill = now;
            float factor = (int)victim.Stats.Get(AttriType.unitType) == (int)eUnitType.Summon ? args[0] / 100f : 1;
            // The kill counts itself before it is paid, so the first of a streak earns one step.
            if (streak < args[4])
                streak++;
            // With a flat pay of 10, 5 per step and a streak of 3, a plain unit pays 10 + 15 = 25.
            // A summon at 50% pays 10 + 7 = 17, the half being cut off.
            int bounty = args[1] + (int)(factor * streak * args[2]);

            int before = LeftPlayer.MyGold;
            Hit(Me, victim, extra: 100_000);
            Step(2);
            for (int i = 0; i < 2; i++)
                clock += 0.1f;
            // The victim's own Bounty is paid on top, so it is taken out before the streak's pay
            // is compared.
            Assert.True(
                Bounty + bounty == LeftPlayer.MyGold - before,
                $"kill {kill} after {wait} frames, args {string.Join(",", args)}: paid {LeftPlayer.MyGold - before - Bounty}, not {bounty}"
            );
        }
    }

    /// <summary>A dispel walks its owner's buffs from the last to the first and leaves the others in their order.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ADispelLeavesWhatTheRulesLeave(int seed)
    {
        var random = new Random(seed);
        // Row i adds i + 1 attack. Thirty seconds outlast the 30 trials, which take at most 7
        // frames each, so these buffs go by dispel and not by time.
        int[] rows = [.. Enumerable.Range(0, 6).Select(i => Define(Kind.AttriBuff, Attack(i + 1), seconds: 30))];
        for (int trial = 0; trial < 30; trial++)
        {
            for (int i = random.Next(1, 8); i > 0; i--)
                Apply(rows[random.Next(rows.Length)], Me, random.Next(2) == 0 ? Me : Foe);
            var dispelRow = new DataBuff();
            // Defined while its list is still empty, because the list may have to name the
            // dispel's own id. The config holds this same object, so filling it in below is
            // enough.
            int dispel = Define(random.Next(2) == 0 ? Kind.DispelBuff : Kind.FlameShieldDispelBuff, dispelRow, 0.5f);
            dispelRow.DispelBuffID =
            [
                .. rows.Where(_ => random.Next(3) == 0),
                .. random.Next(3) == 0 ? new[] { dispel } : [],
            ];
            var listed = dispelRow.DispelBuffID.ToHashSet();
            var expected = Me.Buffs!.BuffList.Where(c => !listed.Contains(c.ID)).Select(c => c.ID).ToList();
            // The dispel is expected to stay, last in the list, even when it names itself.
            expected.Add(dispel);
            Apply(dispel, Me, Foe);
            // Dispelled buffs may still be in the list, marked dead, so they are filtered out.
            var left = Me.Buffs!.BuffList.Where(c => !c.IsDead).Select(c => c.ID).ToList();
            Assert.True(expected.SequenceEqual(left), $"trial {trial}: {string.Join(",", left)}");
            // Shows that the dispelled effects are gone too: with row 0 once and row 2 twice, the
            // attack is 100 + 1 + 3 + 3 = 107.
            float attack = 100 + left.Where(id => rows.Contains(id)).Sum(id => Array.IndexOf(rows, id) + 1);
            Assert.Equal(attack, Me.Stats.BaseAtk);
            Step(random.Next(1, 8));
        }
    }

    /// <summary>
    /// Hits on a linked unit, of all sizes about the largest that is shared, with partners that die of their share in
    /// the same hit, are already dying, or are dead: what each partner is left with and who killed it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALinkSharesWhatTheRulesShare(int seed)
    {
        var random = new Random(seed);
        int most = FightConst.Int("DeathLinkMaxDamage");
        Actor[] partners = [.. Enumerable.Range(0, 4).Select(i => Spawn(Left, -1 - i * 0.5f, 0.3f * i))];
        Step();
        float rate = random.Next(0, 150) + random.Next(4) / 4f;
        int skill = Define(
            new DataSkill
            {
                Type = (int)eSkillType.DeadLink,
                TargetType = eTargetType.MyRange,
                FriendBuffId = [Define(Kind.DeadLinkBuff, new() { DeadLinkDamRate = rate }, seconds: 100)],
            }
        );
        foreach (var partner in partners)
            partner.Stats.SetHp(random.Next(1, 1000));
        Assert.True(Me.CastOnce(skill, null));

        var hp = partners.ToDictionary(p => p, p => p.Stats.CurHp);
        var killers = partners.ToDictionary(p => p, _ => (Actor?)null);
        for (int hit = 0; hit < 30; hit++)
        {
            Me.Stats.SetHp(1000);
            // With the normal attack of 100, one hit in three comes to the limit less 1, less 0.5,
            // the limit itself or 0.5 above it.
            float extra = random.Next(3) == 0 ? most - 100 + random.Next(-2, 2) / 2f : random.Next(0, 700);
            // Noted before the hit, because a partner that dies of this hit still takes its share,
            // while one already dying takes none.
            var dying = partners.Where(p => p.CurrentState is ActorState.Dying or ActorState.Dead).ToHashSet();
            float damage = Hit(Foe, Me, extra);
            // The damage is cut to a whole number first, so half a point below the limit is still
            // shared and the limit itself is not.
            if ((int)damage >= 0 && (int)damage < most)
            {
                // Each partner loses this whole amount, it is not divided among them: 200 damage
                // at 50.25% costs each 100.5. The comparison below is exact, so the order of the
                // arithmetic matters.
                float shared = rate * damage / 100;
                foreach (var partner in partners.Where(p => !dying.Contains(p)))
                {
                    hp[partner] -= shared;
                    // The kill goes to the attacker, not to the linked unit that passed the damage
                    // on. Hit points may end below zero.
                    if (hp[partner] <= 0)
                        killers[partner] = Foe;
                }
            }
            string name = $"hit {hit} of {damage} at {rate}%";
            foreach (var partner in partners)
            {
                Assert.True(hp[partner] == partner.Stats.CurHp, $"{name}: {partner.Stats.CurHp} not {hp[partner]}");
                Assert.Same(killers[partner], partner.Killer);
            }
            // Stepping only now and then lets several hits land within one frame, while partners
            // are still dying.
            if (random.Next(3) == 0)
                Step();
        }
    }
}
