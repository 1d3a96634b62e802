/*
 * Binds the C functions of Lua through which the host drives the interpreter; LuaStack wraps many
 * of them for everyday use. The two groups differ in how they cross into native code: the first
 * skips the runtime's GC transition, so its calls must be brief and must not re-enter managed
 * code, while the second makes the full transition. A binding that can run a finalizer or a script
 * therefore belongs in the second group. Stack indices count up from 1 at the bottom or down from
 * -1 at the top.
 */
using System.Runtime.InteropServices;

namespace Lanes.Scripting;

/// <summary>
/// The interpreter that the KeraLua package ships. A Lua error is a long jump, which must never cross a managed
/// frame, so nothing that runs a metamethod or raises an error outside a protected call is declared here.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    // These return at once and cannot start a collection, which would call back into managed code.

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_gettop(nint state);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_settop(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_rotate(nint state, int index, int count);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial LuaType lua_type(nint state, int index);

    /// <summary>
    /// Tests the stored form and converts nothing: the integer 3 passes, the float 3.0 and the text
    /// "3" do not.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_isinteger(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_toboolean(nint state, int index);

    /// <summary>
    /// Gives 0 when the value does not convert, so only isInteger tells a real 0 from a failure. It
    /// may be null if the caller does not need to know.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    public static partial long lua_tointegerx(nint state, int index, int* isInteger);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial double lua_tonumberx(nint state, int index, int* isNumber);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void* lua_touserdata(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial nint lua_topointer(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial long lua_rawlen(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushnil(nint state);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushboolean(nint state, int value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushinteger(nint state, long value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushnumber(nint state, double value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(nint state, nint value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushvalue(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial LuaType lua_rawget(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial LuaType lua_rawgeti(nint state, int index, long key);

    /// <summary>
    /// Pushes nothing when it returns 0, so the caller may pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_getmetatable(nint state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_checkstack(nint state, int slots);

    // These may collect garbage or run scripts.

    [LibraryImport(Library)]
    public static partial nint luaL_newstate();

    [LibraryImport(Library)]
    public static partial void luaL_openlibs(nint state);

    [LibraryImport(Library)]
    public static partial void lua_close(nint state);

    /// <summary>
    /// Turns a number into a string in place, which would confuse lua_next if done to a key during
    /// a walk. A value that is neither string nor number gives null and length 0.
    /// </summary>
    [LibraryImport(Library)]
    public static partial byte* lua_tolstring(nint state, int index, nuint* length);

    [LibraryImport(Library)]
    public static partial void lua_pushlstring(nint state, byte* bytes, nuint length);

    [LibraryImport(Library)]
    public static partial void lua_pushcclosure(
        nint state,
        delegate* unmanaged[Cdecl]<nint, int> function,
        int upvalues
    );

    [LibraryImport(Library)]
    public static partial void lua_createtable(nint state, int elements, int fields);

    [LibraryImport(Library)]
    public static partial void* lua_newuserdatauv(nint state, nuint size, int userValues);

    /// <summary>
    /// Pops key and value, but resolves the index while both are still there: a table just below
    /// them is at -3.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void lua_rawset(nint state, int index);

    [LibraryImport(Library)]
    public static partial void lua_rawseti(nint state, int index, long key);

    [LibraryImport(Library)]
    public static partial int lua_setmetatable(nint state, int index);

    /// <summary>
    /// Pops a key and pushes the next key with its value, or pushes nothing and returns 0 at the
    /// end. A walk starts from nil.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int lua_next(nint state, int index);

    /// <summary>
    /// Pops the value only if that upvalue exists, and otherwise returns 0. Upvalue 1 of a freshly
    /// loaded chunk holds its globals.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint lua_setupvalue(nint state, int function, int number);

    [LibraryImport(Library)]
    public static partial void lua_toclose(nint state, int index);

    [LibraryImport(Library)]
    public static partial int luaL_ref(nint state, int table);

    [LibraryImport(Library)]
    public static partial void luaL_unref(nint state, int table, int reference);

    /// <summary>
    /// Pops the function and its arguments. Status 0 leaves the results, any other status a single
    /// error value in their place. A handler of 0 means none.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int lua_pcallk(
        nint state,
        int arguments,
        int results,
        int handler,
        nint context,
        nint continuation
    );

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaL_loadbufferx(nint state, byte* source, nuint length, string name, string mode);
}
