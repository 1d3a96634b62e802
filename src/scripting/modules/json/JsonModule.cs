/*
 * Builds the JSON module's table and decodes JSON text into Lua values. Open binds the script
 * functions to one instance, whose array mark is set by decoding and by MarkAsArray and read back
 * when an empty table is encoded. Decode lets PushValue descend through the tokens and answers
 * malformed text with nil and a reason, whereas Encode throws for a value that JSON cannot hold.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lanes.Scripting;

/// <summary>The module "rapidjson": <c>encode</c>, <c>decode</c>, <c>null</c> and <c>array</c>.</summary>
internal sealed partial class JsonModule
{
    private const int MaxDepth = 128;

    /// <summary>Lua has one empty table for both [] and {}; this metatable marks the arrays.</summary>
    private readonly LuaTable _arrayMark;

    private JsonModule(LuaEnv env) => _arrayMark = env.NewTable();

    public static LuaTable Open(LuaEnv env)
    {
        var json = new JsonModule(env);
        LuaTable module = env.NewTable();
        module.Set("encode", env.NewFunction(json.Encode));
        module.Set("decode", env.NewFunction(json.Decode));
        module.Set("array", env.NewFunction(json.MarkAsArray));

        using StackScope scope = module.Enter();
        // Entering the module leaves its table on top, so after the key and the value it lies at
        // -3.
        scope.Stack.PushText("null");
        PushNull(scope.Stack);
        scope.Stack.RawSet(-3);
        return module;
    }

    // The only light userdata that scripts ever see.
    private static void PushNull(LuaStack stack) => LuaNative.lua_pushlightuserdata(stack.State, 0);

    private int MarkAsArray(LuaStack stack)
    {
        // Drops extra arguments, and supplies nil if there are none, so that the type check has a
        // value to refuse.
        stack.Top = 1;
        if (stack.TypeAt(1) != LuaType.Table)
            throw stack.Mismatch(1, typeof(LuaTable));
        stack.Push(_arrayMark).SetMetatable(1);
        return 1;
    }

    private int Encode(LuaStack stack)
    {
        using LuaTable? options = stack.ReadOrDefault<LuaTable>(2);
        var style = new JsonWriterOptions
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Indented = options?.Get<bool>("pretty") ?? false,
            NewLine = "\n",
        };
        var text = new ArrayBufferWriter<byte>();
        // The options must be read before this drops them. WriteTop then finds the value on top; a
        // missing one is nil and gives null.
        stack.Top = 1;
        // Disposing the writer flushes it, so the block must end before the text is read.
        using (var writer = new Utf8JsonWriter(text, style))
            WriteTop(stack, writer);
        stack.PushBytes(text.WrittenSpan);
        return 1;
    }

    private int Decode(LuaStack stack)
    {
        // The reader works on the Lua string's own memory, so argument 1 must stay on the stack
        // until decoding ends. A wrong argument type throws here, outside the try.
        var reader = new Utf8JsonReader(
            LuaEnv.WithoutByteOrderMark(stack.CheckBytes(1)),
            new JsonReaderOptions { MaxDepth = MaxDepth }
        );
        try
        {
            reader.Read();
            PushValue(stack, ref reader);
            reader.Read(); // Refuses anything that follows the value.
            return 1;
        }
        catch (Exception problem) when (problem is JsonException or InvalidOperationException)
        {
            // InvalidOperationException comes from GetString on text that is not valid Unicode.
            // Refuse also clears half-built tables off the stack.
            return BuiltInModules.Refuse(stack, problem.Message);
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token, leaves it on the last one, and pushes exactly
    /// one Lua value.
    /// </summary>
    private void PushValue(LuaStack stack, ref Utf8JsonReader reader)
    {
        stack.Reserve(4);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                stack.PushTable();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    stack.Push(reader.GetString());
                    reader.Read();
                    PushValue(stack, ref reader);
                    // A repeated name overwrites the earlier entry, so the last one wins.
                    stack.RawSet(-3);
                }
                break;
            case JsonTokenType.StartArray:
                stack.PushTable();
                for (int key = 1; reader.Read() && reader.TokenType != JsonTokenType.EndArray; key++)
                {
                    PushValue(stack, ref reader);
                    stack.RawSet(-2, key);
                }
                stack.Push(_arrayMark).SetMetatable(-2);
                break;
            case JsonTokenType.String:
                stack.Push(reader.GetString());
                break;
            case JsonTokenType.Number when reader.TryGetInt64(out long integer):
                stack.PushInteger(integer);
                break;
            // Fractions and integers beyond 64 bits become floats: 9223372036854775808 no longer
            // fits a long.
            case JsonTokenType.Number:
                stack.PushNumber(reader.GetDouble());
                break;
            case JsonTokenType.True or JsonTokenType.False:
                stack.PushBoolean(reader.GetBoolean());
                break;
            default:
                // A nil would erase the entry, so [1,null,3] would have a hole; this value keeps
                // its place.
                PushNull(stack);
                break;
        }
    }
}
