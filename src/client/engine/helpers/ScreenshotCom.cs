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

        // A capture that was not saved keeps its path, and the script is not handed it.
        string? saving = SavePath;
        try
        {
            SaveTexture2D(texture, saving);
        }
        catch (Exception exception)
        {
            Debuger.LogWarning("截图回调出错》》》》" + exception);
            TellNotSaved(saving ?? "", exception);
            return;
        }
        if (!string.IsNullOrEmpty(saving))
            Saved();
        // What the script's callback does wrong is the script's, and is logged as such.
        LogFailure(
            "截图回调出错》》》》",
            () =>
            {
                SavePath = "";
                LuaCall?.Invoke(texture);
            }
        );
    }

    /// <summary>Writes the whole of the next frame to a file.</summary>
    public void CaptureByTessel(string? fileName)
    {
        try
        {
            string file = InDataFolder(fileName);
            // The graphics layer logs the failure of its write itself.
            Graphics.SaveScreenshot(
                file,
                failure =>
                {
                    if (failure is null)
                        Saved();
                    else
                        TellNotSaved(fileName!, failure);
                }
            );
        }
        catch (Exception exception)
        {
            Debuger.LogWarning("截图出错》》》》" + exception);
            TellNotSaved(fileName ?? "", exception);
        }
    }

    private static void SaveTexture2D(Texture texture, string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;

        string file = InDataFolder(path);
        texture.SavePng(file);
        Debuger.Log("截图保存在》》》》》" + file);
    }

    // Whether the player has been told of a capture that was not saved, since one last was: a script that captures
    // again and again into a place that cannot take it tells him once, as a save of his progress does.
    private static bool _toldNotSaved;

    static ScreenshotCom() => World.Resetting += Saved;

    private static void Saved() => _toldNotSaved = false;

    // He is told by the file that it was to be, or by the name that a script gave when that names no file below the
    // data folder, and why in the system's words, without the path that they repeat.
    private static void TellNotSaved(string name, Exception reason)
    {
        if (_toldNotSaved)
            return;
        _toldNotSaved = true;
        string file = PathGuard.TryResolve(AppConst.LocalDataPath, name, out string? inDataFolder)
            ? inDataFolder
            : name;
        PlayerNotice.Show(
            Wording.Of(
                "screenshot_not_saved",
                "The screenshot {1} could not be saved: {2}",
                file,
                SystemReason.Of(reason).TrimEnd('.')
            )
        );
    }

    // The name comes from a script, and stays below the data folder.
    private static string InDataFolder(string? name) =>
        string.IsNullOrEmpty(name) ? throw new IOException("No file was named.")
        : PathGuard.TryResolve(AppConst.LocalDataPath, name, out string? file) ? file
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
