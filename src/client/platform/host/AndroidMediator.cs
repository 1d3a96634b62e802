using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The bridge to the host application. A failed call is logged and never thrown.</summary>
public static class AndroidMediator
{
    public const string loginFunc = AndroidFunctionDenfie.LOGIN;
    public const string registerFunc = "doRegister";
    public const string logoutFunc = AndroidFunctionDenfie.LOGOUT;
    public const string payFunc = AndroidFunctionDenfie.PAY;
    public const string shareFunc = "doShare";
    public const string statisticsFunc = "doStatistics";

    private static IAppHost? m_TesselActivity;

    static AndroidMediator() => World.Resetting += () => m_TesselActivity = null;

    public static void Init() => m_TesselActivity = PlatformServices.Host;

    public static void CallAndroidFunction(string method, params object?[]? args) =>
        CallAndroidReturnFunction(method, args);

    /// <summary>A host makes no difference between its static methods and the others.</summary>
    public static void CallAndroidStaticFunction(string method, params object?[]? args) =>
        CallAndroidReturnFunction(method, args);

    /// <summary>Empty when the call fails; null when the host answers with no text.</summary>
    public static string? CallAndroidReturnFunction(string method, params object?[]? args)
    {
        try
        {
            IAppHost host = m_TesselActivity ?? throw new InvalidOperationException("There is no host.");
            return host.Call(method, args ?? []);
        }
        catch (Exception exception)
        {
            Debuger.LogError("无法调用方法 ------>{0} ：{1}", method, exception);
            return "";
        }
    }
}
