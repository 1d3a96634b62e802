/*
 * Gives scripts a table of four functions that share one ProtoSchema, so a type loaded through it
 * is visible to its other functions but not to those of another Open call. Each function takes its
 * arguments from the Lua stack, pushes its results and returns how many there are.
 */
namespace Lanes.Scripting;

/// <summary>The module "pb": <c>load</c> a proto2 schema, then <c>encode</c> and <c>decode</c> its messages as tables.</summary>
internal sealed class ProtoModule
{
    /// <summary>Bounds the recursion that a cyclic table or a hostile message could cause.</summary>
    public const int MaxDepth = 64;

    private readonly ProtoSchema _schema = new();

    public static LuaTable Open(LuaEnv env)
    {
        var pb = new ProtoModule();
        LuaTable module = env.NewTable();
        module.Set("load", env.NewFunction(pb.Load));
        module.Set("enum", env.NewFunction(pb.Enum));
        module.Set("encode", env.NewFunction(pb.Encode));
        module.Set("decode", env.NewFunction(pb.Decode));
        return module;
    }

    /// <summary>
    /// A nil argument reads as null and is reported as a type mismatch.
    /// </summary>
    private static string Name(LuaStack stack, int index) =>
        stack.ReadOrDefault<string>(index) ?? throw stack.Mismatch(index, typeof(string));

    private int Load(LuaStack stack)
    {
        _schema.Load(Name(stack, 1), stack.ReadOrDefault<string>(2) ?? "schema.proto");
        return 0;
    }

    private int Enum(LuaStack stack)
    {
        Dictionary<string, int> values = _schema.Enum(Name(stack, 1));
        stack.PushTable(fields: values.Count);
        // With name and number pushed, the table sits at -3, and RawSet takes both off again.
        foreach ((string name, int number) in values)
            stack.Push(name).Push(number).RawSet(-3);
        return 1;
    }

    private int Encode(LuaStack stack)
    {
        ProtoMessageType type = _schema.Message(Name(stack, 1));
        // Drops extra arguments or pads with nil, so that argument 2 is on top, where the encoder
        // looks; a missing table then fails its type check.
        stack.Top = 2;
        stack.PushBytes(new ProtoEncoder(stack).Encode(type));
        return 1;
    }

    private int Decode(LuaStack stack)
    {
        ProtoMessageType type = _schema.Message(Name(stack, 1));
        // Only malformed bytes are answered through Refuse; an unknown type name has already
        // thrown above.
        try
        {
            new ProtoDecoder(stack).PushMessage(type, stack.CheckBytes(2));
            return 1;
        }
        catch (InvalidDataException problem)
        {
            return BuiltInModules.Refuse(stack, $"malformed {type.Name}: {problem.Message}");
        }
    }
}
