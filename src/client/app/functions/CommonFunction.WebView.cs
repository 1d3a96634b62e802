/*
 * Hands web view calls from scripts to the OpenURL object that the script passes in. No state is
 * kept here, and the object must not be null, since each call is made on it.
 */
using Lanes.Scripting;

namespace Lanes.Client;

public static partial class CommonFunction
{
    public static void OpenWebUrl(OpenURL script, string url, LuaFunction? cb) => script.OpenUrl(url, cb);

    public static void CloseWebUrl(OpenURL script) => script.CloseUrl();

    public static string GetPersistentPath(OpenURL script, string key) => script.GetPersistentPath(key);

    public static string GetStreamingPath(OpenURL script, string key) => script.GetStreamingPath(key);

    public static void AddJavaScriptForTessel(OpenURL script, string key) => script.AddJavaScriptForTessel(key);

    public static void OnCallJavaScriptForTessel(OpenURL script, string key) => script.OnCallJavaScriptForTessel(key);
}
