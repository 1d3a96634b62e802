/*
 * Checks the command bus, its pooled argument lists and the typed values they carry, through the
 * real engine classes. Handlers append letters or texts to one string, so a single comparison
 * shows which ran, how often and in what order. Warnings are compared as whole lines, or by a
 * telling part, through the log capture. xUnit makes a new instance of the class for each test, so
 * the bus and the string start fresh, while the list pool is reached through static calls and is
 * drained first where its contents matter.
 */
using Engine;

namespace Lanes.Client.Tests;

public sealed class CommandBusTests : IDisposable
{
    private const GameCommand Command = GameCommand.LanguageChange;

    private readonly CommandCenter bus = new();
    private readonly LogCapture log = new();
    private string calls = "";

    public void Dispose() => log.Dispose();

    [Fact]
    public void TheHandlerListIsLiveDuringADispatch()
    {
        bus.RegisterGameCommand(Command, Leaver);
        bus.RegisterGameCommand(Command, _ => calls += "B");
        bus.RegisterGameCommand(Command, _ => calls += "C");

        bus.DispatchCommand(Command);
        // Leaver at index 0 removes itself and appends D, leaving [B, C, D]; the walk goes on at
        // index 1, so B is missed this time and heard in the next dispatch.
        Assert.Equal("ACD", calls);
        bus.DispatchCommand(Command);
        Assert.Equal("ACD" + "BCD", calls);

        void Leaver(QuickVarList? list)
        {
            calls += "A";
            bus.UnregisterGameCommand(Command, Leaver);
            bus.RegisterGameCommand(Command, _ => calls += "D");
        }
    }

    [Fact]
    public void RegistrationsCountAndOnlyAnUnknownIdWarns()
    {
        // The id has no registrations yet, which makes this the one call that warns. The lambda
        // removed further down was not registered either, but by then the id is known.
        bus.UnregisterGameCommand(Command, Record);
        bus.RegisterGameCommand(Command, Record);
        bus.RegisterGameCommand(Command, Record);
        bus.DispatchCommand(Command, QuickVarList.Get().Add("x"));
        bus.UnregisterGameCommand(Command, Record);
        bus.UnregisterGameCommand(Command, _ => { });
        bus.DispatchCommand(Command, QuickVarList.Get().Add("y"));

        // Two registrations hear "x"; one removal leaves a single one to hear "y".
        Assert.Equal("xxy", calls);
        Assert.Equal(["[LOG][W]:Unregister Command Error ----> Command 'LanguageChange' not be registered"], log.Heard);

        void Record(QuickVarList? list) => calls += list?.ReadString(0);
    }

    [Fact]
    public void DroppingEveryRegistrationLeavesTheDispatchUnderWayToFinish()
    {
        bus.RegisterGameCommand(
            Command,
            _ =>
            {
                calls += "A";
                // Releasing from inside a handler must not cut off B, which is still to come in
                // the walk under way; only later dispatches see the empty bus.
                bus.Release();
            }
        );
        bus.RegisterGameCommand(Command, _ => calls += "B");

        bus.DispatchCommand(Command);
        Assert.Equal("AB", calls);

        bus.RegisterGameCommand(Command, _ => calls += "C");
        bus.DispatchCommand(Command);
        Assert.Equal("AB" + "C", calls);
    }

    [Fact]
    public void AMissingHandlerIsRefusedWhereItIsRegisteredAndTheOthersStillRun()
    {
        bus.RegisterGameCommand(Command, _ => calls += "A");

        // The throw must come at registration, leaving the list as it was, so that A and B both
        // run afterwards.
        Assert.Throws<ArgumentNullException>(() => bus.RegisterGameCommand(Command, null!));
        bus.RegisterGameCommand(Command, _ => calls += "B");
        bus.DispatchCommand(Command);

        Assert.Equal("AB", calls);
    }

