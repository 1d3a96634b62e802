//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ShaderCfg : DataEntryBase
{
    public const string sheetName = "ShaderCfg";

    public string ID;
    public string ShaderName_d;
    public int Type;
    public string ShaderName;
    public string DefaultShaderArgs;
    public int isLoadRes;
}
