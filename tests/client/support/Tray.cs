using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The figures of the battle's tray, as they are drawn in this frame.</summary>
internal static class Tray
{
    private const string GoldPath = "hud_panel/tray/gold/amount";

    /// <summary>Null until the HUD is there.</summary>
    public static string? Gold => SceneObject.Find(GoldPath)?.GetComponent<Text>()!.Content;

    /// <summary>Whether the gold is in the middle of the pop with which it shows a rise.</summary>
    public static bool GoldPops => SceneObject.Find(GoldPath)!.Transform.LocalScale.X != 1;

    public static string Power => TextOf("hud_panel/tray/power/amount");

    public static string ClockSeconds => TextOf("hud_panel/overview/clock/round/seconds");

    /// <summary>
    /// Each frame's gold, and "(pop)" after it while it pops, for as long as the condition holds; a frame is given only
    /// where it differs from the one before it.
    /// </summary>
    public static List<string> GoldWhile(TestClient client, Func<bool> condition, Action? eachFrame = null)
    {
        var shown = new List<string>();
        while (condition())
        {
            string frame = Gold + (GoldPops ? " (pop)" : "");
            if (shown.Count == 0 || shown[^1] != frame)
                shown.Add(frame);
            eachFrame?.Invoke();
            client.Step();
        }
        return shown;
    }

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;
}
