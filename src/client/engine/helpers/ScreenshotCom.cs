using System.Collections;
using Engine;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Captures a part of the screen for the scripts, and saves it if they ask.</summary>
public sealed class ScreenshotCom : Component
{
    /// <summary>Where the pending capture goes, below the player's data folder; empty for nowhere.</summary>
    public string? SavePath { get; set; } = "";

    [NotSerialized]
    public Action<Texture>? LuaCall { get; set; }

    /// <summary>A capture that is still pending also goes to this path and callback.</summary>
    public void ShareScreenshot(Rect rect, string? savePath, Action<Texture>? callBack)
    {
        (SavePath, LuaCall) = (savePath, callBack);
        StartRoutine(CaptureByRect(rect, ShareScreenshotCallBack));
    }

    public IEnumerator CaptureByRect(Rect rect, Action<Texture>? callBack)
    {
        yield return Wait.EndOfFrame;
        LogFailure("截图出错》》》》", () => callBack?.Invoke(Graphics.Capture(rect)));
    }

    public void ShareScreenshotCallBack(Texture? texture)
    {
        if (!texture)
            return;

        LogFailure(
            "截图回调出错》》》》",
            () =>
            {
                SaveTexture2D(texture, SavePath);
                SavePath = "";
                LuaCall?.Invoke(texture);
            }
        );
    }

    /// <summary>Writes the whole of the next frame to a file.</summary>
    public void CaptureByTessel(string fileName) =>
        LogFailure("截图出错》》》》", () => Graphics.SaveScreenshot(InDataFolder(fileName)));

    private static void SaveTexture2D(Texture texture, string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;

        string file = InDataFolder(path);
        texture.SavePng(file);
        Debuger.Log("截图保存在》》》》》" + file);
    }

    // The name comes from a script, and stays below the data folder.
    private static string InDataFolder(string name) =>
        PathGuard.TryResolve(AppConst.LocalDataPath, name, out string? file)
            ? file
            : throw new IOException($"The capture's name '{name}' leads out of the data folder.");

    private static void LogFailure(string prefix, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Debuger.Log(prefix + exception);
        }
    }
}
