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

    /// <summary>A variant that cannot be had is one that the language lacks: the game goes on without it.</summary>
    public static Sprite? LoadSprite(string name) =>
        AssetManager.Instance.GoingOnWithout(() => AssetManager.Instance.LoadSprite(Package, name));

    /// <inheritdoc cref="LoadSprite"/>
    public static Texture? LoadTexture(string name) =>
        AssetManager.Instance.GoingOnWithout(() => AssetManager.Instance.LoadAsset<Texture>(Package, name));

    /// <summary>
    /// The name without the first of the suffixes that it ends in. Only the ending goes: a picture's own name may hold
    /// the suffix in its middle (seal_enter_en is the English seal_enter). An empty suffix, or none, takes nothing away.
    /// </summary>
    public static string BaseName(string name, IEnumerable<string?> suffixes) =>
        suffixes.FirstOrDefault(suffix =>
            !string.IsNullOrEmpty(suffix) && name.EndsWith(suffix, StringComparison.Ordinal)
        )
            is { } found
            ? name[..^found.Length]
            : name;
}
