using System.Text;

namespace Engine.Config.ExcelTranslator;

// The sheet as text: Lua source for the scripts, JSON for the battle.
public sealed partial class TranslatorTable
{
    public static string ToLuaLable(byte[] bytes) => new TranslatorTable(bytes).ToLuaTable();

    public static string ToJson(byte[] bytes) => new TranslatorTable(bytes).ToJson();

    /// <summary>A chunk that returns the rows by id. Of rows with one id the first stays and the others are reported.</summary>
    public string ToLuaTable()
    {
        string variable = SheetText.IsLuaName(sheetName) ? sheetName : "sheet";
        string[] keys =
        [
            .. Columns.Select(column =>
                SheetText.IsLuaName(column.Name) ? column.Name : $"[{SheetText.LuaString(column.Name)}]"
            ),
        ];
        var text = new StringBuilder("-- File Generate By ExcelTranslator\nlocal ").Append(variable).Append(" = \n{\n");
        HashSet<string> written = [];
        for (int row = 0; row < nRow; row++)
        {
            string id = ID(row);
            if (!written.Add(id))
            {
                Debuger.LogWarning("表格{0}出现重复Key={1}", sheetName, id);
                continue;
            }
            text.Append("  [").Append(SheetText.LuaString(id)).Append("] = ");
            AppendRow(text, row, keys, '=', ('{', '}'), SheetText.LuaValue);
        }
        return text.Append("}\nreturn ").Append(variable).Append(';').ToString();
    }

    /// <summary>An object of the rows by id, repeated ids included. Every value is a string, whatever its column's type.</summary>
    public string ToJson()
    {
        string[] keys = [.. Columns.Select(column => SheetText.JsonString(column.Name))];
        var text = new StringBuilder("{\n");
        for (int row = 0; row < nRow; row++)
        {
            text.Append("  ").Append(SheetText.JsonString(ID(row))).Append(':');
            AppendRow(
                text,
                row,
                keys,
                ':',
                ('[', ']'),
                (type, bytes) => SheetText.JsonString(SheetText.Of(type, bytes))
            );
        }
        return text.Append('}').ToString();
    }

    private void AppendRow(
        StringBuilder text,
        int row,
        string[] keys,
        char assign,
        (char Open, char Close) array,
        Func<ValueType, byte[], string> literalOf
    )
    {
        text.Append('{');
        for (int column = 0; column < nColu; column++)
        {
            ValueType type = Type(column);
            IEnumerable<string> literals = Value(row, column).Select(element => literalOf(type.Element, element));
            text.Append(column == 0 ? "" : ",").Append(keys[column]).Append(assign);
            if (type.IsArray)
                text.Append(array.Open).AppendJoin(',', literals).Append(array.Close);
            else
                text.Append(literals.Single());
        }
        text.Append(row < nRow - 1 ? "},\n" : "}\n");
    }
}
