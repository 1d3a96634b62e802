/*
 * Runs small scripts in a Lua environment and checks module loading, tables, exceptions, object
 * lifetime and allocation. The base class gives each test its own Env with the sample types
 * exposed, and Run joins a script's results into one string to compare. Values cross through
 * Env.Global, and what a script assigns without `local` stays there for later Run calls, which the
 * longer tests build on. The lifetime tests drive the collectors and Env.Tick, then compare
 * ObjectCount and ReferenceCount with a baseline. The allocation tests make a first call outside
 * the measurement, then read the thread's allocated bytes around the calls that count.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Lanes.Scripting.Tests;

public class EnvironmentTests : ScriptTest
{
    [Fact]
    public void LoadersAreAskedInOrderAndAModuleRunsOnce()
    {
        // The script starts with a byte order mark, which must not reach the Lua parser as code.
        // It counts its runs in a global, so a second execution would show as 2.
        Env.AddLoader(name =>
            name == "ui/menu" ? Encoding.UTF8.GetBytes("\uFEFFruns = (runs or 0) + 1; return { from = 1 }") : null
        );
        // This loader also answers for "ui/menu", with 2, so getting 1 below proves that the
        // loader added first wins.
        Env.AddLoader(name =>
            name.StartsWith("ui/", StringComparison.Ordinal) ? "return { from = 2 }"u8.ToArray() : null
        );

        var menu = Assert.IsType<LuaTable>(Env.Require("ui/menu"));

        Assert.Equal(1, menu.Get<int>("from"));
        Assert.Equal(menu, Env.Require("ui/menu"));
        // "2 1" means that the shop came from the second loader, the first having returned null
        // for it, and that the menu's script has still run once after two Require calls.
        Assert.Equal("2 1", Run("return require('ui/shop').from, runs"));
        // The name contains a quote and a call. Finding it whole in the message shows that it was
        // handled as a name and not as Lua code.
        Assert.Contains(
            "no loader has a script 'x\" boom()'",
            Assert.Throws<LuaException>(() => Env.Require("x\" boom()")).Message
        );
    }

    [Fact]
    public void AChunkCanHaveItsOwnGlobals()
    {
        LuaTable own = Env.NewTable();

        // With its own table as globals the chunk doesn't fall back to the shared ones: `print` is
        // nil, and `level` lands in `own`. Lua integers arrive as long and floats as double, hence
        // 1L beside 0.5.
        Assert.Equal([null, 1L, 0.5, "a"], Env.DoString("level = 1; return print, level, 0.5, 'a'", "stage", own));
        Assert.Equal(1, own.Get<int>("level"));
        Assert.Null(Env.Global["level"]);
    }

    [Fact]
    public void TablesHonourMetatablesAndSurviveTheirErrors()
    {
        // Keys 1 and 2 exist in the table itself; any other read goes to __index, which gives 7
        // for 'inherited' and raises an error otherwise. Assigning a new key raises an error too.
        var table = (LuaTable)
            Env.DoString(
                """
                return setmetatable({ 'a', 'b' }, {
                    __index = function(_, key) return key == 'inherited' and 7 or error('no field ' .. key) end,
                    __newindex = function() error('read-only') end })
                """
            )[0]!;

        Assert.Equal((2, "b", 7), (table.Length, table.Get<string>(2), table.Get<int>("inherited")));
        // Pairs lists the table's own entries, so 'inherited', which exists only through __index,
        // must not appear.
        Assert.Equal([new(1L, "a"), new(2L, "b")], table.Pairs());
        // A value of the wrong type makes TryGet answer false, while Get throws for the same key.
        Assert.False(table.TryGet("inherited", out LuaFunction? _));
        Assert.Throws<LuaException>(() => table.Get<LuaTable>("inherited"));
        Assert.Contains("no field x", Assert.Throws<LuaException>(() => table.Get<int>("x")).Message);
        Assert.Contains("read-only", Assert.Throws<LuaException>(() => table.Set("x", 1)).Message);
        // Lua itself refuses NaN as a key, and that error has to arrive as an exception even from
        // a plain table without a metatable.
        Assert.Throws<LuaException>(() => Env.NewTable()[double.NaN] = 1);
    }

    [Fact]
    public void AnExceptionCrossesBothWaysWithItsLineAndCause()
    {
        var failure = Assert.Throws<LuaException>(() =>
            Env.DoString("local function buy()\n Api.Fail()\nend\nApi.Run(function() buy() end)", "shop")
        );

        Assert.StartsWith("shop:2: InvalidOperationException: out of gold\nstack traceback:", failure.Message);
        Assert.Contains("shop:4", failure.Message);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    /// <summary>
    /// The cases are a thousand caught failures in a row, a callback and a failure inside a
    /// coroutine, a yield attempted across a C# call, endless recursion through C#, and an error
    /// value whose conversion to text fails as well. The extra parentheses around pcall and resume
    /// cut their results to the first, the success flag.
    /// </summary>
    [Theory]
    [InlineData("for i = 1, 1000 do assert(not pcall(Api.Fail)) end; return 'alive'", "alive")]
    [InlineData(
        "return coroutine.wrap(function() Api.Run(function() x = 1 end); coroutine.yield(x, (pcall(Api.Fail))) end)()",
        "1 false"
    )]
    [InlineData("return (coroutine.resume(coroutine.create(function() Api.Run(coroutine.yield) end)))", "false")]
    [InlineData("local function dive() Api.Run(dive) end; return (pcall(dive))", "false")]
    [InlineData("return (pcall(Api.Run, function() error(setmetatable({}, { __tostring = error })) end))", "false")]
    public void TheInterpreterSurvivesFailuresAtAnyDepth(string script, string expected) =>
        Assert.Equal(expected, Run(script));

    [Fact]
    public void EachSideLetsGoOfWhatTheOtherDropped()
    {
        // The weak keys let `alive` list the tracked values without keeping them, so an empty
        // table at the end proves that Lua has freed them.
        Run("alive = setmetatable({}, { __mode = 'k' }); function track(value) alive[value] = true; return value end");
        CollectBothSides();
        // Counted after a collection, so that garbage from the setup isn't part of the baseline.
        int references = Env.ReferenceCount;

        WeakReference handed = ExchangeValues();
        Assert.True(Env.ReferenceCount > references);
        // One round isn't enough, because the chain crosses sides: the soldier can go only after
        // Lua has dropped its handle, and the Lua function in its Armour only after the soldier
        // has gone.
        CollectBothSides();
        CollectBothSides();

        Assert.False(handed.IsAlive);
        Assert.Equal((0, references), (Env.ObjectCount, Env.ReferenceCount));
        Assert.Equal("nil", Run("return next(alive)"));
    }

    [Fact]
    public void ShortLivedStructsDoNotPileUp()
    {
        // No collection or Tick is asked for here, so the environment has to keep the count down
        // to a tenth of the structs made while the loop is still running.
        Run("for i = 1, 300000 do local v = Vector3.One end");

        Assert.InRange(Env.ObjectCount, 0, 30_000);
    }

    [Fact]
    public void ManyObjectsHeldAtOnceStayThemselvesAndTheStoreGrowsWithoutCopyingItsSlots()
    {
        // Past the 16,384 slots made at the start, so that the store grows, and short of the 17,519 objects that the table
        // from object to slot is made with room for, whose own doubling is not the slots'.
        (Soldier[] soldiers, LuaFunction more) = HoldingOneMoreACall(17_000);
        // The first call binds the soldier's type.
        more.Invoke();

        // The largest single call is kept, not the sum, so that small costs spread over many calls
        // can't hide or imitate one big copy.
        long most = 0;
        for (int i = 1; i < soldiers.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            more.Invoke();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // A list of slots that doubled would copy 16,384 of them at once: 128 KB.
        Assert.InRange(most, 0, 16 * 1024);
        // Returns the first index whose handle is no longer the one fetch gives. Names count from
        // 0 and Lua from 1, so held[17000] is s16999.
        Assert.Equal(
            "true s16999",
            Run(
                "for i = 1, #held do if not rawequal(held[i], fetch(i)) then return i end end; return true, held[17000].Name"
            )
        );
    }

    // Compiled once and for all: replacing the loop's code as it runs, after some ten thousand rounds, takes bytes of its
    // own in that round.
    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ObjectsUpToTheRoomMadeAtTheStartAreHeldWithoutTheStoreGrowing()
    {
        // A battle's scripts come to hold more objects than ever before in the middle of a fight; the store's room for
        // 16,384 is made when the environment starts, so no call on the way there makes any of it.
        (Soldier[] soldiers, LuaFunction more) = HoldingOneMoreACall(15_000);
        more.Invoke();

        var largest = (Bytes: 0L, Held: 0);
        Allocations.StartFromNothing();
        // Starts at 2 because the call above already took the first object; `held` is thus the
        // number held after each call, which the failure message reports.
        for (int held = 2; held <= soldiers.Length; held++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            more.Invoke();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > largest.Bytes)
                largest = (bytes, held);
        }

        Assert.True(largest.Bytes == 0, $"Taking the {largest.Held}th object allocated {largest.Bytes} bytes.");
        Assert.Equal("s14999", Run("return held[#held].Name"));
    }

    // The kept texts' table doubled as a battle's scripts handed over more names than ever before, 25 KB in one frame
    // of a fight at 919 of them; its room is made with the environment.
    [Fact]
    public void NewShortTextsUpToTheRoomKeptCostOnlyThemselves()
    {
        const int Texts = 4000;
        const int BytesAText = 32; // "t1234": a string of five characters, with its header
        string? last = null;
        Env.Global.Set("take", (Action<string>)(text => last = text));
        Run("function cross(from, to) for n = from, to do take('t' .. (1000 + n)) end end");
        var cross = Env.Global.Get<LuaFunction>("cross")!;
        // Crosses "t1000" to get first-call costs out of the way. The measured texts run from
        // "t1001" to "t5000", so none of them has been seen yet.
        cross.Invoke(0, 0);

        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        cross.Invoke(1, Texts);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // The second pass sends the same texts, so costs that recur in each pass cancel out in
        // `made - again`. What remains is the price of newness, at most 4000 * 32 + 8192 = 136,192
        // bytes.
        cross.Invoke(1, Texts);
        long again = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("t5000", last);
        Assert.True(
            made - again <= Texts * BytesAText + 8 * 1024,
            $"{Texts} new texts allocated {made:N0} bytes, and the same again {again:N0}."
        );
    }

    // Each call of the function takes the next soldier into the scripts' list `held`.
    private (Soldier[] Soldiers, LuaFunction More) HoldingOneMoreACall(int soldiers)
    {
        Soldier[] all = [.. Enumerable.Range(0, soldiers).Select(number => new Soldier($"s{number}"))];
        Env.Global.Set("fetch", (Func<int, Soldier>)(index => all[index - 1]));
        Run("held = {}; function more() held[#held + 1] = fetch(#held + 1) end");
        return (all, Env.Global.Get<LuaFunction>("more")!);
    }

    [Fact]
    public void HandlesChurnedPastTheReservedRoomNeverShowAnotherObjectNorLeak()
    {
        // Past 16,384 at once, with handles dropped, collected, destroyed and handed out again in a random order: each
        // handle held must still be its own object, and once all are let go no slot stays taken.
        const int Objects = 20_000;
        // Named from 1, unlike in HoldingOneMoreACall, so that the script can compare a handle's
        // name with 's' .. i directly.
        Soldier[] soldiers = [.. Enumerable.Range(1, Objects).Select(number => new Soldier($"s{number}"))];
        Env.IsDestroyed = target => target is Actor { Destroyed: true };
        Env.Global.Set("fetch", (Func<int, Soldier>)(index => soldiers[index - 1]));
        // `check` returns 0, or the index of a handle that isn't its own object. When fetch gives
        // nil the soldier has been destroyed, and a handle still held for it must then count as
        // null.
        Run(
            """
            held = {}
            function hold(from, to) for i = from, to do held[i] = fetch(i) end end
            function drop(from, to, step) for i = from, to, step do held[i] = nil end end
            function check()
                for i, handle in pairs(held) do
                    local now = fetch(i)
                    if now == nil then
                        if not Api.IsNull(handle) then return i end
                    elseif not rawequal(handle, now) or handle.Name ~= 's' .. i then
                        return i
                    end
                end
                return 0
            end
            """
        );
        LuaFunction hold = Env.Global.Get<LuaFunction>("hold")!;
        LuaFunction drop = Env.Global.Get<LuaFunction>("drop")!;

        int others = Env.ObjectCount;
        // The fixed seed makes each run repeat the same order of drops and destructions.
        var random = new Random(52);
        hold.Invoke(1, Objects);
        for (int round = 0; round < 12; round++)
        {
            int from = random.Next(1, Objects);
            drop.Invoke(from, Objects, random.Next(1, 4));
            if (round % 3 == 0)
                soldiers[random.Next(Objects)].Destroyed = true;
            Run("collectgarbage(); collectgarbage()");
            for (int tick = 0; tick < 40; tick++)
                Env.Tick();
            // Starts at or before `from`, so each gap made by the drop is filled again, except
            // where the soldier is destroyed and fetch gives nil. When `from` is 1, Next(1, 1)
            // returns 1.
            hold.Invoke(random.Next(1, from), Objects);
            Assert.Equal("0", Run("return check()"));
        }
        Assert.InRange(Env.ObjectCount - others, Objects / 2, Objects);

        // Two collections, since Lua calls an object's finalizer after one cycle and frees its
        // memory in a later one.
        Run("held = nil; collectgarbage(); collectgarbage()");
        Assert.Equal(others, Env.ObjectCount);
        Run("held = {}; hold(1, 100)");
        Assert.Equal("0", Run("return check()"));
    }

    [Fact]
    public void AnObjectHandedOverWhileItsOldHandleIsDyingStaysUsable()
    {
        var soldier = new Soldier("Ann");
        Env.Global.Set("fetch", (Func<Soldier>)(() => soldier));

        // The first fetch leaves a handle that nothing holds. Lua runs finalizers in the reverse
        // of the order they were set, so the one made here asks for the same soldier before the
        // older handle's own has run. `kept` must nevertheless work and be the handle that later
        // fetches return.
        Assert.Equal(
            "Ann true",
            Run(
                """
                fetch()
                setmetatable({}, { __gc = function() kept = fetch() end })
                collectgarbage(); collectgarbage()
                return kept.Name, rawequal(kept, fetch())
                """
            )
        );
    }

    [Fact]
    public void ADestroyedObjectIsAbsent()
    {
        Env.IsDestroyed = target => target is Actor { Destroyed: true };
        Run("holder, held = Soldier(), Soldier(); holder.Friend = held; held.Destroyed = true");

        Assert.Equal("nil true", Run("return holder.Friend, Api.IsNull(held)"));
        AssertFails("return held.Name", "a destroyed object");
        Env.Tick();
        // Just the holder is left: Tick has let go of the destroyed soldier although the global
        // `held` still refers to its handle.
        Assert.Equal(1, Env.ObjectCount);
    }

    [Fact]
    public void AScriptMayCloseItsOwnEnvironment()
    {
        var holder = new Soldier();
        Env.Global.Set("holder", holder);
        Env.Global.Set("quit", (Action)Env.Dispose);

        // The script goes on after quit() and can still call into C#, here on a type that was not
        // exposed.
        Assert.Equal("42", Run("holder.Armour = error; quit(); return Api.Unlisted():Answer()"));

        // Armour is still set, so Hit doesn't fall back to the damage of 3. Its delegate gives the
        // default 0 instead of entering the closed environment, where `error` would have thrown.
        Assert.Equal(0, holder.Hit(3));
        Assert.Null(Env.Global["holder"]);
        // The test class disposes the same Env once more afterwards, so Dispose has to bear a
        // second call.
        Assert.Throws<ObjectDisposedException>(() => Env.DoString(""));
    }

    [Fact]
    public void SteadyCallsAllocateNothing()
    {
        Run(
            "local s, sum = Soldier(), 0; function onEvent(kind, side) s.Side = side; s.Name = 'guard'; "
                + "sum = sum + s:Hit(kind) + args[1] end; args = {}"
        );
        LuaFunction onEvent = Env.Global.Get<LuaFunction>("onEvent")!;
        LuaTable args = Env.Global.Get<LuaTable>("args")!;
        // One unmeasured round first, so that first-use costs stay out of the count, which must be
        // exactly zero.
        Send();

        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Send();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("guard", Run("local s = Soldier(); s.Name = 'guard'; return s.Name"));

        void Send()
        {
            args.Set(1, 0.5f);
            onEvent.Invoke(403, Side.Left);
        }
    }

    /// <summary>
    /// Must not be inlined: the soldier's local has to vanish with this frame, or it could keep the
    /// object alive while the caller collects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference ExchangeValues()
    {
        var soldier = new Soldier();
        // Leaves something to clean up on both sides: a Lua function held by the soldier's Armour,
        // and a Lua table and a Vector3 returned to C# and dropped.
        var exchange = (LuaFunction)
            Env.DoString("return function(s) s.Armour = track(function() end); return track({}), s.Position end")[0]!;
        exchange.Call(soldier);
        return new WeakReference(soldier);
    }

    /// <summary>
    /// The order matters. GC.Collect only queues finalizers, so they are awaited before the first
    /// Tick; the second Tick follows Lua's own collection and can deal with what that released.
    /// </summary>
    private void CollectBothSides()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Env.Tick();
        Env.DoString("collectgarbage()");
        Env.Tick();
    }
}
