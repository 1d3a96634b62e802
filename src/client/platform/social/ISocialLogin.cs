namespace Lanes.Client;

/// <summary>Who logged in, with the token that proves it; or why nobody did.</summary>
public sealed record SocialLoginResult(string UserId = "", string AccessToken = "", string Error = "");

/// <summary>A social network's login service.</summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <param name="gameShown">Told when the service's own dialog covers the game, and when it has gone.</param>
    void Init(Action<bool> gameShown);

    void LogIn(string[] readPermissions, Action<SocialLoginResult> finished);

    void LogOut();
}
