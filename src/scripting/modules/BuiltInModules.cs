namespace Lanes.Scripting;

/// <summary>The modules that every environment can <c>require</c> without a loader.</summary>
internal static class BuiltInModules
{
    public static void Install(LuaTable loaded)
    {
        loaded.Set("rapidjson", JsonModule.Open(loaded.Env));
        loaded.Set("pb", ProtoModule.Open(loaded.Env));
    }

    /// <summary>Bad data from outside is to be expected, so a decoder answers nil and the reason, and raises no error.</summary>
    public static int Refuse(LuaStack stack, string reason)
    {
        stack.Top = 0;
        stack.PushNil();
        stack.PushText(reason);
        return 2;
    }

    public static ReadOnlySpan<byte> CheckBytes(this LuaStack stack, int index) =>
        stack.TypeAt(index) == LuaType.String ? stack.ToBytes(index) : throw stack.Mismatch(index, typeof(string));
}
