/*
 * Checks how .NET classes appear to Lua scripts and how Lua values travel back. Most tests hand a
 * script to Run, which yields the returned values as one string separated by spaces, or to
 * AssertFails with a part of the expected message. Where a test needs a particular .NET object, it
 * first sets it as a global of Env. Globals outlive a single Run, so a later script in the same
 * test can use what an earlier one defined.
 */
namespace Lanes.Scripting.Tests;

public class BindingTests : ScriptTest
{
    /// <summary>
    /// Several cases guard a conversion. The Uid is one that a double cannot hold, so it must
    /// travel as an integer. The Body bytes are not valid UTF-8 and must return unchanged. Friend
    /// must come back as the same table key, so an object keeps its identity. The long name has 80
    /// + 2 = 82 bytes, as é takes two, and the short name set after it must carry no leftovers.
    /// </summary>
    [Theory]
    [InlineData(
        "local s = Soldier('Ann'); s.Name = s.Name .. '兵'; return s.Name, Soldier().Name, s:Speak(), s.Serial, s[4]",
        "Ann兵 recruit soldier 9 slot 4"
    )]
    [InlineData("Soldier.Census = 5; return Soldier.Census, Soldier.MaxLevel, Registry.Instance.Kind", "5 3 registry")]
    [InlineData("local s = Soldier(); s.Side = 2; return s.Side == Side.Right, Soldier.Rank.Captain", "true 7")]
    [InlineData("local s = Soldier(); s.Uid = math.maxinteger - 1; return s.Uid", "9223372036854775806")]
    [InlineData(
        @"local s = Soldier(); s.Body = '\0\255\128'; return s.Body == '\0\255\128', Api.Size(s.Body)",
        "true 3"
    )]
    [InlineData(
        "local s = Soldier(); s.Friend = s; return ({ [s] = 'found' })[s.Friend], s == Soldier(), s.Missing",
        "found false nil"
    )]
    [InlineData("return Api.Unlisted():Answer(), Api.NameOf(typeof(Soldier))", "42 Soldier")]
    [InlineData(
        "local s = Soldier(); s.Title = 'Sir Bo'; return s:Shout(2), s:Itself().Name, s.Title",
        "soldier!! Bo Sir Bo"
    )]
    [InlineData(
        "local s = Soldier(); s.Name = string.rep('ab', 40) .. 'é'; local long = s.Name; s.Name = 'é'; "
            + "return #long, long:sub(-4), s.Name",
        "82 abé é"
    )]
    public void ScriptsUseMembers(string script, string expected) => Assert.Equal(expected, Run(script));

    /// <summary>
    /// The number's Lua subtype and size choose the overload: 1 fits an int, 1 &lt;&lt; 40 needs a
    /// long, and 2.0 stays a float although it is whole. A string that is not valid UTF-8 goes to
    /// the bytes overload. Nil in place of an optional argument takes its default, as in Greet.
    /// Halve returns its result first and then two further values. Where only an int will do, '7'
    /// and the float 4 / 2 are converted.
    /// </summary>
    [Theory]
    [InlineData(
        "Api.Pick(1), Api.Pick(1 << 40), Api.Pick(1.5), Api.Pick(2.0), Api.Pick(true)",
        "int long float float bool"
    )]
    [InlineData(
        @"Api.Pick('1'), Api.Pick('\255'), Api.Pick(Actor()), Api.Pick(Soldier()), Api.Pick({})",
        "string bytes actor soldier object"
    )]
    [InlineData("Api.Greet(), Api.Greet('me', nil, Side.Left)", "you 2 Right me 2 Left")]
    [InlineData("Api.Join('-'), Api.Join('-', 1, 'a', nil, true)", " 1-a--True")]
    [InlineData("Api.Halve(7, 10)", "false 3 11")]
    [InlineData("Api.Price({ bow = 3, axe = 5 }, 'axe')", "5")]
    [InlineData("Api.Sum({ 1, 2, 3 }), Api.Sum(Soldier().Cards), Api.IsNull()", "6 30 true")]
    [InlineData("Soldier():Hit('7'), Soldier():Hit(4 / 2), Soldier(12).Name", "7 2 12")]
    public void ArgumentsFindTheirOverload(string calls, string expected) =>
        Assert.Equal(expected, Run("return " + calls));

    /// <summary>
    /// In the last case the assignment stores a copy, so v.X = 2 does not reach the soldier.
    /// Reading s.Position yields another copy, so setting X on it is lost as well and 1.0 remains.
    /// </summary>
    [Theory]
    [InlineData(
        "local v = Vector3(1, 2, 3); v.X = 5; return v.X, (v + Vector3.One).Y, (2 * v).Z, (-v).X, Vector3().X",
        "5.0 3.0 6.0 -5.0 0.0"
    )]
    [InlineData(
        "return Vector3(3, 4, 0):Length(), Vector3(1, 1, 1) == Vector3.One, Quaternion.Identity.W",
        "5.0 true 1.0"
    )]
    [InlineData(
        "local s, v = Soldier(), Vector3(1, 0, 0); s.Position = v; v.X = 2; s.Position.X = 3; return s.Position.X",
        "1.0"
    )]
    public void StructsAreValuesWithOperators(string script, string expected) => Assert.Equal(expected, Run(script));

