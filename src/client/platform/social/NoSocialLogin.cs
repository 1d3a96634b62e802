namespace Lanes.Client;

/// <summary>The social login of a desktop, which has none: every attempt fails, a frame later.</summary>
public sealed class NoSocialLogin : ISocialLogin
{
    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public void Init(Action<bool> gameShown) => IsInitialized = true;

    public void LogIn(string[] readPermissions, Action<SocialLoginResult> finished) =>
        HostAnswers.Post(() => finished(new(Error: DesktopHost.Unavailable("Social login"))));

    public void LogOut() { }
}
