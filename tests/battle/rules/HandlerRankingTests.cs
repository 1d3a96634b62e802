using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Every sequence of four steps, each a new reduce-harm row of priority 0, 5 or 9 (answering at once, or filed but not
/// yet applied), the end of a row's answering element, or a delete of a row whether that element has ended or not.
/// After each step the holder must be what the two operations, as the rules write them, make of the holder before it,
/// but for two faults of the written steps that we do not copy: an ended element's handler left answering, and a
/// handler woken while it is awake already, so that it answers twice and a copy outlives its element.
/// </summary>
public sealed class HandlerRankingTests : StagedBattle
{
    private static readonly int[] Priorities = [0, 5, 9];

    private enum Move
    {
        New,
        Quiet,
        End,
        Delete,
    }

    private sealed record Row(int Priority, BuffCollection Collection)
    {
        public BuffBase Element => Collection.BuffEntityList[0];
        public bool Ended { get; set; }
        public bool Deleted { get; set; }
    }

    /// <summary>The active list, in order and with repeats, and the ranking, both by row number.</summary>
    private sealed record Handlers(List<int> Active, SortedDictionary<int, int> Ranked)
    {
        public Handlers Copy() => new([.. Active], new(Ranked));

        public bool SameAs(Handlers other) => Active.SequenceEqual(other.Active) && Ranked.SequenceEqual(other.Ranked);

        public override string ToString() =>
            $"[{string.Join(" ", Active)}] {{{string.Join(" ", Ranked.Select(e => $"{e.Key}:{e.Value}"))}}}";

        public void Apply(int priority, int row)
        {
            if (priority == 0 || Ranked.ContainsKey(priority))
            {
                Active.Add(row);
                return;
            }
            int top = Ranked.Keys.LastOrDefault();
            Ranked[priority] = row;
            if (top >= priority)
                return;
            if (top > 0)
                TakeOut(Ranked[top]);
            Active.Add(row);
        }

        public void Vanish(int priority, int row)
        {
            if (priority == 0)
            {
                TakeOut(row);
                return;
            }
            Ranked.Remove(priority);
            int top = Ranked.Keys.LastOrDefault();
            if (top >= priority)
                return;
            if (top > 0)
                Active.Add(Ranked[top]);
            TakeOut(row);
        }

        // As a handler list does: the last copy goes.
        public Handlers TakeOut(int row)
        {
            int at = Active.LastIndexOf(row);
            if (at >= 0)
                Active.RemoveAt(at);
            return this;
        }
    }

    [Fact]
    public void EveryStepRanksAsWrittenButNeverLeavesAnEndedOrASecondHandlerAnswering()
    {
        int[] answering = [.. Priorities.Select(p => Guard(p, first: 0))];
        int[] quiet = [.. Priorities.Select(p => Guard(p, first: 1))];
        var mended = new Dictionary<string, int> { ["ended"] = 0, ["twice"] = 0 };

        foreach (var steps in Sequences(4))
        {
            var rows = new List<Row>();
            for (int s = 0; s < steps.Length; s++)
            {
                var (step, value) = steps[s];
                var written = Seen(rows);
                switch (step)
                {
                    case Move.New or Move.Quiet:
                        int row = Array.IndexOf(Priorities, value);
                        rows.Add(new Row(value, Apply(step == Move.New ? answering[row] : quiet[row], Me, Me)));
                        if (step == Move.New)
                            written.Apply(value, rows.Count - 1);
                        break;
                    case Move.End:
                        rows[value].Element.Vanish();
                        rows[value].Ended = true;
                        written.Vanish(rows[value].Priority, value);
                        break;
                    case Move.Delete:
                        rows[value].Collection.Delete(false);
                        rows[value].Ended = rows[value].Deleted = true;
                        written.Vanish(rows[value].Priority, value);
                        break;
                }

                var seen = Seen(rows);
                string context = $"{string.Join(", ", steps.Take(s + 1))}: written {written}, ours {seen}";
                Assert.False(seen.Active.Any(k => rows[k].Ended), context);
                Assert.Equal(seen.Active.Count, seen.Active.Distinct().Count());
                if (seen.SameAs(written))
                    continue;

                // The only departures: the ended handler, or the second copy of a woken one, is left out.
                if (step is Move.End or Move.Delete && written.Copy().TakeOut(value).SameAs(seen))
                    mended["ended"]++;
                else if (
                    written.Active.GroupBy(k => k).SingleOrDefault(g => g.Count() > 1) is { } twice
                    && written.Copy().TakeOut(twice.Key).SameAs(seen)
                )
                    mended["twice"]++;
                else
                    Assert.Fail(context);
            }

            foreach (var row in rows.Where(r => !r.Deleted))
                row.Collection.Delete(false);
            var left = Seen(rows);
            Assert.True(
                left.Active.Count == 0 && left.Ranked.Count == 0,
                $"{string.Join(", ", steps)}, all deleted: {left}"
            );
            TakeErrors();
        }

        // Both faults of the written steps are met, so the search covers what it is for.
        Assert.All(mended.Values, count => Assert.True(count > 0));
    }

    private int Guard(int priority, float first) =>
        Define(
            Kind.ReduceHarmBuff,
            new()
            {
                BuffTypes = [Kind.ReduceHarmBuff, Kind.CommonFlagBuff],
                Duration = [-1, -1],
                BuffPriority = [priority, 0],
                FirstEffectTime = [first, 0],
                IntervalTime = [0, 0],
                Effects = [0, 0],
                IsAureole = [false, false],
                AureoleType = [0, 0],
                ReduceHarmType = [eAddHarmType.All],
                ReduceHarmRate = [10],
                ReduceHarmValue = [0],
            }
        );

    private Handlers Seen(List<Row> rows)
    {
        int RowOf(BuffEventHandler handler) => rows.FindIndex(r => ReferenceEquals(r.Element, handler.Target));
        var active = Me.Buffs!.BuffEventFunc[Kind.ReduceHarmBuff]?.GetInvocationList() ?? [];
        var ranked = Me.Buffs.BuffEventPriority[Kind.ReduceHarmBuff];
        return new(
            [.. active.Cast<BuffEventHandler>().Select(RowOf)],
            new(ranked.ToDictionary(e => e.Key, e => RowOf(e.Value)))
        );
    }

    /// <summary>A step's value is the priority of a new row, or the number of the row that it ends or deletes.</summary>
    private static IEnumerable<(Move, int)[]> Sequences(int length)
    {
        IEnumerable<(Move, int)[]> Grow(List<(Move, int)> done, List<(bool Ended, bool Deleted)> rows)
        {
            if (done.Count == length)
            {
                yield return [.. done];
                yield break;
            }
            var next = new List<((Move, int), List<(bool, bool)>)>();
            foreach (int priority in Priorities)
            {
                next.Add(((Move.New, priority), [.. rows, (false, false)]));
                next.Add(((Move.Quiet, priority), [.. rows, (false, false)]));
            }
            for (int k = 0; k < rows.Count; k++)
            {
                if (!rows[k].Ended)
                    next.Add(((Move.End, k), With(k, (true, false))));
                if (!rows[k].Deleted)
                    next.Add(((Move.Delete, k), With(k, (true, true))));
            }
            List<(bool, bool)> With(int k, (bool, bool) row)
            {
                var after = rows.ToList();
                after[k] = row;
                return after;
            }

            foreach (var (step, after) in next)
            {
                done.Add(step);
                foreach (var sequence in Grow(done, after))
                    yield return sequence;
                done.RemoveAt(done.Count - 1);
            }
        }
        return Grow([], []);
    }
}
