/*
 * Runs the code under test and its written-out rules on the same seeded draws, so a failing seed
 * can be played again. For the machine, Step picks one command, Do hands it first to the rules and
 * then to FSMachine, and the callbacks return through RuleCall and OurCall, which log a line and
 * may issue further commands while the first is still running. Agree then compares logs, current
 * state and transitions. The collection test needs no such helper: one loop changes each reference
 * and its counterpart and compares them after the step.
 */
namespace Lanes.Base.Tests;

/// <summary>
/// The state machine, the registry, the link list and the map operations played on seeded random sequences beside
/// their rules written out once more on their own (<see cref="RefMachine"/>, <see cref="RefOrderedMap{TKey,TValue}"/>,
/// <see cref="RefLinkList{TKey}"/>), compared on every entry, exit, update and condition asked, and on what each holds
/// after every step.
/// </summary>
public sealed class StrangerMachineAndCollectionTests
{
    private const int Ids = 6;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void RandomMachinesChangedFromOutsideAndFromTheirStatesAgreeWithTheRules(int seed)
    {
        var play = new MachinePlay(seed);
        for (int step = 0; step < 400; step++)
        {
            // The check runs after every single step, because the two sides feed later commands
            // from their own callbacks: past the first difference they no longer receive the same
            // ones.
            play.Step(step);
            Assert.True(play.Agree(out string difference), $"seed {seed}, step {step}: {difference}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomCollectionsAgreeWithTheRulesAfterEveryStep(int seed)
    {
        var random = new Random(seed);
        // Shelf.Instance is shared by all seeds, so whatever an earlier case left has to go before
        // this one starts. The clearing at the end is not enough, since a failed assertion skips
        // it.
        Shelf.Instance.Clear();
        var registry = new RefOrderedMap<int, Item>();
        List<string> expected = [],
            actual = [];
        var dictionary = new Dictionary<int, int>();
        var ordered = new RefOrderedMap<int, int>();
        var links = new GraphLinkList<int, int>(random.Next(3), random.Next(3));
        var linkRules = new RefLinkList<int>();
        List<Item> made = [];

        for (int step = 0; step < 1500; step++)
        {
            int key = random.Next(8);
            int roll = random.Next(100);
            if (roll < 30)
            {
                // One put in four reuses a value made earlier, perhaps one already disposed or
                // still held under another key; of the others a third are Twins of kind 0, 1 or 2.
                // A new value is numbered with made.Count, and as each put adds to made, no two
                // new values share a number in the log.
                Item value =
                    random.Next(4) == 0 && made.Count > 0 ? made[random.Next(made.Count)]
                    : random.Next(3) == 0 ? new Twin(made.Count, random.Next(3), actual, expected)
                    : new Item(made.Count, actual, expected);
                made.Add(value);
                bool put = RulesPut(registry, key, value, expected);
                Assert.Equal(put, Shelf.Instance.Put(key, value));
            }
            else if (roll < 42)
            {
                bool found = registry.TryGet(key, out Item old);
                if (found)
                {
                    registry.Remove(key);
                    old.Dispose(expected);
                }
                Assert.Equal(found, Shelf.Instance.Del(key));
            }
            else if (roll < 44)
            {
                foreach (Item value in registry.Values)
                    value.Dispose(expected);
                registry.Clear();
                Shelf.Instance.Clear();
            }
            else if (roll < 60)
            {
                int value = random.Next(100);
                switch (random.Next(5))
                {
                    case 0:
                        if (!ordered.Contains(key))
                            ordered.Set(key, value);
                        // Called as a static method because Dictionary has a TryAdd of its own,
                        // which would win over an extension method written the usual way.
                        DicExtMethod.TryAdd(dictionary, key, value);
                        break;
                    case 1:
                        ordered.Set(key, value);
                        dictionary.AddOrReplace(key, value);
                        break;
                    case 2:
                        ordered.Remove(key);
                        dictionary.Remove(key);
                        break;
                    case 3:
                        ordered.TryGet(key, out int had);
                        // The fallback is the negated draw: stored values lie between 0 and 99, so
                        // a fallback such as -37 cannot be taken for a stored value; only 0 looks
                        // the same both ways.
                        Assert.Equal(ordered.Contains(key) ? had : -value, dictionary.GetValue(key, -value));
                        break;
                    default:
                        bool replace = random.Next(2) == 0;
                        // Put into an array at once, so both sides read the same pairs instead of
                        // drawing new ones. With eight keys a range may name one twice: [(2, 10),
                        // (2, 20)] leaves 20 when replacing, and 10 when not replacing and key 2
                        // was absent.
                        KeyValuePair<int, int>[] range =
                        [
                            .. Enumerable
                                .Range(0, random.Next(4))
                                .Select(_ => KeyValuePair.Create(random.Next(8), random.Next(100))),
                        ];
                        foreach ((int k, int v) in range)
                            if (replace || !ordered.Contains(k))
                                ordered.Set(k, v);
                        dictionary.AddRange(range, replace);
                        break;
                }
            }
            else
            {
                int value = random.Next(1000);
                linkRules.Add(key, value);
                links.Add(key, value);
            }

            Assert.Equal(expected, actual);
            Assert.Equal(registry.Keys, Shelf.Instance.Keys);
            Assert.Equal(registry.Values, Shelf.Instance.Values);
            Assert.Equal(
                registry.Values.FirstOrDefault(value => value.GetType() == typeof(Twin)),
                Shelf.Instance.Get<Twin>()
            );
            Assert.Equal(registry.TryGet(key, out Item held) ? held : null, Shelf.Instance.Get(key));
            Assert.Equal(registry.TryGet(key, out held) ? held as Twin : null, Shelf.Instance.Get<Twin>(key));
            // The rules give a plain sequence here, so the dictionary is compared in its
            // enumeration order and not only by content.
            Assert.Equal(ordered.Entries.Select(entry => KeyValuePair.Create(entry.Key, entry.Value)), dictionary);
            Assert.Equal(linkRules.Walk(key), Walk(links, key));
            Assert.Equal(linkRules.FirstId(key), links.GetFirstID(key));
            int id = random.Next(-2, step + 2);
            Assert.Equal(linkRules.NextId(id), links.GetNextID(id));
            // Tuple elements are evaluated from left to right, so read is filled by the call
            // before it is used. A miss must agree in the out value too.
            Assert.Equal(linkRules.ValueOf(id), (links.GetValueByID(id, out int read), read));
        }
        Shelf.Instance.Clear();
    }

    /// <summary>
    /// Says what a put must do and whether it counts. A new key is stored; a value equal to the
    /// held one is refused, with nothing disposed and the old object kept; any other value takes
    /// the place and the old one is disposed. For example, a Twin of kind 1 put over another Twin
    /// of kind 1 gives false, over a plain Item true.
    /// </summary>
    private static bool RulesPut(RefOrderedMap<int, Item> registry, int key, Item value, List<string> disposals)
    {
        if (!registry.TryGet(key, out Item old))
        {
            registry.Set(key, value);
            return true;
        }
        if (value.Equals(old))
            return false;
        registry.Set(key, value);
        old.Dispose(disposals);
        return true;
    }

    /// <summary>
    /// Follows a key's chain until an id of -1, so a key whose first id is -1 gives an empty list.
    /// A node on the chain whose value cannot be read is an error, not an end.
    /// </summary>
    private static List<int> Walk(GraphLinkList<int, int> links, int key)
    {
        List<int> values = [];
        for (int id = links.GetFirstID(key); id != -1; id = links.GetNextID(id))
            values.Add(
                links.GetValueByID(id, out int value) ? value : throw new InvalidOperationException($"node {id}")
            );
        return values;
    }

    /// <summary>
    /// Its two Dispose methods keep the sides apart: the parameterless one, which the registry
    /// under test reaches through IDisposable, writes to ours, and the one with a log lets the
    /// rules record the same line without touching the tested side's list.
    /// </summary>
    private class Item(int number, List<string> ours, List<string> rules) : IDisposable
    {
        public int Number { get; } = number;

        public void Dispose() => ours.Add($"dispose {Number}");

        public void Dispose(List<string> log)
        {
            _ = rules;
            log.Add($"dispose {Number}");
        }
    }

    // Values of one kind that count as equal to each other.
    private sealed class Twin(int number, int kind, List<string> ours, List<string> rules) : Item(number, ours, rules)
    {
        private int Kind { get; } = kind;

        public override bool Equals(object? obj) => obj is Twin twin && twin.Kind == Kind;

        public override int GetHashCode() => Kind;
    }

    private sealed class Shelf : Map<Shelf, int, Item>;

    private sealed class MachinePlay
    {
        private readonly int seed;
        private readonly Random random;
        private readonly List<string> expected = [];
        private readonly List<string> actual = [];
        private readonly RefMachine rules;
        private readonly FSMachine ours = new(actor: null);
        /// <summary>
        /// Instance numbers count accepted states on each side, so the logs can name a state
        /// without comparing objects: a state deleted and created again under the same id shows a
        /// new number.
        /// </summary>
        private readonly Dictionary<RefState, int> ruleInstances = [];
        private readonly Dictionary<int, Probe> ourStates = [];
        private int ruleInstanceCount;
        private int ourInstanceCount;
        /// <summary>
        /// The nth acting callback of each side seeds its own Random with this count, so the sides
        /// act alike as long as they call back in the same order.
        /// </summary>
        private int ruleCalls;
        private int ourCalls;
        private int ruleDepth;
        private int ourDepth;
        private int updates;

        public MachinePlay(int seed)
        {
            this.seed = seed;
            random = new Random(seed);
            rules = new RefMachine
            {
                Enter = state => RuleCall("enter", state),
                Exit = state => RuleCall("exit", state),
                Tick = (state, deltaTime) => RuleCall($"update {deltaTime:R}", state),
                Holds = condition => Holds(condition, expected),
            };
        }

        public void Step(int step)
        {
            int roll = random.Next(100);
            int id = random.Next(Ids);
            expected.Add($"step {step}");
            actual.Add($"step {step}");
            if (roll < 15)
                Do(new Random(random.Next()), "create", id, 0, 0);
            else if (roll < 20)
                Do(null, "delete", id, 0, 0);
            else if (roll < 23)
                Do(null, "default", id, 0, 0);
            else if (roll < 35)
                Do(null, "change", id, 0, 0);
            else if (roll < 55)
                Do(null, "transition", id, random.Next(Ids), random.Next(10) == 0 ? -1 : random.Next(6));
            else if (roll < 62)
                Do(null, "untransition", id, random.Next(Ids), random.Next(2));
            else
            {
                float deltaTime = random.Next(4) switch
                {
                    0 => 0,
                    1 => -0.5f,
                    2 => 1e30f,
                    _ => 0.1f,
                };
                updates++;
                rules.UpdateState(deltaTime);
                ours.UpdateState(deltaTime);
            }
        }

        public bool Agree(out string difference)
        {
            // Finds the first line that differs, or the shorter length when there is none. With 5
            // lines from the rules, 7 from ours and the first 5 equal, it is 5, which is below 7
            // and is reported with (nothing) for the rules; with equal logs it reaches the longer
            // length and the next checks decide.
            int first = Enumerable
                .Range(0, Math.Min(expected.Count, actual.Count))
                .FirstOrDefault(i => expected[i] != actual[i], Math.Min(expected.Count, actual.Count));
            string ruleCurrent = rules.Current is { } current ? ruleInstances[current].ToString() : "none";
            string ourCurrent = ours.GetCurState<Probe>()?.Instance.ToString() ?? "none";
            string ruleTransitions = string.Join(
                ",",
                rules.States.Values.Select(state =>
                    $"{state.Id}:" + string.Join("/", AllKeys().Where(state.Transitions.Contains))
                )
            );
            string ourTransitions = string.Join(
                ",",
                rules.States.Keys.Select(id =>
                    ourStates.GetValueOrDefault(id) is { } state
                        ? $"{id}:" + string.Join("/", AllKeys().Where(state.ContainsTrans))
                        : $"{id}: missing"
                )
            );
            difference =
                first < Math.Max(expected.Count, actual.Count)
                    ? $"line {first}: the rules give {At(expected, first)}, ours {At(actual, first)}"
                : ruleCurrent != ourCurrent ? $"current: the rules {ruleCurrent}, ours {ourCurrent}"
                : ruleTransitions != ourTransitions ? $"transitions: the rules {ruleTransitions}, ours {ourTransitions}"
                : "";
            return difference.Length == 0;
        }

        private static IEnumerable<int> AllKeys() =>
            Enumerable
                .Range(0, Ids)
                .SelectMany(source => Enumerable.Range(0, Ids).Select(dest => RefMachine.Key(source, dest)));

        private static string At(List<string> lines, int index) => index < lines.Count ? lines[index] : "(nothing)";

        // A condition holds by its number and the count of updates, so that both machines see the same answers.
        private bool Holds(int condition, List<string> log)
        {
            bool holds = new Random(seed * 31 + condition * 7 + updates).Next(3) == 0;
            log.Add($"ask {condition}: {holds}");
            return holds;
        }

        private void RuleCall(string what, RefState state)
        {
            expected.Add($"{what} {ruleInstances[state]}");
            // Commands are issued only below depth 3, or callbacks could set each other off
            // without end. A command from Step runs at depth 1, so two more may nest in it; an
            // update runs at depth 0, so three may.
            if (ruleDepth < 3)
                Act(new Random(seed * 7919 + ++ruleCalls), reference: true);
        }

        private void OurCall(string what, Probe state)
        {
            actual.Add($"{what} {state.Instance}");
            if (ourDepth < 3)
                Act(new Random(seed * 7919 + ++ourCalls), reference: false);
        }

        /// <summary>
        /// Draws in 44 of 100 cases a command for the side that called back, and otherwise does
        /// nothing. It reads only from act, so the same seed gives the same command on both sides.
        /// </summary>
        private void Act(Random act, bool reference)
        {
            int roll = act.Next(100);
            int id = act.Next(Ids);
            if (roll < 20)
                Do(reference, act, "change", id, 0, 0);
            else if (roll < 26)
                Do(reference, act, "delete", id, 0, 0);
            else if (roll < 30)
                Do(reference, act, "create", id, 0, 0);
            else if (roll < 38)
                Do(reference, act, "transition", id, act.Next(Ids), act.Next(6));
            else if (roll < 44)
                Do(reference, act, "untransition", id, act.Next(Ids), act.Next(2));
        }

        private void Do(Random? _, string what, int id, int other, int condition)
        {
            Do(true, null, what, id, other, condition);
            Do(false, null, what, id, other, condition);
        }

        private void Do(bool reference, Random? _, string what, int id, int other, int condition)
        {
            if (reference)
                ruleDepth++;
            else
                ourDepth++;
            try
            {
                if (reference)
                    DoByTheRules(what, id, other, condition);
                else
                    DoOurs(what, id, other, condition);
            }
            finally
            {
                if (reference)
                    ruleDepth--;
                else
                    ourDepth--;
            }
        }

        private void DoByTheRules(string what, int id, int other, int condition)
        {
            switch (what)
            {
                case "create":
                    var state = new RefState(id);
                    // The number is stored only after CreateState has accepted the state, so a
                    // refused one uses up none, and RuleCall would not find one for a state
                    // entered during creation.
                    if (rules.CreateState(state))
                        ruleInstances[state] = ++ruleInstanceCount;
                    else
                        expected.Add($"refused {id}");
                    break;
                case "delete":
                    rules.DeleteState(id);
                    break;
                case "default":
                    rules.SetDefault(id);
                    break;
                case "change":
                    rules.ChangeState(id);
                    break;
                case "transition":
                    rules.CreateTransition(id, other, condition);
                    break;
                default:
                    rules.DeleteTransition(RefMachine.Key(id, other));
                    break;
            }
        }

        private void DoOurs(string what, int id, int other, int condition)
        {
            switch (what)
            {
                case "create":
                    // The Probe gets the next number in advance, but the count moves only on
                    // success. Where the rules return false, FSMachine throws ArgumentException,
                    // and the same refused line makes the two comparable.
                    var state = new Probe(this, ourInstanceCount + 1) { stateId = id };
                    try
                    {
                        ours.CreateState(state);
                        ourStates[id] = state;
                        ourInstanceCount++;
                    }
                    catch (ArgumentException)
                    {
                        actual.Add($"refused {id}");
                    }
                    break;
                case "delete":
                    ours.DeleteState(id);
                    break;
                case "default":
                    ours.SetDefaulState(id);
                    break;
                case "change":
                    ours.ChangeState(id);
                    break;
                case "transition":
                    // A condition of -1 gives FSMachine no condition at all, while the rules
                    // receive the -1 itself.
                    ours.CreateTransition(id, other, condition < 0 ? null : () => Holds(condition, actual));
                    break;
                default:
                    // Deleting a transition by its ends and deleting it by its tag must act alike;
                    // the rules get the same call for both.
                    if (condition == 0)
                        ours.DeleteTransition(id, other);
                    else
                        ours.DeleteTransition(FSMTransition.TagOf(id, other));
                    break;
            }
        }

        private sealed class Probe(MachinePlay play, int instance) : FSMState
        {
            public int Instance { get; } = instance;

            public override void OnEnter() => play.OurCall("enter", this);

            public override void OnExit() => play.OurCall("exit", this);

            public override void OnUpdate(float deltaTime) => play.OurCall($"update {deltaTime:R}", this);
        }
    }
}
