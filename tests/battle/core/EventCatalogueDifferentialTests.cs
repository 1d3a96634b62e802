/*
 * Seeded dice drive the battle's event builders and actor hooks, and each result is held against
 * an independent reference. Calls, Makers and RaiseAnyHook pair an action with the Expected record
 * it must produce; AssertStoredAll matches those with the frame and recording lists, and
 * AssertRecord compares bytes and receivers. Whole battles have no expected values, so Frame
 * decodes each record and checks the rules between records instead. Both lists grow until
 * ClearBattleEvent is called, so every check depends on clearing them at the right moment.
 */
using MsgDef;
using static Lanes.Battle.Tests.EventCatalogueReference;

namespace Lanes.Battle.Tests;

/// <summary>
/// The battle's event output set beside <see cref="EventCatalogueReference"/>: every builder and every actor hook with
/// seeded random values, compared byte for byte, and seeded battles of every mode read frame by frame as a stranger
/// who knows only the catalogue would read them.
/// </summary>
public sealed class EventCatalogueDifferentialTests
{
    /// <summary>
    /// Values stand in payload order, not in the order of the builder's parameters. RuleID is the
    /// player from whom the receivers are worked out, and is 0 where the rule needs no player.
    /// </summary>
    private sealed record Expected(int Type, object[] Values, Rule Rule, int RuleID, Lists Lists = Lists.Both);

