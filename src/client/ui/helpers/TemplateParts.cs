using System.Runtime.CompilerServices;
using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>For the references that a template gives to a component.</summary>
internal static class TemplateParts
{
    /// <summary>A part that the component cannot do without. The error names the field that was left out.</summary>
    public static T Required<T>(this T? part, [CallerArgumentExpression(nameof(part))] string name = "")
        where T : EngineObject => part.OrNull() ?? throw new InvalidOperationException($"'{name}' is not set.");

    /// <summary>Shows or hides a part that may be missing.</summary>
    public static void Show(this SceneObject? part, bool shown) => part.OrNull()?.SetActive(shown);
}
