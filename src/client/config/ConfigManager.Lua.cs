using System.Text;
using Lanes.Client;
using Lanes.Scripting;

namespace Engine.Config;

public sealed partial class ConfigManager
{
    /// <summary>A new table of the sheet's rows by id. Any failure is logged and gives null.</summary>
    public LuaTable? GetLuaTable(string sheetName)
    {
        try
        {
            string source = Encoding.UTF8.GetString(GetLuaTableBytes(sheetName));
            return LuaHostManager.Instance.SafeDoString(source) is [var first, ..]
                ? first as LuaTable
                : throw new InvalidDataException("The sheet's text gave no result.");
        }
        catch (Exception exception)
        {
            Debuger.LogError("加载表格报错：{0}, \r\n{1}", sheetName, exception);
            return null;
        }
    }
}