    [Fact]
    public void ADispatchedListReturnsToThePoolExactlyOnceAndEmpty()
    {
        const int MoreThanThePoolHolds = 250;
        // Emptying the pool first means that a list seen again below can only have come back
        // through this test.
        List<QuickVarList> taken = TakeMany();
        QuickVarList list = QuickVarList.Get().Add(1);

        // An invalid command does not take the list over: its one value is still there and it can
        // be dispatched again.
        bus.DispatchCommand(GameCommand.Invalid, list);
        Assert.Equal(1, list.Count);
        bus.DispatchCommand(Command, list);
        // The dispatch has already returned the list, so this is a second return, followed by a
        // write to a list no longer owned. Together they may log just one line and must not change
        // the pool.
        QuickVarList.Recyle(list);
        list.AddBool(true);

        Assert.Contains("has been recycled", Assert.Single(log.Heard));
        // The list comes out once and not a second time, which shows that the repeated return did
        // not put it in twice.
        Assert.Same(list, QuickVarList.Get());
        Assert.Equal(0, list.Count);
        Assert.NotSame(list, QuickVarList.Get());

        taken.ForEach(QuickVarList.Recyle);
        // Of the 250 lists handed back, 201 come out again; the rest were dropped by the pool's
        // limit.
        Assert.Equal(201, TakeMany().Intersect(taken).Count());

        static List<QuickVarList> TakeMany() =>
            [.. Enumerable.Range(0, MoreThanThePoolHolds).Select(_ => QuickVarList.Get())];
    }

    [Fact]
    public void AReadOfTheStoredKindIsExactAndSilent()
    {
        using QuickVarList list = QuickVarList
            .Get()
            .Add(ulong.MaxValue)
            .Add((sbyte)-3)
            .Add(uint.MaxValue)
            .Add(0.1f)
            .AddString(null)
            .Add(this);

        Assert.Equal(
            (ulong.MaxValue, (sbyte)-3, uint.MaxValue),
            (list.ReadUInt64(0), list.ReadInt8(1), list.ReadUInt32(2))
        );
        Assert.Equal((0.1f, ""), (list.ReadFloat(3), list.ReadString(4)));
        Assert.Same(this, list.ReadObject(5));
        // Six values fill indexes 0 to 5, so 6 is past the end: an object read there gives null
        // without a warning.
        Assert.Null(list.ReadObject(6));
        Assert.Empty(log.Heard);
    }

    [Fact]
    public void AReadOfAnotherKindConvertsAndWarns()
    {
        Assert.Equal(0, Variant.None.GetInt32());
        Assert.Equal(["[LOG][W]:the data type is Unknown rather than Int32, will be forcibly converted"], log.Heard);

        Assert.Equal(("true", 1), (new Variant(true).GetString(), new Variant(true).GetInt32()));
        Assert.Equal((7f, "7"), (new Variant(7).GetFloat(), new Variant(7).GetString()));
        // The fraction is dropped first, giving -1, and the unsigned read then wraps it to
        // uint.MaxValue.
        Assert.Equal((-1, uint.MaxValue), (new Variant(-1.5).GetInt32(), new Variant(-1.5).GetUInt32()));
        Assert.Equal((int.MaxValue, 3_000_000_000u), (new Variant(3e9).GetInt32(), new Variant(3e9).GetUInt32()));
        // The float is widened to double before printing with 15 digits, which brings out its
        // rounding error.
        Assert.Equal("0.100000001490116", new Variant(0.1f).GetString());
        // 300 parses as an int and keeps its low byte, 300 - 256 = 44; "12abc" fails as a whole
        // instead of giving 12.
        Assert.Equal(((byte)44, 0), (new Variant("300").GetUInt8(), new Variant("12abc").GetInt32()));
        // A text is read as a 32-bit number whatever the width asked for.
        Assert.Equal(
            (0L, -5L, ulong.MaxValue, 0UL),
            (
                new Variant("5000000000").GetInt64(),
                new Variant(" -5 ").GetInt64(),
                new Variant("-1").GetUInt64(),
                new Variant("5000000000").GetUInt64()
            )
        );
    }
}