    [Fact]
    public void TheMessageSheetListsEveryWrittenTypeAsTheCatalogueDoes()
    {
        // No battle is built in this test, so the sheets are installed by hand before
        // DataBattleMsg.Instance is read.
        new TestSheets().Install();
        // Turns a sheet's types into the catalogue's notation, so an int followed by a byte reads
        // IB. A type without a letter becomes a question mark, which shows up in the failure text.
        char Letter(Messages.DataType type) =>
            type switch
            {
                Messages.DataType.Byte => 'B',
                Messages.DataType.Int => 'I',
                Messages.DataType.Float => 'F',
                Messages.DataType.Vector3 => 'V',
                Messages.DataType.String => 'S',
                _ => '?',
            };

        foreach (var (type, entry) in Events)
        {
            string sheet = new([.. DataBattleMsg.Instance.GetDataTypes(type).Select(Letter)]);
            Assert.True(sheet == entry.Payload, $"{type}: the sheet gives {sheet}, the catalogue {entry.Payload}.");
        }
        foreach (var (type, payload) in States)
            Assert.Equal(payload, new string([.. DataBattleMsg.Instance.GetDataTypes(type).Select(Letter)]));
        // These types must still exist in the enum; that no battle sends them is checked frame by
        // frame in Frame.Check.
        Assert.All(NeverWritten, type => Assert.True(Enum.IsDefined(typeof(BattleEventType), type)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBuilderWritesItsCataloguedBytesToItsReceiversAndLists(int seed)
    {
        // The dice and the battle share the seed, so the seed and round in a failure message are
        // enough to repeat it.
        var dice = new Random(seed);
        using var game = new TestBattle(seed: seed).Ready();
        game.Events.Clear();
        BaseBattle battle = game.Battle;
        BattleSyncSystem sync = battle.SyncSystem;
        Actor unit = game.Spawn(game.Left, Roster.Footman);
        Actor enemy = game.Spawn(game.Right, Roster.Archer, x: 4f);

        for (int round = 0; round < 40; round++)
        {
            // Calls is run anew in each round and draws fresh values, so the 40 rounds give each
            // builder 40 different sets of arguments.
            foreach (var (raise, expected) in Calls(dice, game, unit, enemy))
            {
                // AssertStored expects exactly one event, so anything left from the previous
                // builder would fail this one.
                sync.ClearBattleEvent();
                raise(sync);
                AssertStored(battle, expected, $"seed {seed}, round {round}");
            }
            foreach (var (make, expected) in Makers(dice, game))
            {
                sync.ClearBattleEvent();
                // A maker only returns its record and must store nothing, hence the two empty
                // lists before the record itself is compared.
                SyncEvent made = make(sync);
                Assert.Empty(sync.GetBattleEvents());
                Assert.Empty(sync.GetBattleVideoEvents());
                AssertRecord(battle, expected, made);
            }
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void AnActorsHooksBecomeTheEventsOfTheHookTable(int seed)
    {
        var dice = new Random(seed);
        using var game = new TestBattle(seed: seed).Ready();
        BaseBattle battle = game.Battle;
        BattleSyncSystem sync = battle.SyncSystem;
        Actor[] actors = [game.Spawn(game.Left, Roster.Footman), game.Spawn(game.Right, Roster.Wyvern, x: 4f)];

        for (int trial = 0; trial < 400; trial++)
        {
            Actor actor = actors[dice.Next(actors.Length)];
            actor.Dead = dice.Next(4) == 0;
            Player? owner = actor.Player;
            // One trial in six runs without an owner, to reach the hooks that need a player. The
            // owner is kept aside because the actor is used again in later trials.
            if (dice.Next(6) == 0)
                actor.Player = null;
            // Cleared only after Dead and Player are set, so that nothing but the hook's own
            // events is compared.
            sync.ClearBattleEvent();

            List<Expected> expected = RaiseAnyHook(dice, actor);

            // Both changes are undone before the assertion; otherwise a later trial would start
            // with an actor that is dead or has no owner without having rolled it.
            actor.Player = owner;
            actor.Dead = false;
            AssertStoredAll(battle, expected, $"seed {seed}, trial {trial}");
        }
    }

    /// <summary>Every mode, with its autopilots, random sales and spells, and a give-up late in some of them.</summary>
    public static TheoryData<string, int> Battles()
    {
        var battles = new TheoryData<string, int>();
        foreach (Mode mode in Mode.All)
        foreach (int seed in (int[])[11, 12])
            battles.Add(mode.Class.Name, seed);
        return battles;
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void SeededBattlesKeepTheCatalogueInEveryFrame(string name, int seed)
    {
        // The theory data carries only the class name, so the mode is looked up again here. Single
        // throws if two modes share a class name.
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
        List<UserData> records = mode.Records();
        var dice = new Random(seed);
        using var game = new TestBattle(
            seed: seed,
            battleID: mode.BattleID,
            users: records,
            readyMade: mode.ReadyMade?.Invoke(),
            isAIBattle: records.Exists(record => record.ai_data is not null),
            battleIDExt: mode.BattleIDExt
        );
        BaseBattle battle = game.Battle;
        BattleSyncSystem sync = battle.SyncSystem;
        // Only human seats get a Commander and send random commands; a mode without humans runs
        // with no commands from this loop.
        Player[] humans = [.. battle.SeatedPlayers.Where(player => !player.IsAIPayer)];
        Commander[] pilots = [.. humans.Select(player => new Commander(game, player))];
        // Of the seeds 11 and 12 only the even one gives up, from a frame between 600 and 2399
        // onwards. The loop never reaches int.MaxValue, so the odd seed plays on.
        int giveUpFrame = seed % 2 == 0 ? dice.Next(600, 2400) : int.MaxValue;
        // Shared with Frame for the whole battle, because an actor may be announced only once in
        // all its frames.
        HashSet<int> announced = [];
        var seen = new Frame(battle, announced);

        for (int step = 0; step < 6000 && !battle.BattleEnd; step++)
        {
            bool acting = !battle.IsPrepareTime();
            // The roll matches the frame's last digit one time in ten: at frame 57 it has to be a
            // 7. The dice are left alone in the prepare time and in modes without humans.
            if (acting && humans.Length > 0 && battle.FrameCount % 10 == dice.Next(10))
            {
                Array.ForEach(pilots, pilot => pilot.Act());
                Player anyone = humans[dice.Next(humans.Length)];
                // One acting frame in eight also sells a building, picked from the places where
                // this player's group has built. With nothing built the second roll is not made.
                if (dice.Next(8) == 0 && anyone.Line.BuildList[anyone.MyGroup].Keys is { Count: > 0 } places)
                    game.Send(anyone.ID, eFightEvent.SellBuilding, places.ElementAt(dice.Next(places.Count)));
                // Sent again at every acting frame after the limit, so a give-up that is turned
                // down is tried again until the battle ends.
                if (battle.FrameCount >= giveUpFrame)
                    game.Send(anyone.ID, eFightEvent.GiveUp);
            }
            // Commands between steps belong to the frame that follows them.
            int before = battle.FrameCount;
            bool ended = battle.BattleEnd;
            battle.Update(0.1f);
            bool stepped = battle.FrameCount != before;
            // Actors run only if Update moved the frame counter, the prepare time is over by then,
            // and the battle had not ended before the call. A give-up sent above can end it first,
            // which is why the flag is read before Update. Check expects one end event exactly
            // when this is true.
            bool actorsRan = stepped && !battle.IsPrepareTime() && !ended;
            seen.Check(sync.GetBattleEvents(), sync.GetBattleVideoEvents(), actorsRan, battle is ThreeBattle);
            // Cleared after the check and not before Update, because the commands of the next pass
            // write their events ahead of its Update and belong to that frame.
            sync.ClearBattleEvent();
        }
        game.Log.TakeErrors();
        // Frames counts the calls of Check, one for each pass of the loop. The bound keeps the
        // test from passing on a battle that ended almost at once.
        Assert.True(seen.Frames > 100, $"{name} stepped only {seen.Frames} frames.");
    }

    /// <summary>What a stranger checks in one frame's two lists, with the actors announced so far.</summary>
    private sealed class Frame(BaseBattle battle, HashSet<int> announced)
    {
        public int Frames { get; private set; }

        /// <summary>
        /// Expects both lists as one Update left them, uncleared. The deaths and the end events are
        /// counted afresh in each call, while the announced actors carry over from frame to frame.
        /// </summary>
        public void Check(List<SyncEvent> frame, List<SyncEvent> recording, bool actorsRan, bool kingLineAfter)
        {
            Frames++;
            string at = $"frame {battle.FrameCount}";
            HashSet<int> deadNow = [];
            int ends = 0;
            foreach (var (index, e) in frame.Index())
            {
                Assert.DoesNotContain(e.event_type, NeverWritten);
                // The entry found here steers the checks below: its Lists says where the record
                // may appear and its Rule who may receive it.
                Assert.True(Events.TryGetValue(e.event_type, out Entry? entry), $"{at}: {e.event_type} is no event");
                Assert.NotEqual(Lists.RecordingOnly, entry.Lists);
                object[] values = Decode(e.event_type, e.data ?? []);
                // Only events for everyone share their list of receivers (and a record, where their words are the
                // same); it is only read.
                Assert.True(
                    frame
                        .Skip(index + 1)
                        .All(other =>
                            !ReferenceEquals(other.player_id_list, e.player_id_list)
                            || e.player_id_list.SequenceEqual(battle.GetAllPlayerID())
                        ),
                    $"{at}: two events not for everyone share one receiver list"
                );
                // The decoded values are passed along because the receivers of a group's event
                // follow from the player named in its payload.
                CheckReceivers(e, entry, values, at);
                CheckValues(e, values, deadNow, at);
                if (e.event_type == 400)
                {
                    ends++;
                    // The end event must close the frame, except in a ThreeBattle, where records
                    // may still follow it.
                    Assert.True(
                        kingLineAfter || index == frame.Count - 1,
                        $"{at}: {frame[^1].event_type} after the frame's end"
                    );
                }
            }
            // Exactly one end event if the actors ran, and none in a prepare frame or once the
            // battle is over.
            Assert.Equal(actorsRan ? 1 : 0, ends);

            // The recording holds the same records in the same order, less tips and chat, with its own twins among them
            // (a twin for everyone may be the very record of the same words in the frame, since those are shared).
            List<SyncEvent> shared = [.. frame.Where(e => Events[e.event_type].Lists == Lists.Both)];
            // Walks both lists at once, with next pointing at the shared record due in the
            // recording. For a frame of A, a tip and B and a recording of A, a 405 twin and B,
            // next goes to 1 at A, stays there for the twin and reaches 2 at B.
            int next = 0;
            foreach (SyncEvent e in recording)
            {
                // Compared by reference, since the recording has to hold the frame's own record
                // and not a copy with equal bytes.
                if (next < shared.Count && ReferenceEquals(e, shared[next]))
                {
                    next++;
                    continue;
                }
                // Only attribute changes and skill cooldowns have builders that write to the
                // recording alone, so any other extra record is an error.
                Assert.True(e.event_type is 405 or 434, $"{at}: the recording holds {e.event_type} out of order");
                Assert.Equal(battle.GetAllPlayerID(), e.player_id_list);
                Decode(e.event_type, e.data ?? []);
            }
            // A shared record that was missing or came out of order leaves next short of the
            // count. The message is built even when the check holds, so it uses
            // ElementAtOrDefault, which gives null past the end where ElementAt would throw.
            Assert.True(
                next == shared.Count,
                $"{at}: the recording lacks {shared.ElementAtOrDefault(next)?.event_type}"
            );
        }

        /// <summary>
        /// Works out the receivers from the catalogue's rule and the payload alone, without knowing
        /// which call raised the event.
        /// </summary>
        private void CheckReceivers(SyncEvent e, Entry entry, object[] values, string at)
        {
            List<int> all = battle.GetAllPlayerID();
            switch (entry.Rule)
            {
                case Rule.All:
                    Assert.True(all.SequenceEqual(e.player_id_list), $"{at}: {e.event_type} not to all");
                    break;
                // The payload of such an event need not name its player, as with 410, which
                // carries only an amount and a reason. So the check is for exactly one receiver
                // whom the battle knows.
                case Rule.Person or Rule.Addressee:
                    Assert.True(
                        e.player_id_list is [int one] && battle.GetPlayer(one) is not null,
                        $"{at}: {e.event_type}"
                    );
                    break;
                case Rule.Group or Rule.Enemy:
                    // A group's event names its player first, except 465, where the player comes
                    // second.
                    int playerID =
                        e.event_type == 465 ? (int)values[1]
                        : e.event_type == 430 ? (int)values[0]
                        : (int)values[0];
                    Assert.Equal(Receivers(battle, entry.Rule, playerID), e.player_id_list);
                    break;
            }
        }

        /// <summary>
        /// Holds rules that a layout cannot express, on single values and on the order of records
        /// within a frame. Types without a case pass.
        /// </summary>
        private void CheckValues(SyncEvent e, object[] values, HashSet<int> deadNow, string at)
        {
            switch (e.event_type)
            {
                // The fourth value is the position, and Item2 its height, which is flattened to 0
                // before sending; 403 below keeps the same rule for waypoints.
                case 401:
                    Assert.True(announced.Add((int)values[0]), $"{at}: actor {values[0]} announced twice");
                    Assert.Equal(0f, (((float, float, float))values[3]).Item2);
                    break;
                case 403:
                    Assert.Equal(0f, (((float, float, float))values[1]).Item2);
                    break;
                case 402:
                    deadNow.Add((int)values[0]);
                    // 255 stands for a death without a killer, as when ActorDeadEvent is given
                    // null; any other number must be a player of this battle.
                    int killer = (int)values[1];
                    Assert.True(killer == 255 || battle.GetPlayer(killer) is not null, $"{at}: killer {killer}");
                    break;
                case 405:
                    // A change of moveSpeedRate is sent as the resulting moveSpeed, so the rate
                    // itself must not appear. RaiseAnyHook shows the exchange.
                    Assert.NotEqual((int)AttriType.moveSpeedRate, (int)values[1]);
                    break;
                case 419 when (int)values[0] == 3:
                    Assert.Equal(0, (int)values[1]);
                    break;
                // Applies only to records after the actor's 402 in the same frame. The same record
                // ahead of the death passes, because deadNow fills in the order of the list.
                case int type when SilentWhenDead.Contains(type):
                    Assert.False(deadNow.Contains((int)values[0]), $"{at}: dead actor {values[0]} sent {type}");
                    break;
            }
        }
    }

    private static void AssertStored(BaseBattle battle, Expected expected, string at) =>
        AssertStoredAll(battle, [expected], at);

    /// <summary>
    /// Compares the types of both lists first, in order, so that the walk below cannot run past the
    /// end of either. An empty list of expected events therefore demands that both lists are empty.
    /// </summary>
    private static void AssertStoredAll(BaseBattle battle, List<Expected> expected, string at)
    {
        List<SyncEvent> frame = battle.SyncSystem.GetBattleEvents();
        List<SyncEvent> recording = battle.SyncSystem.GetBattleVideoEvents();
        Assert.True(
            expected
                .Where(e => e.Lists != Lists.RecordingOnly)
                .Select(e => e.Type)
                .SequenceEqual(frame.Select(e => e.event_type)),
            $"{at}: frame {string.Join(",", frame.Select(e => e.event_type))}, expected {string.Join(",", expected.Select(e => e.Type))}"
        );
        Assert.Equal(
            expected.Where(e => e.Lists != Lists.FrameOnly).Select(e => e.Type),
            recording.Select(e => e.event_type)
        );
        // Each list has its own cursor because their lengths can differ: a 405 for the recording
        // only moves r to 1 and leaves f at 0.
        int f = 0,
            r = 0;
        foreach (Expected e in expected)
        {
            SyncEvent? inFrame = e.Lists == Lists.RecordingOnly ? null : frame[f++];
            SyncEvent? inRecording = e.Lists == Lists.FrameOnly ? null : recording[r++];
            // An event for both lists must be one shared object, not two equal ones.
            if (inFrame is not null && inRecording is not null)
                Assert.Same(inFrame, inRecording);
            // An entry leaves out one list at most, so one of the two records is always there.
            AssertRecord(battle, e, (inFrame ?? inRecording)!, at);
        }
    }

    /// <summary>
    /// The expected bytes come from the reference's own Encode, never from the battle's writer, so
    /// a mistake in the writer cannot hide on both sides.
    /// </summary>
    private static void AssertRecord(BaseBattle battle, Expected expected, SyncEvent record, string at = "")
    {
        Assert.Equal(expected.Type, record.event_type);
        string layout = Layout(expected.Type);
        // An event without values, such as 400, may carry null or an empty array; both count as no
        // bytes.
        byte[] data = record.data ?? [];
        Assert.True(
            Encode(layout, expected.Values).SequenceEqual(data),
            $"{at}: {expected.Type} carries {Convert.ToHexString(data)}, expected "
                + $"[{string.Join(", ", expected.Values)}] as {Convert.ToHexString(Encode(layout, expected.Values))}"
        );
        Assert.Equal(Receivers(battle, expected.Rule, expected.RuleID), record.player_id_list);
    }

    /// <summary>
    /// The reference handles a point as a tuple, both when encoding and in what Decode returns.
    /// </summary>
    private static (float, float, float) Point(Vector3 v) => (v.X, v.Y, v.Z);

    /// <summary>
    /// Coordinates run from -40 to 39.99 in hundredths. The height stays 0 unless a caller wants to
    /// see it flattened.
    /// </summary>
    private static Vector3 AnyPoint(Random dice, float height = 0f) =>
        new(dice.Next(-4000, 4000) / 100f, height, dice.Next(-4000, 4000) / 100f);

    /// <summary>A byte-sized value, now and then past a byte's reach.</summary>
    private static int AnyByte(Random dice) => dice.Next(8) == 0 ? dice.Next(-300, 1000) : dice.Next(256);

    /// <summary>
    /// One value in four comes from nearly the whole int range, the rest from -50 to 2999, so that
    /// negative numbers, zero and large values all turn up.
    /// </summary>
    private static int AnyInt(Random dice) =>
        dice.Next(4) == 0 ? dice.Next(int.MinValue, int.MaxValue) : dice.Next(-50, 3000);

    /// <summary>
    /// Dividing by 37 gives mostly endless fractions, up to about 2703 either way, so any rounding
    /// on the way to the bytes would show.
    /// </summary>
    private static float AnyFloat(Random dice) => dice.Next(-100000, 100000) / 37f;

    /// <summary>
    /// Up to 11 characters, and possibly none, with separators and letters outside ASCII among
    /// them. The 8 is the length of the sample string and has to change with it.
    /// </summary>
    private static string AnyText(Random dice) =>
        new([.. Enumerable.Range(0, dice.Next(12)).Select(_ => "ab|,;0é龍"[dice.Next(8)])]);

    /// <summary>
    /// Yields each builder call with the record it must write. The expected values are fixed when
    /// the pair is yielded, before the caller raises the event, so a value such as BattlePower is
    /// the one from before the call.
    /// </summary>
    private static IEnumerable<(Action<BattleSyncSystem>, Expected)> Calls(
        Random dice,
        TestBattle game,
        Actor unit,
        Actor enemy
    )
    {
        Player p = dice.Next(2) == 0 ? game.Left : game.Right;
        // These can lie outside 0 to 255. The expected side gets the same uncut number, so Encode
        // has to narrow it just as the battle's writer does.
        int b1 = AnyByte(dice),
            b2 = AnyByte(dice),
            b3 = AnyByte(dice),
            b4 = AnyByte(dice),
            b5 = AnyByte(dice);
        int i1 = AnyInt(dice),
            i2 = AnyInt(dice),
            i3 = AnyInt(dice),
            i4 = AnyInt(dice);
        float f1 = AnyFloat(dice),
            f2 = AnyFloat(dice);
        Vector3 v = AnyPoint(dice);
        string s = AnyText(dice);
        // Drawn apart from p, so the actor's owner is often not the player p. A builder that mixed
        // up the two would be caught.
        Actor a = dice.Next(2) == 0 ? unit : enemy;
        int id = p.ID;
        const Rule All = Rule.All;

        (Action<BattleSyncSystem>, Expected) Case(
            Action<BattleSyncSystem> raise,
            int type,
            Rule rule,
            int ruleID,
            params object[] values
        ) => (raise, new Expected(type, values, rule, ruleID, Events[type].Lists));

        yield return Case(x => x.UpdateEndEvent(), 400, All, 0);
        yield return Case(
            x => x.ActorCreateEvent(a, v),
            401,
            All,
            0,
            a.ActorID,
            a.DataID,
            a.Player!.ID,
            Point(v),
            a.PayPlayerID
        );
        yield return Case(x => x.ActorDeadEvent(i1, null, i2), 402, All, 0, i1, 255, i2);
        yield return Case(x => x.ActorDeadEvent(i1, a, i2), 402, All, 0, i1, a.Player!.ID, i2);
        yield return Case(x => x.SetWayPointEvent(i1, v), 403, All, 0, i1, Point(v));
        yield return Case(x => x.StartAttackEvent(i1, i2), 404, All, 0, i1, i2);
        // The remainder keeps its sign, so 40 gives attribute 8 and -40 gives -6. The expected
        // value repeats the expression to stay in step.
        yield return Case(
            x => x.AttriChangeEvent(a, (AttriType)(b1 % 33 + 1), f1),
            405,
            All,
            0,
            a.ActorID,
            b1 % 33 + 1,
            f1
        );
        // Built without Case, which would take the lists from the catalogue's entry for 405; this
        // builder writes to the recording alone.
        yield return (
            x => x.AttriChangeEventVideo(a, (AttriType)(b2 % 33 + 1), f2),
            new(405, [a.ActorID, b2 % 33 + 1, f2], All, 0, Lists.RecordingOnly)
        );
        yield return Case(x => x.StateChangeEvent(i1, (BattleManager.ActorState)b1), 406, All, 0, i1, b1);
        yield return Case(x => x.MoveStateChgEvent(i1, (MovingState)b1), 407, All, 0, i1, b1);
        yield return Case(x => x.DirectionChgEvent(i1, i2), 409, All, 0, i1, i2);
        yield return Case(x => x.GoldChangeEvent(p, i1, (eGoldChange)b1), 410, Rule.Person, id, i1, b1);
        yield return Case(
            x => x.GodInitEvent(i1, (GroupDef)b1, (MapType)b2, b3, i2, i3, i4),
            411,
            All,
            0,
            i1,
            b1,
            b2,
            b3,
            i2,
            i3,
            i4
        );
        yield return Case(x => x.CreateBuildingEvent(b1, i1, b2), 412, All, 0, b1, i1, b2);
        yield return Case(x => x.UpgradeBuildingEvent(b1, i1, b2), 413, All, 0, b1, i1, b2);
        yield return Case(x => x.DestroyBuildingEvent(b1, b2), 414, All, 0, b1, b2);
        yield return Case(x => x.ShowLackTipsEvent(id, (ResouceLackType)b1), 415, Rule.Person, id, b1);
        yield return Case(x => x.ShowRoundTipsEvent(b1), 416, All, 0, b1);
        yield return Case(x => x.BreakOutEvent(a, i1), 417, All, 0, a.ActorID, (int)a.MyGroup, a.Player!.ID, i1);
        yield return Case(x => x.ChangeBattleLineEvent(i1, i2), 418, All, 0, i1, i2);
        yield return Case(x => x.BattleEndEvent((GroupDef)b1, i1), 419, All, 0, b1, i1);
        yield return Case(x => x.AssitBuildingEvent(b1, i1, b2, b3), 420, All, 0, b1, i1, b2, b3);
        yield return Case(x => x.ForceChgPosEvent(i1, v), 421, All, 0, i1, Point(v));
        yield return Case(x => x.BuyMagicEvent(p, b1, i1), 422, Rule.Group, id, id, b1, i1);
        yield return Case(x => x.UseMagicEvent(p, i1, b1, b2), 423, All, 0, id, i1, b1, b2);
        yield return Case(x => x.ActorCreateEffect(i1, i2), 424, All, 0, i1, i2);
        yield return Case(x => x.CreateBulletEvent(i1, i2, i3, i4, v), 425, All, 0, i1, i2, i3, i4, Point(v));
        yield return Case(x => x.BulletDeadEvent(i1), 426, All, 0, i1);
        // The player decides only who receives the event; the payload is the text alone.
        yield return Case(x => x.RefreshCardEvent(id, s), 427, Rule.Person, id, s);
        yield return Case(x => x.UpgradeAssitBuildingEvent(b1, i1, b2, b3), 428, All, 0, b1, i1, b2, b3);
        yield return Case(x => x.SellAssitBuildingEvent(b1, b2, b3), 429, All, 0, b1, b2, b3);
        yield return Case(x => x.StartGiveUp(p), 430, Rule.Group, id, id);
        // The lowest bit is 1 for every odd number, negative ones too, so the expected value is 0
        // or 1 like the flag.
        yield return Case(x => x.GiveUpOperat(p, (b1 & 1) == 1), 431, Rule.Group, id, id, b1 & 1);
        // The player is the first argument but the last value in the payload.
        yield return Case(x => x.FloatWord(p, (eFloatWordType)i1, i2, i3), 432, All, 0, i1, i2, i3, id);
        yield return Case(x => x.TitleWord(p, b1), 433, All, 0, id, b1);
        yield return Case(x => x.SyncSkillCD(a, i1, f1, f2), 434, All, 0, a.ActorID, i1, f1, f2);
        yield return (
            x => x.SyncSkillCDVideo(a, i2, f2, f1),
            new(434, [a.ActorID, i2, f2, f1], All, 0, Lists.RecordingOnly)
        );
        yield return Case(x => x.SyncMyBattlePower(p), 435, Rule.Group, id, id, p.BattlePower);
        yield return Case(x => x.SyncBulletNewPos(i1, i2), 436, All, 0, i1, i2);
        // Between 0 and 8 targets are drawn, but the event has room for exactly five: two targets
        // are followed by three zeros, and of eight the last three are dropped.
        int[] targets = [.. Enumerable.Range(0, dice.Next(9)).Select(_ => AnyInt(dice))];
        yield return (
            x => x.AddDeadLinkTargets(i1, i2, i3, targets),
            new(437, [i1, i2, i3, .. targets.Concat([0, 0, 0, 0, 0]).Take(5).Cast<object>()], All, 0)
        );
        yield return Case(x => x.SyncAssistSoilder(b1, i1, b2), 438, All, 0, b1, i1, b2);
        yield return Case(x => x.SyncBreakGold(p, i1), 439, Rule.Group, id, id, i1);
        yield return Case(x => x.DelDeadLinkTargets(i1, i2, i3), 440, All, 0, i1, i2, i3);
        // The receivers are the player's enemies, while the payload still names the player whose
        // power it is.
        yield return Case(x => x.SyncEnemyBattlePower(p), 441, Rule.Enemy, id, id, p.BattlePower);
        yield return Case(x => x.AssistGoldChangeEvent(p, i1, (eGoldChange)b1), 442, Rule.Group, id, id, i1, b1);
        // A tower is announced with its group, where ActorCreateEvent sends the owner's ID.
        yield return Case(
            x => x.CreateTowerEvent(a, v, (MapType)b1),
            443,
            All,
            0,
            a.ActorID,
            a.DataID,
            (int)a.MyGroup,
            Point(v),
            b1
        );
        yield return Case(x => x.SyncGoldTalentEvent(p, i1), 444, Rule.Group, id, id, i1);
        yield return Case(x => x.SyncCreatureTalentEvent(p, b1, i1), 445, Rule.Group, id, id, b1, i1);
        yield return Case(x => x.SyncMagicTalentEvent(p, i1), 446, Rule.Group, id, id, i1);
        yield return Case(x => x.BreakTowerEvent((MapType)b1, (GroupDef)b2), 447, All, 0, b1, b2);
        yield return Case(
            x => x.DiamondHitEvent((MapType)b1, (GroupDef)b2, i1, i2, i3),
            448,
            All,
            0,
            b1,
            b2,
            i1,
            i2,
            i3
        );
        yield return Case(x => x.InitDiamondEvent((MapType)b1, (GroupDef)b2, i1, b3), 449, All, 0, b1, b2, i1, b3);
        yield return Case(x => x.UpgradeDiamondEvent((MapType)b1, (GroupDef)b2, i1), 450, All, 0, b1, b2, i1);
        yield return Case(x => x.StartUpgradeDiamond((MapType)b1, (GroupDef)b2), 451, All, 0, b1, b2);
        yield return Case(x => x.ActorDeadDelayEvent(i1, i2), 452, All, 0, i1, i2);
        yield return Case(x => x.SyncMagicSkillCD(i1, i2, f1), 453, All, 0, i1, i2, f1);
        yield return Case(x => x.ActorJumpEvent(i1, i2, v, i3), 454, All, 0, i1, i2, Point(v), i3);
        yield return Case(x => x.StopSyncPosToClient(i1, i2), 455, All, 0, i1, i2);
        yield return Case(x => x.BuyScienceEvent(p, i1), 456, All, 0, id, i1);
        yield return Case(x => x.SendChatMsg(id, i1, i2, s), 457, Rule.Addressee, id, i1, i2, s);
        yield return Case(x => x.TransTrapEvent(i1), 458, All, 0, i1);
        yield return Case(x => x.ChangeGroupEvent(i1, (GroupDef)i2), 459, All, 0, i1, i2);
        yield return Case(x => x.LoopSkillMoveState(i1, i2), 460, All, 0, i1, i2);
        yield return Case(x => x.RefreshGuardEvent(b1, b2, i1, i2), 461, All, 0, b1, b2, i1, i2);
        yield return Case(x => x.InitKingEvent(a, v), 462, All, 0, a.ActorID, a.DataID, (int)a.MyGroup, Point(v));
        yield return Case(x => x.AssistApplyEvent(p, b1, b2, b3), 463, Rule.Person, id, b1, b2, b3);
        yield return Case(x => x.GuardAttackEvent((GroupDef)b1), 464, All, 0, b1);
        // The flag is true for an even b3, so 4 is written as 1 and 5 as 0. The player comes
        // second in the payload, which CheckReceivers has to allow for.
        yield return Case(
            x => x.DealAssistEvent(b1, p, b2, b3 % 2 == 0, b4),
            465,
            Rule.Group,
            id,
            b1,
            id,
            b2,
            b3 % 2 == 0 ? 1 : 0,
            b4
        );
        yield return Case(x => x.SendAIBuildLevel(i1), 466, All, 0, i1);
        yield return Case(x => x.SyncNetTargetInfo(i1, i2, v), 467, All, 0, i1, i2, Point(v));
        yield return Case(x => x.SyncCardChangeNum(p, b1, b5), 470, Rule.Person, id, b1, b5);
        yield return Case(x => x.NextCardEvent(id, s), 471, Rule.Person, id, s);
    }

    /// <summary>
    /// Covers the methods that return a record instead of storing it. Some take the receivers' rule
    /// as an argument; the others have a fixed one.
    /// </summary>
    private static IEnumerable<(Func<BattleSyncSystem, SyncEvent>, Expected)> Makers(Random dice, TestBattle game)
    {
        Player p = dice.Next(2) == 0 ? game.Left : game.Right;
        int id = p.ID;
        // Rolls 1 to 7 and turns 5 and 6 into 7, so 3 stays 3 while 7 comes up three times as
        // often as any other.
        SyncType rule = (SyncType)(dice.Next(1, 8) is int r && r is 5 or 6 ? 7 : r);
        // Translates the battle's rule into the reference's. A rule without an arm here must give
        // a record without receivers.
        Rule mine = rule switch
        {
            SyncType.AllSync => Rule.All,
            SyncType.MyGroup => Rule.Group,
            SyncType.EnemyGroup => Rule.Enemy,
            SyncType.MyPerson => Rule.Person,
            _ => Rule.Nobody,
        };
        int b1 = AnyByte(dice),
            b2 = AnyByte(dice),
            b3 = AnyByte(dice);
        int i1 = AnyInt(dice),
            i2 = AnyInt(dice);
        string s = AnyText(dice);

        yield return (x => x.CreateMyBattlePowerEvent(rule, p), new(435, [id, p.BattlePower], mine, id));
        yield return (x => x.CreateCardChangeNumEvent(p, b1, b2), new(470, [b1, b2], Rule.Person, id));
        yield return (x => x.CreateRefreshCardEvent(rule, p, s), new(427, [s], mine, id));
        yield return (x => x.CreateNextCardEvent(rule, p, s), new(471, [s], mine, id));
        yield return (x => x.CreateGoldChangeEvent(rule, p, i1, (eGoldChange)b1), new(410, [i1, b1], mine, id));
        // The state records from here on are expected to have no receivers of their own.
        yield return (x => x.AssistSoilderState(b1, b2), new(801, [b1, b2], Rule.Nobody, 0));
        yield return (x => x.AssistTalentState(b1, i1), new(802, [b1, i1], Rule.Nobody, 0));
        yield return (x => x.AssistingSoilder(b1, b2, b3), new(803, [b1, b2, b3], Rule.Nobody, 0));
        yield return (x => x.BreakTalentState(b1, i1), new(804, [b1, i1], Rule.Nobody, 0));
        yield return (x => x.MagicTalentState(b1, b2, i1), new(805, [b1, b2, i1], Rule.Nobody, 0));
        // The payload puts the two small values ahead of the two ints, unlike the parameters.
        yield return (x => x.GuardState(b1, i1, b2, i2), new(806, [b1, b2, i1, i2], Rule.Nobody, 0));
        // The first argument does not reach the payload; only the level does.
        yield return (x => x.AIBuildLevelState(b1, i1), new(807, [i1], Rule.Nobody, 0));
    }

    /// <summary>Raises one hook of an actor with random values, and gives what the hook table makes of it.</summary>
    private static List<Expected> RaiseAnyHook(Random dice, Actor actor)
    {
        const Rule All = Rule.All;
        int id = actor.ActorID;
        // Read before the hook is raised, so the expectation rests on the state the hook started
        // from.
        bool dead = actor.Dead;
        int i1 = AnyInt(dice),
            i2 = AnyInt(dice);
        int small = dice.Next(0, 13);
        float f1 = AnyFloat(dice),
            f2 = AnyFloat(dice);
        Vector3 high = AnyPoint(dice, height: dice.Next(1, 9));
        List<Expected> none = [];
        // For hooks that a dead actor keeps to itself: one event for everyone while it lives, none
        // once it is dead. A missing owner does not silence them.
        List<Expected> Alive(int type, params object[] values) => dead ? none : [new(type, values, All, 0)];

        switch (dice.Next(14))
        {
            case 0:
                actor.OnActorStartAttackEvent(i1);
                return Alive(404, id, i1);
            case 1:
                actor.OnActorChangeStateEvent((BattleManager.ActorState)small);
                return Alive(406, id, small);
            case 2:
                actor.OnActorMoveStateChange((MovingState)(small % 10));
                return Alive(407, id, small % 10);
            case 3:
                actor.OnActorLookAtTargetEvent(i1);
                return Alive(409, id, i1);
            case 4:
                // The point has a height of 1 to 8, and the event must carry 0 in its place.
                actor.OnActorWaypointEvent(high);
                return Alive(403, id, (high.X, 0f, high.Z));
            case 5:
            case 6:
            {
                bool video = dice.Next(2) == 0;
                // A third of the draws are forced to moveSpeedRate, which would otherwise come up
                // too seldom to test its exchange for moveSpeed.
                var attribute = dice.Next(3) == 0 ? AttriType.moveSpeedRate : (AttriType)dice.Next(1, 41);
                if (video)
                    actor.OnActorAttriChgEventVideo(attribute, f1);
                else
                    actor.OnActorAttriChgEvent(attribute, f1);
                // The actor itself keeps attribute changes to itself while it is dead.
                if (dead)
                    return none;
                // For moveSpeedRate the event names moveSpeed and carries the actor's current
                // speed; the f1 given to the hook is not sent. Other attributes pass through
                // unchanged.
                object[] values =
                    attribute == AttriType.moveSpeedRate
                        ? [id, (int)AttriType.moveSpeed, actor.Attri!.Get(AttriType.moveSpeed)]
                        : [id, (int)attribute, f1];
                return [new(405, values, All, 0, video ? Lists.RecordingOnly : Lists.Both)];
            }
            case 7:
                actor.OnActorCreateEffectEvent(i1);
                return Alive(424, id, i1);
            case 8:
                // Sent for a dead actor as well, so this expectation does not go through Alive;
                // the same holds for the skill hooks below.
                actor.OnActorChangeBattleLine();
                return [new(418, [id, actor.MyBattleLine.LineID], All, 0)];
            case 9:
            {
                var kind = (eFloatWordType)dice.Next(1, 8);
                actor.OnActorFloatWordEvent(kind, i1, i2);
                // The event names the owner, so an actor without one sends nothing. Being dead
                // makes no difference here.
                return actor.Player is { } owner ? [new(432, [(int)kind, i1, i2, owner.ID], All, 0)] : none;
            }
            case 10:
                actor.OnActorSkillCDUpdate(i1, f1, f2);
                return [new(434, [id, i1, f1, f2], All, 0)];
            case 11:
                actor.OnActorSkillCDUpdateVideo(i1, f1, f2);
                return [new(434, [id, i1, f1, f2], All, 0, Lists.RecordingOnly)];
            case 12:
                actor.OnLoopSkillMoveStateEvent(i1, i2);
                // Only the two arguments are sent; the actor's own ID is not added.
                return [new(460, [i1, i2], All, 0)];
            default:
                // Creation is tried only on a living actor with an owner. Otherwise another hook
                // is rolled with fresh values, and the recursion ends as soon as the roll is not
                // this case again.
                if (dead || actor.Player is null)
                    return RaiseAnyHook(dice, actor);
                // Placed above the ground so that the flattened height in the 401 shows. Creation
                // then raises two events, and the announcement must come before the battle line.
                actor.Transform.Position = high;
                actor.OnActorCreate();
                return
                [
                    new(401, [id, actor.DataID, actor.Player.ID, (high.X, 0f, high.Z), actor.PayPlayerID], All, 0),
                    new(418, [id, actor.MyBattleLine.LineID], All, 0),
                ];
        }
    }
}
