/*
 * Turns a Lua value into JSON text. WriteTop picks the JSON form by the value's type and hands
 * tables to WriteTable, which calls WriteTop again for each child. The two share one stack rule:
 * WriteTop consumes the value on top, while WriteTable leaves its table there for WriteTop to pop.
 * IsArray decides between [] and {} and also leaves the table on top.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Lanes.Scripting;

internal sealed partial class JsonModule
{
    private static ReadOnlySpan<byte> Utf8At(LuaStack stack, int index) =>
        Utf8.IsValid(stack.ToBytes(index))
            ? stack.ToBytes(index)
            : throw new LuaException("JSON cannot hold a string that is not UTF-8");

    /// <summary>The keys of the table on top, sorted so that equal tables give equal text.</summary>
    private static List<(string Name, long? Number)> SortedKeys(LuaStack stack)
    {
        List<(string Name, long? Number)> keys = [];
        // Next needs the previous key on top, so each round pops the value alone.
        for (stack.PushNil(); stack.Next(-2); stack.Pop())
        {
            if (stack.IsInteger(-2))
                keys.Add((stack.ToInteger(-2).ToString(CultureInfo.InvariantCulture), stack.ToInteger(-2)));
            else if (stack.TypeAt(-2) == LuaType.String)
                keys.Add((System.Text.Encoding.UTF8.GetString(Utf8At(stack, -2)), null));
            else
                throw new LuaException($"JSON cannot hold {stack.Describe(-2)} as a key");
        }
        // Ordinal order compares integer keys as text too, so 10 comes before 9.
        keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return keys;
    }

    /// <summary>Writes the value on top and pops it.</summary>
    private void WriteTop(LuaStack stack, Utf8JsonWriter writer)
    {
        switch (stack.TypeAt(-1))
        {
            case LuaType.Nil or LuaType.LightUserdata:
                writer.WriteNullValue();
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(stack.ToBoolean(-1));
                break;
            // Tested before the float case to keep all 64 bits: as a double, 9007199254740993
            // would become 9007199254740992.
            case LuaType.Number when stack.IsInteger(-1):
                writer.WriteNumberValue(stack.ToInteger(-1));
                break;
            case LuaType.Number when double.IsFinite(stack.ToNumber(-1)):
                writer.WriteNumberValue(stack.ToNumber(-1));
                break;
            case LuaType.String:
                writer.WriteStringValue(Utf8At(stack, -1));
                break;
            case LuaType.Table:
                WriteTable(stack, writer);
                break;
            default:
                // NaN and the infinities end here too, as JSON has no form for them.
                throw new LuaException($"JSON cannot hold {stack.Describe(-1)}");
        }
        stack.Pop();
    }

    private void WriteTable(LuaStack stack, Utf8JsonWriter writer)
    {
        // The outermost table sees depth 0, so 128 levels pass and the 129th throws. This also
        // ends the recursion for a table that contains itself.
        if (writer.CurrentDepth >= MaxDepth)
            throw new LuaException("the table is nested too deeply or contains itself");
        stack.Reserve(4);

        if (IsArray(stack))
        {
            writer.WriteStartArray();
            for (int key = 1, length = stack.Length(-1); key <= length; key++)
            {
                stack.RawGet(-1, key);
                WriteTop(stack, writer);
            }
            writer.WriteEndArray();
            return;
        }

        writer.WriteStartObject();
        foreach ((string name, long? number) in SortedKeys(stack))
        {
            writer.WritePropertyName(name);
            // Lua keeps the key 12 apart from the key "12", so the lookup must use the kind of key
            // that was found.
            if (number is null)
                stack.Push(name).RawGet(-2);
            else
                stack.RawGet(-1, number.Value);
            WriteTop(stack, writer);
        }
        writer.WriteEndObject();
    }

    /// <summary>Only a table whose keys are exactly 1 to n, so that no entry is ever lost.</summary>
    private bool IsArray(LuaStack stack)
    {
        int length = stack.Length(-1);
        int count = 0;
        for (stack.PushNil(); stack.Next(-2); stack.Pop(), count++)
        {
            if (stack.IsInteger(-2) && stack.ToInteger(-2) is >= 1 and var key && key <= length)
                continue;
            // Leaving in mid-walk would strand the key and value above the table.
            stack.Pop(2);
            return false;
        }
        // With length 4 but only 3 entries, a table with a hole becomes an object with the keys 1,
        // 2 and 4. An empty table counts as an array only if it carries the mark.
        if (count > 0 || !stack.TryPushMetatable(-1))
            return count > 0 && count == length;

        bool isMarked = stack.Push(_arrayMark).IdentityOf(-1) == stack.IdentityOf(-2);
        stack.Pop(2);
        return isMarked;
    }
}