    [Fact]
    public void CollectionsAreLive()
    {
        var soldier = new Soldier();
        Env.Global.Set("s", soldier);

        // Lists and arrays count from 0 here, also in pairs, unlike Lua tables. An absent key
        // reads as nil, and TryGetValue returns its success followed by the value.
        string seen = Run(
            """
            s.Cards:Add(30); s.Cards[0] = 11; s.Tags.mood = 'calm'; s.Weights[1] = 4
            local seen = ''
            for i, card in pairs(s.Cards) do seen = seen .. i .. '=' .. card .. ',' end
            for key, tag in pairs(s.Tags) do seen = seen .. key .. '=' .. tag .. ',' end
            return seen, #s.Cards, s.Weights.Length, s.Weights[0], s.Tags.absent, s.Tags:TryGetValue('role')
            """
        );

        Assert.Equal("0=11,1=20,2=30,role=guard,mood=calm, 3 2 0.5 nil true guard", seen);
        // The C# side sees the script's writes, so the script worked on the soldier's own
        // collections and not on copies.
        Assert.Equal([11, 20, 30], soldier.Cards);
        Assert.Equal(4, soldier.Weights[1]);
    }

    [Fact]
    public void AFunctionServesAsADelegateAndCanBeRemovedAgain()
    {
        Run(
            """
            s, taken = Soldier(), 0
            function onHurt(damage) taken = taken + damage end
            function armour(damage) return damage - 1 end
            s.Hurt:Add(onHurt)
            s.Armour = armour
            """
        );
        // Collecting garbage, running finalizers and ticking come before the first hit, so the
        // calls below show that the delegates made from Lua functions survive all three.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Env.Tick();

        // Armour turns 5 into 4. Reading the delegate back must give the very function that was
        // assigned, or the comparison would be false.
        Assert.Equal("4 true", Run("return s:Hit(5), s.Armour == armour"));
        // The first hit added the full 5 to taken. Had Remove not found the delegate made for
        // onHurt, the second hit would have raised it to 10.
        Assert.Equal("5", Run("s.Hurt:Remove(onHurt); s:Hit(5); return taken"));

        Env.Global.Set("double", (Func<int, int>)(x => x * 2));
        Assert.Equal("8", Run("return double(4)"));
    }

    /// <summary>
    /// Calling Hit with a dot puts the 1 in the place of self, which the message spells out.
    /// Hit(1.5) and Hit(1 &lt;&lt; 40) fail because neither value fits an Int32 exactly. The table
    /// { 3, axe = 5 } is refused because its first key is the number 1, not a string.
    /// </summary>
    [Theory]
    [InlineData("Soldier().Hit(1)", "Soldier.Hit takes (Soldier self, Int32), but got (number 1)")]
    [InlineData("Soldier():Hit(1.5)", "but got (Soldier, number 1.5)")]
    [InlineData("Soldier():Hit(1 << 40)", "Soldier.Hit takes")]
    [InlineData("Soldier().Hit(io.stdout, 1)", "but got (userdata, number 1)")]
    [InlineData("Soldier().Serial = 1", "no writable member 'Serial'")]
    [InlineData("Soldier.Nmae = 1", "no writable member 'Nmae'")]
    [InlineData("return Soldier().Cards[2]", "ArgumentOutOfRangeException")]
    [InlineData("return Soldier() + 1", "no op_Addition for Soldier and number 1")]
    [InlineData("Api.Sum({ 1, 'x' })", "but got (table)")]
    [InlineData("Api.Price({ 3, axe = 5 }, 'axe')", "but got (table, ")]
    [InlineData("Api()", "no constructor")]
    [InlineData("typeof({})", "typeof takes a class")]
    public void MistakesAreNamed(string script, string reason) => AssertFails(script, reason);

    /// <summary>
    /// Each expression must evaluate to nil. "or nil" turns a false result into nil, and the
    /// parentheses around load keep only its first result, dropping the error message that follows
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Soldier().GetType")]
    [InlineData("typeof(Soldier).Assembly")]
    [InlineData("typeof(Soldier).GetMethod")]
    [InlineData("handler.Method")]
    [InlineData("failure.TargetSite.Invoke")]
    [InlineData("process.Kill")]
    [InlineData("task.ContinueWith")]
    [InlineData("env.Expose")]
    [InlineData("Client.System")]
    [InlineData("getmetatable(Soldier()) or nil")]
    [InlineData("os.execute or io.popen or package.loadlib or debug.getregistry or debug.setupvalue")]
    [InlineData("(load(string.dump(function() end), 'binary', 'b'))")]
    public void ReflectionAndProcessesAreOutOfReach(string expression)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Env.Global.Set("process", process);
        Env.Global.Set("handler", (Action)Api.Fail);
        // Record.Exception catches what Api.Fail throws and returns it, so the script is given a
        // real exception object.
        Env.Global.Set("failure", Record.Exception(Api.Fail));
        Env.Global.Set("task", Task.CompletedTask);
        Env.Global.Set("env", Env);

        Assert.Equal("nil", Run("return " + expression));
    }
}
