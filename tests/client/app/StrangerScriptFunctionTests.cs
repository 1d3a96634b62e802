using System.Security.Cryptography;
using System.Text;
using Engine;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// The text functions, the localisation hook and the host's ways of requiring and calling scripts, played with seeded
/// random calls as a script's author writes them (wrong types, nil, missing arguments, huge numbers, NaN, odd bytes,
/// path pieces, failing callbacks) beside their rules written out once more on their own (<see cref="Rules"/>), and
/// compared on every call: the value the script sees or that it got an error, and what reached the log.
/// </summary>
public sealed class StrangerScriptFunctionTests : IDisposable
{
    private readonly LuaWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>What a script may pass, as Lua source. Strings are written byte by byte, so odd bytes arrive as they are.</summary>
    private static readonly string[] Values =
    [
        "nil",
        "0",
        "1",
        "2",
        "3",
        "-1",
        "-7",
        "2147483647",
        "2147483648",
        "-2147483649",
        "math.maxinteger",
        "math.mininteger",
        "1.0",
        "2.5",
        "-0.0",
        "0/0",
        "math.huge",
        "-math.huge",
        "1e300",
        "true",
        "false",
        "{}",
        "{ 1, 2 }",
        "function() error('inside') end",
        "'2'",
        "' 1 '",
        "'0x2'",
        "'1e1'",
        "'x'",
        "''",
        "'abc'",
        "'a.b.c'",
        "'\\u{5854}\\u{1F600}x'",
        "'\\0\\0a\\0'",
        "'\\255\\254x'",
        "'\\xED\\xA0\\x80'",
        "'../../etc/passwd'",
        "'/tmp/x'",
        "'%s%d{0}'",
        "'aaaa'",
        "'aa'",
    ];

    private static readonly string[] Functions = ["GetStrLen", "SubStr", "ReplaceStr", "ToUTF8", "GetMd5"];

