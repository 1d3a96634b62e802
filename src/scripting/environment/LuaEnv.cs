using System.Runtime.InteropServices;
using System.Text;

namespace Lanes.Scripting;

/// <summary>One Lua 5.4 interpreter with the host types that its scripts may use. For one thread only.</summary>
public sealed partial class LuaEnv : IDisposable
{
    private readonly List<Func<string, byte[]?>> _loaders = [];
    private readonly LuaStack _main;
    private readonly LuaFunction _require;

    /// <param name="rootName">The global below which scripts find the exposed types.</param>
    public LuaEnv(string rootName = "Client")
    {
        _main = Running = new LuaStack(LuaNative.luaL_newstate());
        _main.Owner = new GCHandle<LuaEnv>(this);
        LuaNative.luaL_openlibs(_main.State);
        Objects = new ObjectStore(_main);
        Global = ReferenceStore.Globals(_main);

        using LuaTable guards = RunBuiltIn("Guards.lua");
        _traceback = guards.Pin("traceback");
        _raiser = guards.Pin("raiser");
        Index = guards.Expect<LuaFunction>("index");
        Assign = guards.Expect<LuaFunction>("assign");

        using LuaTable sandbox = RunBuiltIn("Sandbox.lua", NewFunction(FindScript), NewFunction(PrintLine));
        _require = sandbox.Expect<LuaFunction>("require");
        Binder = new Binder(this, rootName);
        BuiltInModules.Install(sandbox.Expect<LuaTable>("loaded"));
    }

    public LuaTable Global { get; }

    /// <summary>Takes the lines that scripts <c>print</c>.</summary>
    public Action<string> Print { get; set; } = Console.WriteLine;

    /// <summary>
    /// The host's word on whether an object is gone. Such an object reaches scripts as nil; where a script still
    /// holds it, it is null as an argument and its members are an error.
    /// </summary>
    public Func<object, bool>? IsDestroyed
    {
        get => Objects.IsDestroyed;
        set => Objects.IsDestroyed = value;
    }

    /// <summary>
    /// Holders of tables and functions may outlive the environment: from now on their calls and writes do nothing
    /// and their reads find nothing.
    /// </summary>
    public bool IsDisposed { get; private set; }

    /// <summary>How many host objects the scripts keep alive.</summary>
    public int ObjectCount => Objects.Count;

    /// <summary>How many tables and functions the host keeps alive.</summary>
    public int ReferenceCount => References.Count;

    internal ObjectStore Objects { get; }

    internal TextCache Texts { get; } = new();

    internal ReferenceStore References { get; } = new();

    internal Binder Binder { get; }

    /// <summary>Adds a source for <c>require</c>. Loaders are asked in order until one gives a script's text.</summary>
    public void AddLoader(Func<string, byte[]?> loader) => _loaders.Add(loader);

    /// <summary>
    /// Shows a type and its public nested types to the scripts under a dotted name, and lets them call its extension
    /// members. Expose everything before running scripts: members are looked up once.
    /// </summary>
    public void Expose(string scriptName, Type type) => Binder.Expose(scriptName, type);

    /// <summary>Loads a module as the script's <c>require</c> does and gives what it returned.</summary>
    public object? Require(string name) => _require.Call(name).FirstOrDefault();

    /// <summary>Runs source text and gives its results. With an environment, the chunk sees only that table as its globals.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? environment = null) =>
        DoString(Encoding.UTF8.GetBytes(chunk), chunkName, environment);

    public object?[] DoString(ReadOnlySpan<byte> chunk, string chunkName = "chunk", LuaTable? environment = null)
    {
        using LuaFunction function = LoadString(chunk, chunkName, environment);
        return function.Call();
    }

    /// <summary>Compiles UTF-8 source without running it. Precompiled chunks are refused: Lua does not verify them.</summary>
    public unsafe LuaFunction LoadString(
        ReadOnlySpan<byte> chunk,
        string chunkName = "chunk",
        LuaTable? environment = null
    )
    {
        using StackScope scope = Enter();
        LuaStack stack = scope.Stack;
        chunk = WithoutByteOrderMark(chunk);
        fixed (byte* source = chunk)
        {
            if (LuaNative.luaL_loadbufferx(stack.State, source, (nuint)chunk.Length, "@" + chunkName, "t") != 0)
                throw new LuaException(stack.ToText(-1));
        }
        if (environment is not null)
        {
            environment.Push(stack);
            LuaNative.lua_setupvalue(stack.State, -2, 1);
        }
        return new LuaFunction(stack, -1);
    }

    public LuaTable NewTable()
    {
        using StackScope scope = Enter();
        scope.Stack.PushTable();
        return new LuaTable(scope.Stack, -1);
    }

    /// <summary>Once a frame: lets go of the Lua values that the host dropped and of some destroyed objects.</summary>
    public void Tick()
    {
        if (IsDisposed)
            return;
        using StackScope scope = Enter();
        References.ReleaseDropped(scope.Stack);
        Objects.ForgetDestroyed();
    }

    /// <summary>A script may ask the host to quit: the interpreter then closes when the outermost call returns.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        if (_depth == 0)
            Close();
    }

    /// <summary>Runs one of the binding's own scripts, which returns a table.</summary>
    internal LuaTable RunBuiltIn(string fileName, params object?[] arguments)
    {
        using var source = new StreamReader(
            typeof(LuaEnv).Assembly.GetManifestResourceStream(fileName)
                ?? throw new FileNotFoundException(null, fileName)
        );
        using LuaFunction chunk = LoadString(Encoding.UTF8.GetBytes(source.ReadToEnd()), "[binding]");
        return chunk.Call(arguments) is [LuaTable exports]
            ? exports
            : throw new LuaException($"{fileName} must return a table");
    }

    internal static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> text) =>
        text.StartsWith(Encoding.UTF8.Preamble) ? text[Encoding.UTF8.Preamble.Length..] : text;

    private int FindScript(LuaStack stack)
    {
        string name = stack.ToText(1);
        for (int i = 0; i < _loaders.Count; i++)
        {
            if (_loaders[i](name) is not { } source)
                continue;
            stack.PushBytes(WithoutByteOrderMark(source));
            return 1;
        }
        return 0;
    }

    private int PrintLine(LuaStack stack)
    {
        Print(stack.ToText(1));
        return 0;
    }

    private void Close()
    {
        GCHandle<LuaEnv> self = _main.Owner;
        LuaNative.lua_close(_main.State);
        self.Dispose();
        Objects.Clear();
    }
}
