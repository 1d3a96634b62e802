using System.Globalization;
using System.Runtime.CompilerServices;
using Lanes.Runtime;
using static Lanes.Client.PlatformSettings;

namespace Lanes.Client;

/// <summary>The address templates of the account platform. The scripts may replace any of them.</summary>
public static partial class VNPlatDefine
{
    private static readonly Dictionary<string, string> replaced = [];

    static VNPlatDefine() =>
        World.Resetting += () =>
        {
            replaced.Clear();
            verifications = null;
        };

    public static string URI_FETCH_KEY
    {
        get => Current(KeyService + "/Plat/plat/fetchkey/");
        set => Replace(value);
    }

    public static string URI_ID_AUTH
    {
        get => Current(IdentityService + "/Plat/plat/checkIdentity/");
        set => Replace(value);
    }

    public static string URI_GET_GUEST_ACCOUNT
    {
        get => Current(AccountService + "/plat_login");
        set => Replace(value);
    }

    public static string URI_PLAT_LOGIN
    {
        get => Current(LoginService + "/sdk/orbix/orbixlogin");
        set => Replace(value);
    }

    public static string URI_TO_BIND_GOOGLE
    {
        get => Current(AccountService + "/bind_google?plat_id={0}&password={1}&token={2}&gameID={3}&channel={4}");
        set => Replace(value);
    }

    public static string URI_TO_BIND_APPLE
    {
        get => Current(AccountService + "/bind_apple?plat_id={0}&password={1}&token={2}&gameID={3}");
        set => Replace(value);
    }

    public static string URI_TO_BIND_FACEBOOK
    {
        get => Current(AccountService + "/bind_facebook?plat_id={0}&password={1}&token={2}&gameID={3}");
        set => Replace(value);
    }

    public static string URI_TO_BIND_PHONE
    {
        get =>
            Current(
                AccountManagement
                    + "/confirm_phone?phone_num={0}&password={1}&confirm_num={2}&new_password={3}&plat_id={4}"
            );
        set => Replace(value);
    }

    public static string URI_BIND_PHONE_VERIFY
    {
        get => Current(AccountManagement + "/bind_phone?phone_num={0}&gameID={1}&password={2}&plat_id={3}");
        set => Replace(value);
    }

    public static string URI_REG_PHONE_VERIFY
    {
        get => Current(AccountManagement + "/register_phone?phone_num={0}");
        set => Replace(value);
    }

    public static string URI_TO_REG_PHONE
    {
        get => Current(AccountManagement + "/confirm_register_phone?phone_num={0}&password={1}&confirm_num={2}");
        set => Replace(value);
    }

    public static string URI_REG_EMAIL_VERIFY
    {
        get => Current(AccountManagement + "/register_email?email={0}");
        set => Replace(value);
    }

    public static string URI_TO_REG_EMAIL
    {
        get => Current(AccountManagement + "/confirm_register_email?email={0}&password={1}&confirm_num={2}");
        set => Replace(value);
    }

    public static string URI_BIND_EMAIL_VERIFY
    {
        get => Current(AccountManagement + "/bind_email/");
        set => Replace(value);
    }

    public static string URI_TO_BIND_EMAIL
    {
        get => Current(AccountManagement + "/confirm_email/");
        set => Replace(value);
    }

    public static string URI_EMAIL_CHANGE_PWD_VERIFY
    {
        get => Current(AccountManagement + "/change_password?email={0}");
        set => Replace(value);
    }

    public static string URI_PHONE_CHANGE_PWD_VERIFY
    {
        get => Current(AccountManagement + "/change_password?phone_num={0}");
        set => Replace(value);
    }

    public static string URI_TO_CHANGE_PWD
    {
        get => Current(AccountManagement + "/confirm_change_password?plat_id={0}&password={1}&confirm_num={2}");
        set => Replace(value);
    }

    public static string URI_Certification
    {
        get => Current(AccountManagement + "/real_name_authentication?identityid={0}&name={1}&plat_id={2}");
        set => Replace(value);
    }

    /// <summary>For the scripts only.</summary>
    public static string PWD_KEY
    {
        get => Current(PasswordKey);
        set => Replace(value);
    }

    /// <summary>Fills an address template. The values are percent-encoded, so none can add a parameter of its own.</summary>
    internal static string Fill(string template, params string[] values) =>
        string.Format(CultureInfo.InvariantCulture, template, [.. values.Select(Uri.EscapeDataString)]);

    private static string Current(string standard, [CallerMemberName] string name = "")
    {
        FixVerifications();
        return replaced.GetValueOrDefault(name, standard);
    }

    private static void Replace(string value, [CallerMemberName] string name = "") => replaced[name] = value;
}
