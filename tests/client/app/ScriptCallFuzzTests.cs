/*
 * Drives the script binding with wrong arguments and wrong values, and checks that each stays a
 * matter of the call while the frames stepped afterwards log nothing unexpected. Reflection lists
 * a type's methods and properties, Plausible and BadValuesOf turn their types into Lua source
 * text, and Fuzz builds one call per argument position with the bad value v in that position.
 * Those calls go through AssertFramesGoOn, which needs Fixtures and Hostile to have been run in
 * the same Lua state first. Each test keeps its LuaWorld or BattleScene in a field, and Dispose
 * closes it and puts the process-wide log settings back.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.CustomTween;
using Engine.Misc;
using Lanes.Base;
using Lanes.Messages;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;
using static NetworkLib.MsgFormat;

namespace Lanes.Client.Tests;

/// <summary>
/// Scripts arrive with updates, so a call with a wrong argument must stay the script's error: the script sees it (or
/// the log does), and the frames after it run as before.
/// </summary>
public sealed class ScriptCallFuzzTests : IDisposable
{
    /// <summary>What a faulty script passes: each is tried in every argument of every function, the others plausible.</summary>
    private const string Hostile = """
        local loop = {}; loop[1] = loop; loop.x = loop; loop.Count = loop
        hostile = { n = 0 }
        local function add(v) hostile.n = hostile.n + 1; hostile[hostile.n] = v end
        for _, v in ipairs({ 0/0, math.huge, -math.huge, math.maxinteger, math.mininteger, -1, 0, 2^31, -2^31 - 1, 2147483647, 1 << 24,
            1e308, 0.5, "", string.rep("\u{5854}", 5000), "\0\255\254x", "../../../x", "%s%d{0}", true, false,
            loop, {}, { 1, 2, 3 }, function() error("boom") end }) do add(v) end
        add(nil)
        """;

    /// <summary>
    /// Globals and not locals, because chunks run later reach them by name. The names are shared:
    /// the keys of Objects, the code in Starts and the literals that Plausible returns must change
    /// together with them.
    /// </summary>
    private const string Fixtures = """
        go = Client.SceneObject("Probe")
        rect = go:AddComponent(typeof(Client.RectTransform))
        other = Client.SceneObject("Other"):AddComponent(typeof(Client.RectTransform))
        dropdown = Client.SceneObject("Choice"):AddComponent(typeof(Client.Dropdown))
        web = Client.SceneObject("Web"):AddComponent(typeof(Client.OpenURL))
        list = Client.Engine.QuickVarList.Get()
        timer = Client.Engine.TimerManager.DoTimer(function() end, 1, true)
        tween = Client.EaseExtensionSelf.Ease_Float(function() end, 0, 1, 1)
        effects = Client.EffectManager.Instance
        bus = Client.Engine.CommandCenter.Instance
        msgs = Client.MsgProcessor.Instance
        sheets = Client.Engine.Config.ConfigManager.Instance
        board = Client.DataCheckerboard.Instance
        """;

    /// <summary>
    /// The script's own failing function, called where it was handed; and a handler put on an object without the
    /// control that it serves, which says so when it starts.
    /// </summary>
    private static readonly string[] Expected = ["boom", "has no Slider"];

    /// <summary>Objects made by <see cref="Fixtures"/>, whose methods are tried.</summary>
    private static readonly Dictionary<string, Type> Objects = new()
    {
        ["list"] = typeof(QuickVarList),
        ["timer"] = typeof(Engine.Timer),
        ["tween"] = typeof(Tween),
        ["effects"] = typeof(EffectManager),
        ["bus"] = typeof(CommandCenter),
        ["web"] = typeof(OpenURL),
        ["msgs"] = typeof(MsgProcessor),
        ["sheets"] = typeof(Engine.Config.ConfigManager),
        ["board"] = typeof(DataCheckerboard),
    };

    /// <summary>What a script does next with what it made, so that its values are used too.</summary>
    private static readonly Dictionary<string, string> Starts = new()
    {
        [typeof(TweeningExtensions).FullName!] = "made:SetLoopType(1, -1):Play()",
        [typeof(CommonFunction).FullName!] =
            "local shake = go:GetComponent(typeof(Client.Engine.UIFrame.UIShake)); if shake then shake:CallShake() end",
        ["timer"] = "timer:Resume()",
    };

    /// <summary>
    /// A test makes one of these two and leaves the other null; Dispose closes whichever was made.
    /// xUnit builds a new instance of the class for each case, so neither field carries over to the
    /// next one.
    /// </summary>
    private LuaWorld? world;
    private BattleScene? battle;

    /// <summary>Classes whose static functions are tried, and the objects of <see cref="Objects"/>.</summary>
    public static TheoryData<string> Receivers =>
        [
            .. new[]
            {
                typeof(CommonFunction),
                typeof(LuaTools),
                typeof(QuickVarList),
                typeof(DateUtil),
                typeof(ConvertUtil),
                typeof(EaseExtensionSelf),
                typeof(TweeningExtensions),
                typeof(TimerManager),
                typeof(GameObjectExtensions),
                typeof(TransfromExtentions),
                typeof(Tween),
                typeof(Preferences),
                typeof(Debuger),
                typeof(MediumMapUnit),
                typeof(GameGuide.GuideElement),
            }.Select(type => type.FullName!),
            .. Objects.Keys,
        ];

    /// <summary>
    /// The receiver is either a type's full name, whose static methods are called on the type, or a
    /// key of Objects, whose instance methods are called on the global of that name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Receivers))]
    public void ABadArgumentIsTheScriptsErrorAndTheFramesGoOn(string receiver)
    {
        world = new LuaWorld();
        // Fixtures supplies the objects that the plausible arguments name, Hostile the list that
        // each generated call loops over. Both exist only in this Lua state, so a new world needs
        // them again.
        world.Run(Fixtures + Hostile);

        // An empty list would mean that no method with a parameter was found, and the case would
        // pass without having tried anything.
        Assert.NotEmpty(Fuzz(world.Lua, world.Step, () => world.Errors, receiver));
    }

    /// <summary>
    /// Each of these must match one type in ScriptTypes.All by its full name: the test looks it up
    /// with Single, which throws on none and on two.
    /// </summary>
    public static TheoryData<string> Elements =>
        [
            .. new[]
            {
                typeof(RectTransform),
                typeof(Image),
                typeof(RawImage),
                typeof(Text),
                typeof(Slider),
                typeof(ScrollBar),
                typeof(ScrollView),
                typeof(Toggle),
                typeof(InputField),
                typeof(Dropdown),
                typeof(CanvasGroup),
                typeof(HorizontalLayout),
                typeof(VerticalLayout),
                typeof(GridLayout),
                typeof(LayoutElement),
                typeof(ContentFitter),
                typeof(UICircleProcessBar),
                typeof(LoopScrollView),
                typeof(Engine.UIFrame.UIShake),
                typeof(RadarChart),
                typeof(Camera),
                typeof(Canvas),
                typeof(CanvasScaler),
                typeof(ClipMask),
                typeof(Button),
                typeof(UIPentagon),
            }.Select(type => type.FullName!),
        ];

    /// <summary>Scripts set the interface's values directly too: each that can be set is given each bad value of its kind.</summary>
    [Theory]
    [MemberData(nameof(Elements))]
    public void AnElementGivenABadValueStillLaysOutAndDraws(string typeName)
    {
        Type type = ScriptTypes.All.Values.Single(type => type.FullName == typeName);
        world = new LuaWorld();
        // The element gets a canvas above it, a size of 100 by 40 and three text children, so
        // layouts have something to arrange. The component is looked up before it is added because
        // the RectTransform case already has one from the set-up.
        world.Run(
            $$"""
            local canvas = Client.SceneObject("Canvas")
            canvas:AddComponent(typeof(Client.RectTransform))
            canvas:AddComponent(typeof(Client.Canvas))
            element = Client.SceneObject("Element")
            element:AddComponent(typeof(Client.RectTransform)):SetParent(canvas.Transform)
            element.Transform.SizeDelta = Client.Vector2(100, 40)
            for i = 1, 3 do
                local item = Client.SceneObject("Item" .. i)
                item:AddComponent(typeof(Client.RectTransform)):SetParent(element.Transform)
                item:AddComponent(typeof(Client.Text)).Content = "item"
            end
            probed = element:GetComponent(typeof(Client.{{ScriptTypes.NameOf(
                type
            )}})) or element:AddComponent(typeof(Client.{{ScriptTypes.NameOf(type)}}))
            numbers = { 0/0, math.huge, -math.huge, 1e30, -1e30, -1, 0 }
            """
        );
        // A baseline: an error caused by the set-up alone would otherwise be blamed on the first
        // property tried.
        world.Step(2);
        Assert.Empty(world.Errors);
        var tried = new List<string>();

        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers and properties without a public setter are passed over here, and below
            // those whose type has no list of bad values.
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                continue;
            string? values = BadValuesOf(property.PropertyType);
            if (values is null)
                continue;
            tried.Add(property.Name);
            // Each assignment has a pcall of its own, so a value that is refused does not keep the
            // following ones from being tried.
            world.Run(
                $"local was = probed.{property.Name}; for _, v in ipairs({values}) do pcall(function() probed.{property.Name} = v end) end"
            );
            world.Step(2);
            // Stricter than AssertFramesGoOn: the whole error list must be empty, so even a
            // refusal that is only logged during the assignment fails the case.
            Assert.True(world.Errors.Count == 0, $"after {property.Name}: {Clip(world.Errors)}");
        }
        // The property loop needed only probed and numbers; the method calls that follow also name
        // the objects of Fixtures and the hostile list.
        world.Run(Fixtures + Hostile);
        // The longer overload is used because the calls go to the global probed, which is no key
        // of Objects. Here typeName serves only to look up follow-up code in Starts, which has
        // none for these types.
        tried.AddRange(
            Fuzz(world.Lua, world.Step, () => world.Errors, typeName, "probed:", Callable(type, BindingFlags.Instance))
        );
        // Properties and calls count together, so a type with only one of the two still passes.
        Assert.NotEmpty(tried);
    }

    /// <summary>
    /// Returns Lua source for a table of values, or null for a type that is to be skipped.
    /// "numbers" is not a literal but the global that the element test defines, so the result only
    /// works in a chunk run after that set-up. Enums share the integers with int, so they also
    /// receive numbers such as 1 &lt;&lt; 20 (1048576).
    /// </summary>
    private static string? BadValuesOf(Type type) =>
        type switch
        {
            _ when type == typeof(float) || type == typeof(double) => "numbers",
            _ when type == typeof(int) || type.IsEnum => "{ 2147483647, -2147483648, -1, 0, 1 << 20 }",
            _ when type == typeof(Vector2) =>
                "{ Client.Vector2(0/0, 0/0), Client.Vector2(math.huge, -math.huge), Client.Vector2(1e30, 1e30), Client.Vector2(-1e30, -1) }",
            _ when type == typeof(Vector3) =>
                "{ Client.Vector3(0/0, 0/0, 0/0), Client.Vector3(math.huge, -math.huge, 1), Client.Vector3(1e30, 1e30, 1e30) }",
            _ when type == typeof(Color) =>
                "{ Client.Color(0/0, 0/0, 0/0, 0/0), Client.Color(math.huge, -1, 1e30, -math.huge) }",
            _ when type == typeof(string) =>
                """{ '', string.rep('\u{5854}\n', 20000), '\0\255<b>', '<color=#zz><size=-5>x' }""",
            _ => null,
        };

    /// <summary>The binding's own doors: members, indexing, operators, length, iteration and calls, on every kind of host value.</summary>
    [Fact]
    public void TheBindingTakesBadValuesAtEveryDoor()
    {
        world = new LuaWorld();
        world.Run(Fixtures + Hostile);

        // Runs 18 operations on 11 targets with each of the 25 hostile values, each in its own
        // pcall. The targets are shared, so an operation meets an object as the earlier ones left
        // it. A target must not be nil, since ipairs stops at the first nil and would leave out
        // those after it.
        world.Run(
            """
            local tools = Client.Engine.LuaTools
            local targets = { go, rect, list, Client.Vector3(1, 2, 3), Client.Quaternion.Identity, tools.CreateFloatArray(3),
                tools.CreateVector3List(), Client.Scene.SceneLoaded, Client.Vector3, Client.Engine.GameCommand, Client }
            local ops = {
                function(t, v) return t[v] end, function(t, v) t[v] = v end, function(t, v) t.Name = v end,
                function(t, v) t.x = v end, function(t, v) t[1] = v end, function(t, v) return t(v) end,
                function(t, v) return t + v end, function(t, v) return v - t end, function(t, v) return t * v end,
                function(t, v) return t / v end, function(t, v) return t == v end, function(t, v) return t < v end,
                function(t, v) return v <= t end, function(t, v) return -t, #t, tostring(t) end,
                function(t, v) for _ in pairs(t) do end end, function(t, v) return t:Add(v) end,
                function(t, v) return t:Equals(v), t:GetHashCode() end, function(t, v) return t:Remove(v) end,
            }
            for _, t in ipairs(targets) do
                for _, op in ipairs(ops) do
                    for i = 1, hostile.n do pcall(op, t, hostile[i]) end
                end
            end
            """
        );
        world.Step(3);

        Assert.Empty(world.Errors);
        // Y is 2, doubled 4, plus 2 gives 6. The operations above also tried to write to the
        // Vector3 type itself, so this shows that construction, multiplication and member access
        // still work.
        Assert.Equal(6, world.Eval<int>("(Client.Vector3(1, 2, 3) * 2).Y + 2"));
    }

    /// <summary>Each was taken, and failed in every later frame, or once with no line of the script's.</summary>
    [Theory]
    [InlineData("Client.Tween.Value(0, 1, 1, nil)", "set")]
    [InlineData("tween:WithCurve(nil)", "curve")]
    [InlineData("Client.CommonFunction.FollowObject(go, go, nil, other, Client.Vector3(1, 2, 3))", "root")]
    [InlineData("Client.CommonFunction.FollowPosition(go, Client.Vector3(1, 2, 3), nil, other, 0)", "root")]
    [InlineData(
        "Client.CommonFunction.FollowObject(go, go, root, Client.SceneObject('Plain').Transform, Client.Vector3())",
        "node"
    )]
    [InlineData("follower:SetUI(nil, other); follower:SetFollowObject(go, Client.Vector3())", "root")]
    [InlineData(
        "follower:SetUI(root, Client.SceneObject('Plain').Transform); follower:SetFollowUIPosition(Client.Vector3(), 0)",
        "nodeTrans"
    )]
    [InlineData("grid.StartAxis = 2", "value")]
    public void AMissingOrImpossiblePieceIsRefusedAtTheScriptsLine(string call, string argument)
    {
        world = new LuaWorld();
        // All the pieces are made here, among them a main camera, a root, a grid with a cell and a
        // follower, so that the one which a call leaves out or gets wrong is the only cause of its
        // refusal.
        world.Run(
            Fixtures
                + """
                local eye = Client.SceneObject("Eye"); eye.Tag = "MainCamera"; eye:AddComponent(typeof(Client.Camera))
                root = Client.SceneObject("Root"):AddComponent(typeof(Client.UIRoot))
                grid = Client.SceneObject("Grid"):AddComponent(typeof(Client.GridLayout))
                follower = Client.SceneObject("Follower"):AddComponent(typeof(Client.Engine.UIFrame.UIFollowObject))
                Client.SceneObject("Cell"):AddComponent(typeof(Client.RectTransform)):SetParent(grid.Transform)
                """
        );

        // The call must throw while its own chunk runs. An error that only turned up in a later
        // frame would leave this without an exception and fail here.
        string refusal = Assert.Throws<LuaException>(() => world.Run(call)).Message;
        // Had the refused call taken effect in part, these frames would log it.
        world.Step(3);

        Assert.Empty(world.Errors);
        Assert.StartsWith("chunk:1: Argument", refusal);
        // ArgumentException adds this ending to its message from the parameter's name, so renaming
        // the C# parameter means changing the InlineData too.
        Assert.Contains($"(Parameter '{argument}')", refusal);
    }

    /// <summary>A follower that a script added and never set up: each call was taken and failed in every later frame.</summary>
    [Theory]
    [InlineData("follower:SetFollowObject(go, Client.Vector3())")]
    [InlineData("follower:SetFollowUIPosition(Client.Vector3(), 0)")]
    public void AFollowerWithoutItsRootAndNodeRefusesToFollowAnObjectOrAPointOfTheInterface(string call)
    {
        world = new LuaWorld();
        // The follower is added without SetUI, the one step missing, while the camera and the
        // object to follow exist.
        world.Run(
            Fixtures
                + """
                local eye = Client.SceneObject("Eye"); eye.Tag = "MainCamera"; eye:AddComponent(typeof(Client.Camera))
                follower = Client.SceneObject("Follower"):AddComponent(typeof(Client.Engine.UIFrame.UIFollowObject))
                """
        );

        string refusal = Assert.Throws<LuaException>(() => world.Run(call)).Message;
        world.Step(3);

        Assert.Empty(world.Errors);
        // The message has to name the call that is missing, so that a script's author can tell
        // what to do first.
        Assert.Contains("SetUI comes first", refusal);
        // Following nothing, or a point of the world, needs neither.
        world.Run(
            "follower:SetFollowObject(nil, Client.Vector3()); follower:SetFollowPosition(Client.Vector3(1, 2, 3))"
        );
        // The accepted calls do their work in later frames, so the error list is checked again
        // after these.
        world.Step(3);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// A pass too short to count: one of a second made a trillionth at once, or one of a minute made 1.5 microseconds
    /// after 40 seconds, a pass that a time line of 40 seconds is too coarse to register.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1e-12)]
    [InlineData(60, 1200, 1.5e-6)]
    public void ATimedTweenWhosePassIsMadeTooShortEndsInsteadOfHangingTheFrame(int seconds, int frames, double shorter)
    {
        world = new LuaWorld();
        world.Run(
            $$"""
            local tweens = Client.Engine.CustomTween
            shown = 0
            pass = tweens.TweeningExtensions.DoValue(Client.SceneObject("Bar").Transform, 0, 1, {{seconds}}, function() shown = shown + 1 end)
            pass:SetLoopType(tweens.LoopType.Repeat, -1):Play()
            """
        );
        // The first case steps no frame, so the duration changes before the tween has moved. The
        // second steps 1200, which the summary gives as 40 seconds, a thirtieth of a second each.
        // Single-precision numbers near 40 lie about 3.8e-6 apart, so adding 1.5e-6 gives 40
        // again.
        world.Step(frames);
        // The R format writes a number that reads back as the same double, such as 1E-12, a
        // notation that Lua accepts.
        world.Run($"pass.duration = {shorter:R}");

        // A tween that looped without end inside one frame would never return from here, so
        // reaching the assertions is part of the test.
        world.Step(2);

        Assert.False(world.Eval<bool>("pass.enable"));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The same checks in the running game instead of a bare LuaWorld: first two receivers through
    /// Fuzz, then the fight commands, whose arguments are known only from the table of message
    /// types and not from reflection.
    /// </summary>
    [Fact]
    public void InABattleTooABadCallOrCommandLeavesTheFramesRunning()
    {
        battle = new BattleScene("BattleMode = 2, BattleDataID = 500");
        TestClient client = battle.Client.AllowError("");
        client.Lua("BattleField.quiet = true; OpenMaps()");
        // Waits until the script has both signs that the battle is under way, since the calls
        // below are meant to meet a live one.
        client.StepUntil("BattleField.counts[400] and BattleField.hand");
        LuaEnv lua = LuaHostManager.Instance.GetLuaEnv()!;
        // This is the client's own Lua state, so the shared globals have to be defined in it as
        // well.
        lua.DoString(Fixtures + Hostile);
        // Fuzz and AssertFramesGoOn ask for a number of frames. Here each becomes a quarter of a
        // second of client time, so the usual 2 make half a second of battle.
        void Step(int frames) => client.Run(frames * 0.25f);

        Assert.NotEmpty(Fuzz(lua, Step, () => client.Errors, typeof(CommonFunction).FullName!));
        Assert.NotEmpty(Fuzz(lua, Step, () => client.Errors, "effects"));

        // Each fight command, sent as a script does, with each of its arguments replaced.
        foreach (eFightEvent command in Enum.GetValues<eFightEvent>())
        {
            // A command without a list of argument types has nothing to replace and is left out.
            if (battle.Root.GetBattleMSGTypesArray((int)command) is not { } types)
                continue;
            // The parts are links of a method chain on the argument list. A Vector3 takes three of
            // them, so a command of one vector and one type not named here gives Add(1.0),
            // Add(0.0), Add(1.0) and AddInt(1): four slots, and four rounds below.
            string[] plausible =
            [
                .. types.SelectMany(type =>
                    type == DataType.Vector3 ? ["Add(1.0)", "Add(0.0)", "Add(1.0)"]
                    : type is DataType.Float or DataType.Double ? ["Add(1.0)"]
                    : type == DataType.String ? ["Add('1')"]
                    : new[] { "AddInt(1)" }
                ),
            ];
            for (int slot = 0; slot < plausible.Length; slot++)
            {
                // A fresh copy for each round, so that only one slot is bad at a time.
                string[] args = [.. plausible];
                args[slot] = "Add(v)";
                // The command's number goes in first and stays valid. With two plain arguments and
                // slot 0 replaced, the chain after the number reads :Add(v):AddInt(1), where v is
                // the loop variable that AssertFramesGoOn defines around the call.
                string send =
                    $"Client.CommonFunction.SendFightMsg(Client.Engine.QuickVarList.Get():AddInt({(int)command})"
                    + string.Concat(args.Select(arg => ":" + arg))
                    + ")";
                AssertFramesGoOn(lua, Step, () => client.Errors, send);
            }
        }
    }

    /// <summary>
    /// Objects is asked first, so its short names never reach the type search. Any other receiver
    /// must be the full name of one type in ScriptTypes.All, or Single throws.
    /// </summary>
    private static List<string> Fuzz(LuaEnv lua, Action<int> step, Func<IReadOnlyList<string>> errors, string receiver)
    {
        (string path, IEnumerable<MethodInfo> methods) = Objects.TryGetValue(receiver, out Type? kind)
            ? (receiver + ":", Callable(kind, BindingFlags.Instance))
            : Statics(ScriptTypes.All.Values.Single(type => type.FullName == receiver));
        return Fuzz(lua, step, errors, receiver, path, methods);
    }

    /// <summary>
    /// Makes one call per parameter of each method: one taking a SceneObject and a float gives M(v,
    /// 1) and M(go, v). Methods without parameters give none. The result is the text of the calls
    /// tried, which callers use to see that there were some.
    /// </summary>
    private static List<string> Fuzz(
        LuaEnv lua,
        Action<int> step,
        Func<IReadOnlyList<string>> errors,
        string receiver,
        string path,
        IEnumerable<MethodInfo> methods
    )
    {
        var tried = new List<string>();
        foreach (MethodInfo method in methods)
        {
            ParameterInfo[] parameters = method.GetParameters();
            // The index is the parameter's position, not a count of transforms: a transform that
            // comes second after a string is already "other".
            string[] plausible =
            [
                .. parameters.Select((parameter, index) => Plausible(parameter.ParameterType, index)),
            ];
            for (int slot = 0; slot < parameters.Length; slot++)
            {
                string[] args = [.. plausible];
                args[slot] = "v";
                string call = $"{path}{method.Name}({string.Join(", ", args)})";
                // The follow-up runs inside the same pcall as the call, so it is skipped when the
                // call is refused. It can use the call's result through the local made.
                if (Starts.GetValueOrDefault(receiver) is { } start)
                    call = $"local made = {call}; {start}";
                tried.Add(call);
                AssertFramesGoOn(lua, step, errors, call);
            }
        }
        return tried;
    }

    /// <summary>
    /// Runs the call once for each hostile value and then requires two steps without a new
    /// unexpected error. The call is pasted in as source, so it must use the name v. All the values
    /// are tried before the first step, so a failure names the call but not the value.
    /// </summary>
    private static void AssertFramesGoOn(LuaEnv lua, Action<int> step, Func<IReadOnlyList<string>> errors, string call)
    {
        // The count is kept in hostile.n because the last entry is nil, which ipairs would not
        // reach and # need not count.
        lua.DoString($"for i = 1, hostile.n do local v = hostile[i]; pcall(function() {call} end) end");
        // A refusal may be logged by the call; the frames after it must run clean.
        int refused = errors().Count;
        step(2);
        // Only errors added by the steps are looked at, which relies on the list growing at its
        // end. The two expected texts are matched as parts of a message.
        string[] later = [.. errors().Skip(refused).Where(error => !Expected.Any(error.Contains))];
        Assert.True(later.Length == 0, $"after {call}: {Clip(later)}");
    }

    /// <summary>
    /// Static functions are reached with a dot, while instance calls use a colon so that Lua passes
    /// the object as the first argument.
    /// </summary>
    private static (string, IEnumerable<MethodInfo>) Statics(Type type) =>
        ($"Client.{ScriptTypes.NameOf(type)}.", Callable(type, BindingFlags.Static));

    /// <summary>
    /// Keeps to methods that the type itself declares, so inherited ones are not tried again for
    /// each subclass. Special names are property accessors and operators. Open generic methods and
    /// those with ref or out parameters are left out, since the calls are built from plain values.
    /// A name listed here drops all its overloads, on each type.
    /// </summary>
    private static IEnumerable<MethodInfo> Callable(Type type, BindingFlags kind) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.DeclaredOnly | kind)
            .Where(method => !method.IsSpecialName && !method.ContainsGenericParameters)
            .Where(method =>
                method.Name
                    is not (
                        "LoadSceneAsync"
                        or "LoadSceneAdditive"
                        or "Release"
                        or "Dispose"
                        // The log's folder is the data folder that the start names: given "../../../x", the tests'
                        // logs would be written there.
                        or "SetLocalDataPath"
                    )
            )
            .Where(method => method.GetParameters().All(parameter => !parameter.ParameterType.IsByRef));

    /// <summary>A value of the type that a script would pass; a second transform is another object than the first.</summary>
    private static string Plausible(Type type, int index) =>
        Nullable.GetUnderlyingType(type) is { } underlying
            ? Plausible(underlying, index)
            : type switch
            {
                _ when type == typeof(string) => "'9001'",
                _ when type == typeof(bool) => "true",
                _ when type.IsEnum || type.IsPrimitive => "1",
                _ when type == typeof(Vector3) => "Client.Vector3(1, 2, 3)",
                _ when type == typeof(Vector2) => "Client.Vector2(1, 2)",
                _ when type == typeof(Vector3[]) => "{ Client.Vector3(1, 2, 3), Client.Vector3(4, 5, 6) }",
                _ when type == typeof(DateTime) => "Client.DateTime(2020, 1, 2)",
                _ when type == typeof(SceneObject) => "go",
                _ when type == typeof(RectTransform) || type == typeof(Transform) => index == 0 ? "rect" : "other",
                _ when type == typeof(Dropdown) => "dropdown",
                _ when type == typeof(OpenURL) => "web",
                _ when type == typeof(Tween) => "tween",
                _ when type == typeof(Engine.Timer) => "timer",
                _ when type == typeof(Type) => "typeof(Client.RectTransform)",
                _ when type == typeof(QuickVarList) => "list",
                _ when type == typeof(LuaFunction) || type.IsAssignableTo(typeof(Delegate)) => "function() end",
                _ when type.IsArray => "{ 1, 2, 3 }",
                _ => "nil",
            };

    /// <summary>
    /// Some bad strings are thousands of characters long and may come back in a message, so each
    /// error is cut to 400 characters.
    /// </summary>
    private static string Clip(IEnumerable<string> errors) =>
        string.Join('\n', errors.Select(error => error.Length > 400 ? error[..400] : error));

    // The log is the process's: what the calls set on it is put back, or the later tests would find no file or no line.
    private readonly (LogFlag Mask, Action<LogFlag, string> Console, string Folder) _log = (
        Debuger.LogMask,
        Debuger.ConsoleSink,
        Debuger.LogFileDir
    );

    public void Dispose()
    {
        // Closed before the log settings are put back, so that nothing done while closing can
        // change them afterwards.
        world?.Dispose();
        battle?.Dispose();
        (Debuger.LogMask, Debuger.ConsoleSink, Debuger.LogFileDir) = _log;
        // The switch is not among the saved settings: it is turned on here whatever it was before.
        Debuger.SetOnOffState(true);
    }
}
