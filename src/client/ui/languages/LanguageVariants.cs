using Engine.Asset;
using Game.Launcher;
using Lanes.Client;
using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>A language's variant of a picture is the asset of the package "UI" with the language's suffix.</summary>
internal static class LanguageVariants
{
    public const string Package = "UI";

    public static LanguageType Language => VerDataManager.Instance.GetLanguageType();

    /// <summary>Empty for simplified Chinese.</summary>
    public static string Suffix => UIEffectLanguange.LanExName[(int)Language];

    public static Sprite? LoadSprite(string name) => AssetManager.Instance.LoadSprite(Package, name);

    /// <summary>
    /// The name without the first of the suffixes that it ends in, taken from every place where it stands in the name,
    /// as the pictures are named. An empty suffix, or none, takes nothing away.
    /// </summary>
    public static string BaseName(string name, IEnumerable<string?> suffixes) =>
        suffixes.FirstOrDefault(suffix =>
            !string.IsNullOrEmpty(suffix) && name.EndsWith(suffix, StringComparison.Ordinal)
        )
            is { } found
            ? name.Replace(found, "", StringComparison.Ordinal)
            : name;
}
