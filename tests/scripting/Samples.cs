/*
 * Provides the sample types that scripts work on and ScriptTest, the base class that exposes them
 * in a new LuaEnv for each test. Run wraps the script in a function, so its locals stay its own
 * and its `return` yields the results; table.pack keeps nils among them. The wrapper's `end`
 * follows on the script's last line, so a script must not finish with a line comment.
 */
using System.Numerics;

namespace Lanes.Scripting.Tests;

public enum Side
{
    Left = 1,
    Right = 2,
}

/// <summary>
/// Instance is declared here and not on Registry, so a script reaching it through Registry has to
/// find an inherited static member.
/// </summary>
public abstract class Single<T>
    where T : new()
{
    public static T Instance { get; } = new();
}

public sealed class Registry : Single<Registry>
{
    public string Kind => "registry";
}

public class Actor
{
    public bool Destroyed;

    public virtual string Speak() => "actor";
}

/// <summary>
/// The default name lets scripts call Soldier() without arguments.
/// </summary>
public sealed class Soldier(string name = "recruit") : Actor
{
    public enum Rank
    {
        Private,
        Captain = 7,
    }

    public const int MaxLevel = 3;

    public readonly int Serial = 9;
    public Vector3 Position;

    public event Action<int>? Hurt;

    public static int Census { get; set; }

    public string Name { get; set; } = name;
    public Side Side { get; set; }
    public long Uid { get; set; }
    public byte[]? Body { get; set; }
    public Soldier? Friend { get; set; }
    public Func<int, int>? Armour { get; set; }
    public List<int> Cards { get; } = [10, 20];
    public Dictionary<string, string> Tags { get; } = new() { ["role"] = "guard" };
    public float[] Weights { get; } = [0.5f, 1.5f];

    public string this[int slot] => $"slot {slot}";

    public override string Speak() => "soldier";

    /// <summary>
    /// Hurt is raised first, with the damage as given. Without Armour the damage itself is
    /// returned, so Hit(3) gives 3; a 0 from Armour stays 0, because the fallback applies only when
    /// Armour is null.
    /// </summary>
    public int Hit(int damage)
    {
        Hurt?.Invoke(damage);
        return Armour?.Invoke(damage) ?? damage;
    }
}

public static class Api
{
    /// <summary>
    /// Each overload returns the name of its parameter type, which shows the one chosen for a Lua
    /// value. Several accept the same value: a Soldier also fits Actor and object.
    /// </summary>
    public static string Pick(int value) => "int";

    public static string Pick(long value) => "long";

    public static string Pick(float value) => "float";

    public static string Pick(bool value) => "bool";

    public static string Pick(string value) => "string";

    public static string Pick(byte[] value) => "bytes";

    public static string Pick(Actor value) => "actor";

    public static string Pick(Soldier value) => "soldier";

    public static string Pick(object value) => "object";

    public static string Greet(string who = "you", int times = 2, Side side = Side.Right) => $"{who} {times} {side}";

    public static string Join(string glue, params object?[] parts) => string.Join(glue, parts);

    /// <summary>
    /// Gives three results at once: for 7, `half` is 3, `calls` goes up by one, and false is
    /// returned.
    /// </summary>
    public static bool Halve(int value, out int half, ref int calls)
    {
        calls++;
        half = value / 2;
        return value % 2 == 0;
    }

    public static int Sum(List<int> values) => values.Sum();

    public static int Price(IDictionary<string, int> prices, string name) => prices[name];

    public static int Size(ReadOnlySpan<byte> bytes) => bytes.Length;

    public static string NameOf(Type type) => type.Name;

    public static bool IsNull(Actor? actor) => actor is null;

    /// <summary>
    /// Declared as object and of a private type, so a script can find Answer only through the
    /// value's runtime type.
    /// </summary>
    public static object Unlisted() => new Hidden();

    public static void Fail() => throw new InvalidOperationException("out of gold");

    /// <summary>
    /// Calls back on the same stack, so a script's error or recursion passes through a C# frame.
    /// </summary>
    public static void Run(Action action) => action();

    private sealed class Hidden
    {
        public int Answer() => 42;
    }
}

public static class ActorExtensions
{
    public static string Shout(this Actor actor, int times) => actor.Speak() + new string('!', times);

    /// <summary>
    /// Returns the argument's own type T, so T has to be worked out from the value passed.
    /// </summary>
    public static T Itself<T>(this T actor)
        where T : Actor => actor;

    extension(Soldier soldier)
    {
        public string Title
        {
            get => "Sir " + soldier.Name;
            // Cuts off the first four characters, the length of "Sir ": "Sir Ann" sets the name to
            // "Ann". A shorter value throws.
            set => soldier.Name = value[4..];
        }
    }
}

/// <summary>A fresh environment with the sample types exposed, each also as a global of its own name.</summary>
public abstract class ScriptTest : IDisposable
{
    protected ScriptTest()
    {
        foreach (
            Type type in (Type[])
                [
                    typeof(Soldier),
                    typeof(Actor),
                    typeof(Side),
                    typeof(Api),
                    typeof(Registry),
                    typeof(ActorExtensions),
                    typeof(Vector3),
                    typeof(Quaternion),
                ]
        )
            Env.Expose("Game." + type.Name, type);
        // Must come after the loop above, as it copies what Client.Game holds at that moment.
        Env.DoString("for name, class in pairs(Client.Game) do _G[name] = class end");
    }

    protected LuaEnv Env { get; } = new();

    public void Dispose() => Env.Dispose();

    /// <summary>The script's results as Lua shows them, separated by blanks.</summary>
    protected string Run(string script) =>
        (string)
            Env.DoString(
                $$"""
                local results = table.pack((function() {{script}} end)())
                for i = 1, results.n do results[i] = tostring(results[i]) end
                return table.concat(results, " ")
                """
            )[0]!;

    /// <summary>
    /// Assert.Throws wants exactly LuaException, and `reason` may stand anywhere in its message.
    /// </summary>
    protected void AssertFails(string script, string reason) =>
        Assert.Contains(reason, Assert.Throws<LuaException>(() => Run(script)).Message);
}
