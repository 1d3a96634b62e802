using Game.Launcher;

namespace Lanes.Client;

/// <summary>Where a deployment's services are and how they know the game, from the start-up configuration. Unset is empty.</summary>
internal static class PlatformSettings
{
    public static string KeyService => Service("key_url", 9999);
    public static string IdentityService => Service("identity_url", 10130, sameHostAs: "key_url");
    public static string AccountService => Service("account_url", 15000);
    public static string LoginService => Service("login_url", 10100, sameHostAs: "account_url");
    public static string AccountManagement => Service("account_manage_url", 15000);
    public static string PasswordKey => Read("pwd_key");
    public static string StatisticsService => Address("statistics_url");

    public static HallApplication HallUserInfo => Hall("hall_user");
    public static HallApplication HallTextFilter => Hall("hall_filter");

    private static string Read(string key) => VerDataManager.Instance.GetStringByConfig(key);

    private static string Address(string key) => Read(key).TrimEnd('/');

    private static HallApplication Hall(string api) =>
        new(Address(api + "_url"), Read(api + "_app_id"), Read(api + "_app_key"));

    /// <summary>
    /// Scheme, host, port and any path. An address that names no port gets the service's usual one; one borrowed from
    /// another service keeps only its host.
    /// </summary>
    private static string Service(string key, int defaultPort, string? sameHostAs = null)
    {
        string address = Address(key);
        bool borrowed = address == "";
        if (borrowed && sameHostAs is not null)
            address = Address(sameHostAs);

        // What is no web address fails when it is asked, with a reason.
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
            return address;

        // As written: the parsed address hides a scheme's usual port.
        string authority = address[(uri.Scheme.Length + Uri.SchemeDelimiter.Length)..].Split('/', '?', '#')[0];
        bool namesPort = authority.LastIndexOf(':') > authority.LastIndexOf(']');
        if (namesPort && !borrowed)
            return address;
        string path = borrowed ? "" : uri.AbsolutePath.TrimEnd('/');
        return $"{uri.Scheme}://{uri.Host}:{defaultPort}{path}";
    }
}
