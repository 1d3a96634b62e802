//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_SoundAtkMelee : DataEntryBase
{
    public const string sheetName = "SoundAtkMelee";

    public string Num;
    public string Type;
    public string[] Stone;
    public string[] Wood01;
    public string[] Wood02;
    public string[] Wood03;
    public string[] Metal01;
    public string[] Metal02;
    public string[] Metal03;
    public string[] Metal04;
    public string[] Metal05;
    public string[] Metal06;
    public string[] Metal07;
    public string[] Metal08;
    public string[] Hammer01;
    public string[] Ruanni01;
}
