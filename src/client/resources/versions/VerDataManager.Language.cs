using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// The player's language: the stored choice, or at first the device's.
public sealed partial class VerDataManager
{
    private const string lanKey = "LocalLANGUANGE";

    private LanguageType? currLanType;

    private static LanguageType DeviceLanguage =>
        App.Device.Language.TwoLetterISOLanguageName == "zh" ? LanguageType.TraditionalChinese : LanguageType.English;

    public void InitLanguage() => SetLanguageType((LanguageType)Preferences.GetInt(lanKey, (int)DeviceLanguage));

    public LanguageType GetLanguageType()
    {
        if (currLanType is null)
            InitLanguage();
        return currLanType.GetValueOrDefault();
    }

    public int GetIntLanguageType() => (int)GetLanguageType();

    public void SetLanguageType(LanguageType type)
    {
        currLanType = type;
        Preferences.SetInt(lanKey, (int)type);
    }

    /// <summary>The suffix of asset names in the player's language.</summary>
    public string GetLanguageTail() =>
        GetLanguageType() switch
        {
            LanguageType.English => "_en",
            LanguageType.TraditionalChinese => "_tw",
            _ => "",
        };
}