    [Fact]
    public void SeededTextCallsAgreeWithTheirRules()
    {
        var random = new Random(1104);
        world.Run(
            """
            function probe(f, ...)
                local args = table.pack(...)
                local ok, result = pcall(function() return f(table.unpack(args, 1, args.n)) end)
                return ok, result
            end
            """
        );
        int compared = 0;
        for (int round = 0; round < 3000; round++)
        {
            string function = Functions[random.Next(Functions.Length)];
            int arity = Rules.Arity(function);
            // Now and then one argument short, or one too many.
            int count = random.Next(10) switch
            {
                0 => arity - 1,
                1 => arity + 1,
                _ => arity,
            };
            string[] args = [.. Enumerable.Range(0, count).Select(_ => Pick(random, function))];
            LuaArg[] seen = [.. args.Select(Describe)];

            Outcome expected = Rules.Text(function, seen, count);
            world.Run($"ok, result = probe({string.Join(", ", args.Prepend($"Client.CommonFunction.{function}"))})");
            bool ok = world.Lua.Global.Get<bool>("ok");
            string call = $"{function}({string.Join(", ", args)})";
            if (expected.Unspecified)
                continue;
            compared++;
            if (expected.IsError)
            {
                Assert.False(ok, $"{call} gave {Show(world.Lua.Global.Get<object>("result"))}, an error was expected");
                // The script sees where it called from.
                Assert.Contains("chunk:", world.Lua.Global.Get<string>("result"));
                continue;
            }
            Assert.True(ok, $"{call} failed: {world.Lua.Global.Get<object>("result")}");
            object? result =
                expected.Value is byte[]
                    ? world.Lua.Global.Get<byte[]>("result")
                    : world.Lua.Global.Get<object>("result");
            Assert.True(Same(expected.Value, result), $"{call}: {Show(result)}, expected {Show(expected.Value)}");
        }
        Assert.True(compared > 2000, $"only {compared} calls were compared");
        world.Step(2);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Each round defines (or takes away) the script's "GetString" and asks for keys; the function found first is kept,
    /// and one that is missing is looked for again.
    /// </summary>
    [Fact]
    public void SeededTranslationsAgreeWithTheirRule()
    {
        var random = new Random(1041);
        string[] definitions =
        [
            "GetString = nil",
            "GetString = { gold = 'not a function' }",
            "GetString = function(key) return 'T:' .. key end",
            "GetString = function(key) return nil end",
            "GetString = function(key) end",
            "GetString = function(key) return 5 end",
            "GetString = function(key) return {} end",
            "GetString = function(key) return '' end",
            "GetString = function(key) error('no texts') end",
            "GetString = function(key) return key:upper(), 'second' end",
        ];
        string[] keys = ["gold", "", "\u5854", "a.b", "%s", "x\0y"];
        Func<string, Outcome>? kept = null;
        for (int round = 0; round < 400; round++)
        {
            if (random.Next(3) == 0)
            {
                int chosen = random.Next(definitions.Length);
                world.Run(definitions[chosen]);
                // Once a function is kept, a later definition is not seen.
                kept ??= Rules.Translation(chosen);
            }
            string key = keys[random.Next(keys.Length)];
            Outcome expected = kept?.Invoke(key) ?? Outcome.Of(key);
            Outcome seen;
            try
            {
                seen = Outcome.Of(CommonFunction.GetString(key));
            }
            catch (Exception)
            {
                seen = Outcome.Error;
            }
            Assert.Equal(expected.IsError, seen.IsError);
            if (!expected.IsError)
                Assert.Equal(expected.Value, seen.Value);
        }
    }

    /// <summary>
    /// Modules of every shape, made where a script's <c>require</c> finds them first, required and called through the
    /// host: only a table is a module, a failure is the error console's and null, and a call of a module's function
    /// drops its results.
    /// </summary>
    [Fact]
    public void SeededRequiresAndTableCallsAgreeWithTheirRules()
    {
        var random = new Random(1103);
        string[] shapes =
        [
            "return { Add = function(n) calls = calls .. 'a' .. tostring(n) return 9 end }",
            "return setmetatable({}, { __index = { Add = function(n) calls = calls .. 'i' .. tostring(n) end } })",
            "return { Add = 5 }",
            "return {}",
            "return 7",
            "return 'text'",
            "return nil",
            "",
            "return true",
            "return function() end",
            "error('module broke')",
            "return { Add = function() error('call broke') end }",
        ];
        world.Run("calls = ''");
        for (int round = 0; round < 300; round++)
        {
            int shape = random.Next(shapes.Length);
            string name = $"mod{round}/{(random.Next(4) == 0 ? "../" : "")}x.{shape}";
            world.Run($"package.preload['{name}'] = function() {shapes[shape]} end");
            int errorsBefore = world.Errors.Count;
            int toldBefore = NoTableTold();

            LuaTable? module = LuaTools.RequireLua(name);

            bool isTable = shape <= 3 || shape == 11;
            Assert.Equal(isTable, module is not null);
            // Only a failing module is reported, on the error console.
            Assert.Equal(shape == 10 ? 1 : 0, world.Errors.Count - errorsBefore);
            if (shape == 10)
                Assert.Contains("module broke", world.Errors[^1]);

            // A second require gives the same module, from the loaded ones, and runs nothing again.
            Assert.Equal(module is not null, LuaTools.RequireLua(name) is not null);
            Assert.Equal(shape == 10 ? 2 : 0, world.Errors.Count - errorsBefore);

            string before = world.Lua.Global.Get<string>("calls")!;
            int n = random.Next(100);
            bool throughTools = random.Next(2) == 0;
            object?[]? called = null;
            LuaException? failed = null;
            try
            {
                called = throughTools ? LuaTools.CallFuntion(name, "Add", n) : module.Call("Add", n);
            }
            catch (LuaException exception)
            {
                failed = exception;
            }

            string expectedCall = shape switch
            {
                0 => "a" + n,
                1 => "i" + n,
                _ => "",
            };
            Assert.Equal(before + expectedCall, world.Lua.Global.Get<string>("calls"));
            // A failing function surfaces in its caller.
            Assert.Equal(shape == 11, failed is not null);
            object?[]? expectedResults =
                throughTools ? null
                : shape == 0 ? [9L]
                : shape == 1 ? []
                : null;
            Assert.Equal(expectedResults, called);
            // Only a call through no table is logged.
            Assert.Equal(!throughTools && module is null ? 1 : 0, NoTableTold() - toldBefore);
        }
    }

    private int NoTableTold() => world.Log.Split("LuaTableExtentions: Call null table!").Length - 1;

    private static string Pick(Random random, string function) =>
        // Plain texts and small numbers are what most calls carry; a third of the arguments are anything at all.
        random.Next(3) == 0
            ? Values[random.Next(Values.Length)]
        : function == "SubStr" && random.Next(2) == 0
            ? random.Next(-2, 8).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Values[24 + random.Next(Values.Length - 24)];

    /// <summary>What Lua itself says of a value: its type, its text and the number it reads as.</summary>
    private LuaArg Describe(string source)
    {
        world.Run(
            $$"""
            local v = {{source}}
            probeType, probeMath = type(v), math.type(v)
            probeText = (type(v) == 'string' or type(v) == 'number') and tostring(v) or nil
            probeNumber = type(v) == 'string' and tonumber(v) or nil
            probeNumberMath = math.type(probeNumber)
            probeInteger = math.tointeger(type(v) == 'string' and tonumber(v) or v)
            """
        );
        LuaTable g = world.Lua.Global;
        return new LuaArg(
            g.Get<string>("probeType")!,
            g.Get<string>("probeMath"),
            g.Get<byte[]>("probeText"),
            g.Get<string>("probeNumberMath"),
            g.TryGet("probeInteger", out long integer) ? integer : null
        );
    }

    private static bool Same(object? expected, object? seen) =>
        (expected, seen) switch
        {
            (byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b),
            (long a, long b) => a == b,
            (int a, long b) => a == b,
            _ => Equals(expected, seen),
        };

    private static string Show(object? value) =>
        value switch
        {
            null => "nil",
            byte[] bytes => Convert.ToHexString(bytes),
            _ => value.ToString() ?? "",
        };

    /// <param name="Type">Lua's <c>type</c>.</param>
    /// <param name="MathType">Lua's <c>math.type</c> for a number.</param>
    /// <param name="Text">The bytes that a string or number reads as.</param>
    /// <param name="StringNumberType">For a string, what kind of number it reads as.</param>
    /// <param name="Integer">The integer that the value or its number is exactly, if any.</param>
    private sealed record LuaArg(string Type, string? MathType, byte[]? Text, string? StringNumberType, long? Integer);

    private readonly record struct Outcome(object? Value, bool IsError, bool Unspecified)
    {
        public static Outcome Error => new(null, true, false);

        public static Outcome Open => new(null, false, true);

        public static Outcome Of(object? value) => new(value, false, false);
    }

    /// <summary>The rules as written, with the binding's conversions as its documentation gives them.</summary>
    private static class Rules
    {
        public static int Arity(string function) =>
            function switch
            {
                "SubStr" or "ReplaceStr" => 3,
                _ => 1,
            };

        public static Outcome Text(string function, LuaArg[] args, int count)
        {
            // Lua drops nothing: an extra argument finds no function to take it.
            if (count > Arity(function))
                return Outcome.Error;
            LuaArg Arg(int index) => index < args.Length ? args[index] : new LuaArg("nil", null, null, null, null);

            switch (function)
            {
                case "GetStrLen":
                {
                    if (!AsText(Arg(0), out string? text))
                        return Outcome.Error;
                    return Outcome.Of((long)(string.IsNullOrEmpty(text) ? 0 : text.Length));
                }
                case "SubStr":
                {
                    if (
                        !AsText(Arg(0), out string? text)
                        || !AsInt(Arg(1), out int begin)
                        || !AsInt(Arg(2), out int length)
                    )
                        return Outcome.Error;
                    if (string.IsNullOrEmpty(text) || begin > text.Length)
                        return Outcome.Of(Array.Empty<byte>());
                    if (begin < 0 || length < 0 || (long)begin + length > text.Length)
                        return Outcome.Error;
                    return Outcome.Of(Utf8(text.Substring(begin, length)));
                }
                case "ReplaceStr":
                {
                    if (
                        !AsText(Arg(0), out string? text)
                        || !AsText(Arg(1), out string? old)
                        || !AsText(Arg(2), out string? with)
                    )
                        return Outcome.Error;
                    // Nothing is said of no text, or of nothing to look for.
                    if (text is null || string.IsNullOrEmpty(old))
                        return Outcome.Open;
                    var replaced = new StringBuilder();
                    int at = 0;
                    for (
                        int found;
                        (found = text.IndexOf(old, at, StringComparison.Ordinal)) >= 0;
                        at = found + old.Length
                    )
                        replaced.Append(text, at, found - at).Append(with);
                    replaced.Append(text, at, text.Length - at);
                    return Outcome.Of(Utf8(replaced.ToString()));
                }
                case "ToUTF8":
                {
                    if (!AsText(Arg(0), out string? text))
                        return Outcome.Error;
                    return text is null ? Outcome.Open : Outcome.Of(Utf8(Encoding.UTF8.GetString(Utf8(text))));
                }
                case "GetMd5":
                {
                    if (!AsText(Arg(0), out string? text))
                        return Outcome.Error;
                    return text is null
                        ? Outcome.Open
                        : Outcome.Of(Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(Utf8(text)))));
                }
                default:
                    throw new ArgumentException(function, nameof(function));
            }
        }

