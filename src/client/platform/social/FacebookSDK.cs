using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Logs the player in with the social service and tells the scripts, through <see cref="SDKProxy"/>.</summary>
public sealed class FacebookSDK : MonoSingleton<FacebookSDK>
{
    private static ISocialLogin Service => PlatformServices.SocialLogin;

    public void Login()
    {
        EngineLog.Error("[Facebook] >>> Login()");
        InitService();
        Logout();
        Service.LogIn(["public_profile", "email"], OnLoginResult);
    }

    public void Logout()
    {
        EngineLog.Error("[Facebook] >>> CallFBLogout()");
        if (Service.IsLoggedIn)
            Service.LogOut();
    }

    protected override void OnStart() => InitService();

    private static void InitService()
    {
        if (!Service.IsInitialized)
            Service.Init(shown => EngineLog.Error("Is game shown: " + shown));
    }

    private static void OnLoginResult(SocialLoginResult result)
    {
        // The token is a secret and stays out of the log.
        EngineLog.Warning(Service.IsLoggedIn ? $"user_id, {result.UserId}" : $"error, {result.Error}");
        SDKProxy.Existing?.OnFB2CSLoginCallBack(
            Service.IsLoggedIn ? $"{result.UserId}%%{result.AccessToken}" : $"0%%{result.Error}"
        );
    }
}
