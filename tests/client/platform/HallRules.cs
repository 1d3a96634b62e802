using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanes.Client.Tests;

/// <summary>The hall edition's rules written out once more on their own.</summary>
internal sealed class HallRules(string userAppId, string userAppKey, string filterAppId, string filterAppKey)
{
    public string ZxId = "";
    public string ZxKey = "";
    public int BlueVipLevel;
    public bool IsSuperBlueVip;
    public bool IsYearBlueVip;
    public bool IsBlueVip;
    public bool FinishedInit;

    /// <summary>What the hall library was started with; null while it was not.</summary>
    public (string First, string Second, string Third)? Started;

    /// <summary>Reads the token; false when it raised an error to the script.</summary>
    public bool Init(string lastPiece)
    {
        if (FinishedInit)
            return true;
        FinishedInit = true;
        var fields = lastPiece.Split('|');
        if (fields.Length < 3)
            return false;
        ZxKey = fields[0];
        ZxId = fields[1];
        Started = (fields[0], fields[1], fields[2]);
        return true;
    }

    public static string Escape(string text)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~')
                escaped.Append(c);
            else
                escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    public static string Sign(string method, string path, string joined, string appKey, Encoding encoding)
    {
        var subject = method + "&" + Escape(path) + "&" + Escape(joined);
        var digest = HMACSHA1.HashData(encoding.GetBytes(appKey + "&"), encoding.GetBytes(subject));
        return Convert.ToBase64String(digest);
    }

    /// <summary>The user-information request: the values it names and its signature.</summary>
    public (string OpenId, string OpenKey, string AppId, string Sig) UserInfo()
    {
        var joined = $"appid={userAppId}&openid={ZxId}&openkey={ZxKey}&pf=zxgame";
        return (ZxId, ZxKey, userAppId, Sign("GET", "/v3/user/get_info", joined, userAppKey, Encoding.ASCII));
    }

    /// <summary>The reply of the user information; membership changes only on a reply that reads whole.</summary>
    public void UserInfoReply(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonObject reply)
                return;
            if (reply["ret"]?.GetValue<int>() != 0)
                return;
            var level = reply["blue_vip_level"]!.GetValue<int>();
            var year = reply["is_blue_year_vip"]!.GetValue<bool>();
            var super = reply["is_super_blue_vip"]!.GetValue<bool>();
            var blue = reply["is_blue_vip"]!.GetValue<bool>();
            (BlueVipLevel, IsYearBlueVip, IsSuperBlueVip, IsBlueVip) = (blue ? level : 0, year, super, blue);
        }
        catch (Exception exception)
            when (exception is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        { }
    }

    /// <summary>The text filter's request: its query before the signature, the signature and its body.</summary>
    public (string Query, string Sig, string Body) Filter(string content, int scene)
    {
        var joined = $"appid={filterAppId}&openid={ZxId}&openkey={ZxKey}";
        var sig = Sign("POST", "/v3/user/uic_filter", joined, filterAppKey, Encoding.UTF8);
        var body = new JsonObject
        {
            ["text_list_"] = new JsonArray(new JsonObject { ["text_"] = content, ["text_scene_"] = scene }),
        };
        return (joined, sig, body.ToJsonString());
    }
}