        /// <summary>What the script's translation gives for a key, for each definition of the test's.</summary>
        public static Func<string, Outcome>? Translation(int definition) =>
            definition switch
            {
                0 or 1 => null,
                2 => key => Outcome.Of("T:" + key),
                3 or 4 => key => Outcome.Of(key),
                5 or 6 or 8 => _ => Outcome.Error,
                7 => _ => Outcome.Of(""),
                9 => key => Outcome.Of(AsciiUpper(key)),
                _ => throw new ArgumentOutOfRangeException(nameof(definition)),
            };

        // Texts cross as UTF-8 both ways: odd bytes become the replacement character, as a lone surrogate does.
        private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

        private static string AsciiUpper(string text) =>
            string.Concat(text.Select(c => c is >= 'a' and <= 'z' ? (char)(c - 32) : c));

        /// <summary>A text parameter takes nil as none, a string, and a number as its text.</summary>
        private static bool AsText(LuaArg arg, out string? text)
        {
            text = null;
            switch (arg.Type)
            {
                case "nil":
                    return true;
                case "string" or "number":
                    text = Encoding.UTF8.GetString(arg.Text!);
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>An int parameter takes a number, or a numeric string, that is exactly an int: never rounded.</summary>
        private static bool AsInt(LuaArg arg, out int value)
        {
            value = 0;
            if (arg.Type is not ("number" or "string") || arg.Integer is not { } integer)
                return false;
            if (integer is < int.MinValue or > int.MaxValue)
                return false;
            value = (int)integer;
            return true;
        }
    }
}

/// <summary>
/// Where a script required by name comes from, played on seeded names with path pieces beside the rule: the script
/// package once the main script runs, the launch bundle by the exact name before it and after the loader is turned
/// back; nothing found outside the package, and a missing script logged and failing only its own require.
/// </summary>
public sealed class StrangerScriptSourceTests : IDisposable
{
    private static readonly string[] Names =
    [
        "Twin",
        "LaunchOnly",
        "PackOnly",
        "Deep/Inner",
        "Deep/../PackOnly",
        "./PackOnly",
        "Deep//Inner",
        "../PackOnly",
        "../../lua/PackOnly",
        "/PackOnly",
        "ActivityRes/Twin",
        "Absent",
        "",
        "Twin\0",
    ];

