using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Web;

namespace Lanes.Peers;

/// <summary>The game hall's open API for one player. It checks signatures with its own code.</summary>
public sealed class HallService
{
    public const string OpenId = "player&7";
    public const string OpenKey = "open+key/=#%41";

    private const string UserApp = "1000000001";
    private const string UserAppKey = "UserInfoKey00001";
    private const string FilterApp = "1000000002";
    private const string FilterAppKey = "TextFilterKey002";

    private static readonly Reply Refusal = Reply.Json(new { ret = -5, msg = "signature verification failed" });

    public HallService(WebServer server)
    {
        Settings = new Dictionary<string, string>
        {
            ["hall_user_url"] = server.Url,
            ["hall_user_app_id"] = UserApp,
            ["hall_user_app_key"] = UserAppKey,
            ["hall_filter_url"] = server.Url,
            ["hall_filter_app_id"] = FilterApp,
            ["hall_filter_app_key"] = FilterAppKey,
        };
        server.Map(
            "/v3/user/get_info",
            request => Verifies(request, UserApp, UserAppKey) && request["pf"] == "zxgame" ? Membership() : Refusal
        );
        server.Map(
            "/v3/user/uic_filter",
            request => Verifies(request, FilterApp, FilterAppKey) ? Filter(request.Body) : Refusal
        );
    }

    /// <summary>The lines of a start-up configuration that point a client here.</summary>
    public Dictionary<string, string> Settings { get; }

    public bool IsMember { get; set; } = true;

    private static bool Verifies(Request request, string app, string appKey)
    {
        var query = HttpUtility.ParseQueryString(request.Target.Split('?')[1]);
        var signed = query
            .AllKeys.Where(name => name != "sig")
            .Order(StringComparer.Ordinal)
            .Select(name => $"{name}={query[name]}");
        string subject = $"{request.Method}&{Escape(request.Path)}&{Escape(string.Join('&', signed))}";
        byte[] signature = HMACSHA1.HashData(Encoding.UTF8.GetBytes(appKey + "&"), Encoding.UTF8.GetBytes(subject));
        return (query["appid"], query["openid"], query["openkey"], query["sig"])
            == (app, OpenId, OpenKey, Convert.ToBase64String(signature));
    }

    private static string Escape(string text) =>
        string.Concat(
            Encoding
                .UTF8.GetBytes(text)
                .Select(code =>
                    char.IsAsciiLetterOrDigit((char)code) || "-_.~".Contains((char)code)
                        ? $"{(char)code}"
                        : $"%{code:X2}"
                )
        );

    private static Reply Filter(string body)
    {
        JsonElement entry = JsonElement.Parse(body).GetProperty("text_list_")[0];
        string text = entry.GetProperty("text_").ToString().Replace("darn", "****", StringComparison.Ordinal);
        return Reply.Json(
            new
            {
                ret = 0,
                text,
                scene = entry.GetProperty("text_scene_").GetInt32(),
            }
        );
    }

    private Reply Membership() =>
        Reply.Json(
            new
            {
                ret = 0,
                blue_vip_level = 5,
                is_blue_year_vip = true,
                is_super_blue_vip = false,
                is_blue_vip = IsMember,
            }
        );
}
