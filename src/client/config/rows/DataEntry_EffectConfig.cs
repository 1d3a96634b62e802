//File Generate By ExcelTranslator, Don't Modify It!
// Texts and lists are null only where the loaded sheet lacks their column.
#nullable disable

using Engine.Config.ExcelTranslator;

namespace data;

public sealed class DataEntry_EffectConfig : DataEntryBase
{
    public const string sheetName = "EffectConfig";

    public string id;
    public int type;
    public string path;
    public string bind;
    public int ReceiveLight;
    public string[] music;
    public int CameraRange;
    public bool isDestroyMusic;
    public int[] SkinEffect;
    public int baseEffect;
}