    private readonly TestClient client = TestClient.Start(
        new TestContent()
            .WithMain()
            .With("launch/Twin.lua", "return { from = 'launch' }")
            .With("launch/LaunchOnly.lua", "return { from = 'launch' }")
            .With("lua/Twin.lua", "return { from = 'package' }")
            .With("lua/PackOnly.lua", "return { from = 'package' }")
            .With("lua/Deep/Inner.lua", "return { from = 'package' }")
    );

    public void Dispose() => client.Dispose();

    [Fact]
    public void SeededRequiresFindTheScriptWhereTheRuleSays()
    {
        client.AllowError("");
        var random = new Random(1031);
        for (int round = 0; round < 200; round++)
        {
            bool fromPackage = LuaHostManager.Instance.IsInitLuaEnv;
            string name = Names[random.Next(Names.Length)];
            string? expected = Expected(name, fromPackage);
            int errorsBefore = client.Errors.Length;

            // A script may forget a module to have it read again. The interpreter's require keeps and finds it by the
            // name up to its first zero byte, as it hands it to the searchers.
            client.Lua($"package.loaded[{Quoted(name)}] = nil; package.loaded[{Quoted(name.Split('\0')[0])}] = nil");
            LuaTable? module = LuaTools.RequireLua(name);

            Assert.True(
                expected == module?.Get<string>("from"),
                $"{Quoted(name)} {(fromPackage ? "from the package" : "from the launch bundle")}: {module?.Get<string>("from") ?? "nothing"}, expected {expected ?? "nothing"}"
            );
            // A script that is not found is logged, and its require fails on the error console.
            Assert.Equal(expected is null, client.Errors.Length > errorsBefore);
            if (round == 100)
                LuaHostManager.Instance.UnpackAll();
        }
        client.Step(3);
        Assert.False(LuaHostManager.Instance.IsInitLuaEnv);
    }

