namespace Lanes.Client;

/// <summary>The game's languages. The numbers are stored in the preferences.</summary>
public enum LanguageType
{
    SimplifiedChinese = 1,
    English = 2,
    TraditionalChinese = 3,
    Janpanses = 4,
}
