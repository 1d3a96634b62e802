using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// The player's language: the stored choice, or at first the device's.
public sealed partial class VerDataManager
{
    private const string lanKey = "LocalLANGUANGE";

    private LanguageType? currLanType;

    /// <summary>The language that the system speaks, of those that the game has.</summary>
    internal static LanguageType DeviceLanguage =>
        App.Device.Language.TwoLetterISOLanguageName == "zh" ? LanguageType.TraditionalChinese : LanguageType.English;

    // The languages that the launch screen and the game both have texts for. A stored number outside them, written by
    // hand or by another build, would leave the launch screen in Chinese and the game in English: it is read as the
    // device's language, as a missing one is.
    private static readonly LanguageType[] languagesWithTexts =
    [
        LanguageType.SimplifiedChinese,
        LanguageType.English,
        LanguageType.TraditionalChinese,
    ];

    public void InitLanguage()
    {
        var stored = (LanguageType)Preferences.GetInt(lanKey, (int)DeviceLanguage);
        SetLanguageType(Array.IndexOf(languagesWithTexts, stored) >= 0 ? stored : DeviceLanguage);
    }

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