    /// <summary>A script of the package's own making, laid beside the package: no name reaches it.</summary>
    [Fact]
    public void AScriptBesideThePackageIsReachedByNoName()
    {
        client.AllowError("");
        string data = AssetBundleUtility.GetPersistentDataPath();
        File.Copy(Path.Combine(data, Engine.Asset.AssetPackage.Lua, "Twin.byte"), Path.Combine(data, "Escape.byte"));
        string absolute = Path.Combine(data, "Escape");

        foreach (
            string name in (string[])["../Escape", "Deep/../../Escape", absolute, "." + absolute, "Deep/../" + absolute]
        )
            Assert.Null(LuaTools.RequireLua(name));
        Assert.Equal("package", LuaTools.RequireLua("Deep/../Twin")?.Get<string>("from"));
    }

    private static string? Expected(string name, bool fromPackage)
    {
        // The interpreter hands its searchers the name as a C string: up to its first zero byte.
        if (name.IndexOf('\0') is var end and >= 0)
            name = name[..end];
        if (!fromPackage)
            return name is "Twin" or "LaunchOnly" ? "launch" : null;
        // An activity's script is the activity package's, which has none of these.
        if (name.Contains("ActivityRes/", StringComparison.Ordinal))
            return null;
        string[] folders = name.Split('/');
        // The package's file of that name: a path that leads out of it, or is absolute, finds no file of the package.
        if (name.StartsWith('/'))
            return null;
        var at = new List<string>();
        foreach (string part in folders)
        {
            if (part is "" or ".")
                continue;
            if (part == "..")
            {
                if (at.Count == 0)
                    return null;
                at.RemoveAt(at.Count - 1);
                continue;
            }
            at.Add(part);
        }
        return string.Join('/', at) is "Twin" or "PackOnly" or "Deep/Inner" ? "package" : null;
    }

    private static string Quoted(string text) =>
        "'"
        + string.Concat(
            text.Select(c =>
                c == '\0' ? "\\0"
                : c == '\'' ? "\\'"
                : c.ToString()
            )
        )
        + "'";
}
