//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_sound_cfg : DataEntryBase
{
    public const string sheetName = "sound_cfg";

    public string Key;
    public string zh_cn;
    public string en;
    public string zh_tw;
    public int fade_in;
    public int fade_out;
    public int volume_factor;
}
