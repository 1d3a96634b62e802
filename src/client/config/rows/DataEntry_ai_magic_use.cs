//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_ai_magic_use : DataEntryBase
{
    public const string sheetName = "ai_magic_use";

    public string ID;
    public string Name;
    public int MagicType;
    public int TriggerRate;
    public int[] TargetType;
    public int[] TargetArgu;
    public int ReleaseType;
    public int[] ReleaseArgu;
    public int FriendTriggerRate;
}
