using System.Text.RegularExpressions;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>An aid for translators: at its start it logs every text below it that is still Chinese.</summary>
public sealed partial class UILanguageCheck : Component
{
    [GeneratedRegex(@"^[\u300A\u300B]|[\u4E00-\u9FA5\uFF00-\uFFEF]")]
    private static partial Regex Chinese { get; }

    public static bool IsContainsChinese(string contentText) => Chinese.IsMatch(contentText);

    /// <summary>The object's path within its panel.</summary>
    public static string GetPath(SceneObject go) =>
        go.GetComponent<UIPanel>() || go.Transform.Parent is not { } parent || parent.GetComponent<UIPanel>()
            ? go.Name
            : $"{GetPath(parent.SceneObject)}/{go.Name}";

    protected override void OnStart()
    {
        EngineLog.Error($"---------------开始检查{Name}中文-----------------");
        foreach (Text text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (IsContainsChinese(text.Content))
                EngineLog.Error($"路径：{GetPath(text.SceneObject)}\n{text.Content}");
        }
    }
}
