using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using static Lanes.Scripting.LuaNative;

namespace Lanes.Scripting;

/// <summary>The value stack of one Lua thread. Table access is raw: no metamethod runs, so no Lua error can arise.</summary>
internal readonly unsafe partial struct LuaStack(nint state)
{
    public const int Registry = -1_001_000;
    public const int FirstUpvalue = Registry - 1;

    private const int ShortText = 128;

    public nint State => state;

    public LuaEnv Env => Owner.Target;

    /// <summary>Kept in the spare word in front of the state, which every new coroutine inherits.</summary>
    public ref GCHandle<LuaEnv> Owner => ref *((GCHandle<LuaEnv>*)state - 1);

    public int Top
    {
        get => lua_gettop(state);
        set => lua_settop(state, value);
    }

    public void Pop(int count = 1) => lua_settop(state, -count - 1);

    /// <summary>Moves the top value down to <paramref name="index"/>.</summary>
    public void Insert(int index) => lua_rotate(state, index, 1);

    public void Remove(int index)
    {
        lua_rotate(state, index, -1);
        Pop();
    }

    public int Absolute(int index) => index > 0 ? index : Top + index + 1;

    public void Reserve(int slots)
    {
        if (lua_checkstack(state, slots) == 0)
            throw new LuaException("stack overflow");
    }

    public LuaType TypeAt(int index) => lua_type(state, index);

    public bool IsNil(int index) => TypeAt(index) <= LuaType.Nil;

    public bool IsInteger(int index) => lua_isinteger(state, index) != 0;

    public bool ToBoolean(int index) => lua_toboolean(state, index) != 0;

    public long ToInteger(int index) => lua_tointegerx(state, index, null);

    public double ToNumber(int index) => lua_tonumberx(state, index, null);

    /// <summary>As in Lua, a whole float and a text that spells one count too.</summary>
    public bool TryInteger(int index, out long value)
    {
        int isInteger;
        value = lua_tointegerx(state, index, &isInteger);
        return isInteger != 0;
    }

    public bool TryNumber(int index, out double value)
    {
        int isNumber;
        value = lua_tonumberx(state, index, &isNumber);
        return isNumber != 0;
    }

    /// <summary>Valid while the value stays on the stack. A number is turned into a string in place.</summary>
    public ReadOnlySpan<byte> ToBytes(int index)
    {
        nuint length;
        byte* bytes = lua_tolstring(state, index, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }

    /// <summary>A short text comes from the environment's cache, and costs nothing after its first crossing.</summary>
    public string ToText(int index) => Env.Texts.Of(ToBytes(index));

    /// <summary>What tells one table or function from another while it lives.</summary>
    public nint IdentityOf(int index) => lua_topointer(state, index);

    public void PushNil() => lua_pushnil(state);

    public void PushBoolean(bool value) => lua_pushboolean(state, value ? 1 : 0);

    public void PushInteger(long value) => lua_pushinteger(state, value);

    public void PushNumber(double value) => lua_pushnumber(state, value);

    public void PushCopy(int index) => lua_pushvalue(state, index);

    public void PushReference(int reference) => lua_rawgeti(state, Registry, reference);

    public void PushTable(int elements = 0, int fields = 0) => lua_createtable(state, elements, fields);

    public void PushBytes(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
            lua_pushlstring(state, start, (nuint)bytes.Length);
    }

    public void PushText(string text)
    {
        if (text.Length <= ShortText)
        {
            Span<byte> bytes = stackalloc byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
            PushBytes(bytes[..Encoding.UTF8.GetBytes(text, bytes)]);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        PushBytes(rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented)));
        ArrayPool<byte>.Shared.Return(rented);
    }

    public int Length(int table) => (int)Math.Min(lua_rawlen(state, table), int.MaxValue);

    /// <summary>Replaces the key on top by its value.</summary>
    public LuaType RawGet(int table) => lua_rawget(state, table);

    public LuaType RawGet(int table, long key) => lua_rawgeti(state, table, key);

    /// <summary>Pops a value and a key, which must be neither nil nor NaN.</summary>
    public void RawSet(int table) => lua_rawset(state, table);

    public void RawSet(int table, long key) => lua_rawseti(state, table, key);

    /// <summary>Replaces the key on top by the next key and its value. The table must not change meanwhile.</summary>
    public bool Next(int table) => lua_next(state, table) != 0;

    public bool TryPushMetatable(int index) => lua_getmetatable(state, index) != 0;

    public bool HasMetatable(int index)
    {
        if (!TryPushMetatable(index))
            return false;
        Pop();
        return true;
    }

    public void SetMetatable(int index) => lua_setmetatable(state, index);

    /// <summary>Pops a value into the registry, where it stays until it is unpinned.</summary>
    public int Pin() => luaL_ref(state, Registry);

    public void Unpin(int reference) => luaL_unref(state, Registry, reference);
}
