using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Lanes.Scripting;

namespace Lanes.Client;

// The hall's two signed web requests. Raw values are signed, and travel escaped. The player's key stays out of the log;
// a signature cannot be turned back into it, nor used without it.
public static partial class ZXGameSDK
{
    private const string UserInfoPath = "/v3/user/get_info";
    private const string TextFilterPath = "/v3/user/uic_filter";
    private const string HallPlatform = "zxgame";

    /// <summary>Asks for the player's membership, which the reply fills in.</summary>
    public static void ZXSign()
    {
        HallApplication api = PlatformSettings.HallUserInfo;
        string signature = ZXSign(
            new Dictionary<string, string>
            {
                ["appid"] = api.Id,
                ["openid"] = zxID,
                ["openkey"] = zxKey,
                ["pf"] = HallPlatform,
            }
        );
        string query = VNPlatDefine.Fill(
            "?openid={0}&openkey={1}&appid={2}&pf={3}&sig={4}",
            zxID,
            zxKey,
            api.Id,
            HallPlatform,
            signature
        );

        string logged = VNPlatDefine.Fill(
            "?openid={0}&appid={1}&pf={2}&sig={3}",
            zxID,
            api.Id,
            HallPlatform,
            signature
        );
        Debuger.WriteToLogFile("[Log]:GET " + api.Address + UserInfoPath + logged);
        ServiceRequest.Get(api.Address + UserInfoPath + query, CallBack, ErrorCallBack);
    }

    /// <summary>The signature of a user-information request with these parameters.</summary>
    public static string ZXSign(IDictionary<string, string> args)
    {
        var sorted = args.OrderBy(arg => arg.Key, StringComparer.Ordinal).Select(arg => $"{arg.Key}={arg.Value}");
        return GenerateZXSign(UserInfoPath, PlatformSettings.HallUserInfo.Key, string.Join('&', sorted), "GET");
    }

    /// <param name="sortArgs">The parameters, sorted by name and joined, not escaped.</param>
    public static string GenerateZXSign(string openAPI, string appKey, string sortArgs, string requsetType) =>
        ZXEncode(
            $"{requsetType}&{Uri.EscapeDataString(openAPI)}&{Uri.EscapeDataString(sortArgs)}",
            Encoding.UTF8.GetBytes(appKey + "&")
        );

    public static string ZXEncode(string input, byte[] key) =>
        Convert.ToBase64String(HMACSHA1.HashData(key, Encoding.ASCII.GetBytes(input)));

    /// <summary>A refusal or a malformed reply leaves the membership as it was.</summary>
    public static void CallBack(byte[] data)
    {
        string text = Encoding.UTF8.GetString(data);
        Debuger.WriteToLogFile("[Log]:接收send=" + WithoutKey(text));
        try
        {
            var reply = JsonFields.Parse(text);
            if (reply.Int("ret") == 0)
                ReadMembership(reply);
        }
        catch (FormatException error)
        {
            ErrorCallBack(error.Message);
        }
    }

    public static void ErrorCallBack(string errorMsg) => Debuger.WriteToLogFile("[Error]:" + errorMsg);

    /// <summary>Has the hall check a text. Calls back with the hall's reply, or with an empty text when there is none.</summary>
    public static void ZXFiliterStrMsg(string content, int textScene, LuaFunction? luacallback)
    {
        // A request that cannot be made, with an open id or key that a script cleared, is answered as one that failed.
        try
        {
            AskTextFilter(content, textScene, luacallback);
        }
        catch (Exception error)
        {
            FailTextFilter(error.Message, luacallback);
        }
    }

    private static void AskTextFilter(string content, int textScene, LuaFunction? luacallback)
    {
        HallApplication api = PlatformSettings.HallTextFilter;
        string signature = GenerateZXSign(
            TextFilterPath,
            api.Key,
            $"appid={api.Id}&openid={zxID}&openkey={zxKey}",
            "POST"
        );
        Debuger.WriteToLogFile("ZXFiliterStrMsg 生成的sign为 -------->" + signature);
        string query = VNPlatDefine.Fill("?appid={0}&openid={1}&openkey={2}&sig={3}", api.Id, zxID, zxKey, signature);
        string body = JsonSerializer.Serialize(
            new { text_list_ = new[] { new { text_ = content, text_scene_ = textScene } } }
        );
        ServiceRequest.PostJson(
            api.Address + TextFilterPath + query,
            body,
            OnReply,
            message => FailTextFilter(message, luacallback)
        );

        void OnReply(byte[] data)
        {
            string reply = Encoding.UTF8.GetString(data);
            Debuger.WriteToLogFile("ZXFiliterStrMsg POSTData Return -------->" + WithoutKey(reply));
            luacallback?.Invoke(reply);
        }
    }

    private static void FailTextFilter(string message, LuaFunction? luacallback)
    {
        Debuger.LogError("zx hall error!! Cousome " + message);
        luacallback?.Invoke("");
    }

    // A hall may repeat the parameters that it was sent, the player's key among them, as it is, escaped or percent-encoded.
    // Encoders differ: in JSON some escape the slash, and any character may come as a \u escape in either case; in an
    // address some leave characters unescaped that others escape, in either case. Each character of the key is therefore
    // matched in every form that it may take.
    private static string WithoutKey(string reply) => zxKey == "" ? reply : KeyForms(zxKey).Replace(reply, "***");

    private static Regex KeyForms(string key)
    {
        string json = string.Concat(
            key.Select(c =>
                $"(?:{Regex.Escape(c.ToString())}|\\\\u(?i:{(int)c:x4})"
                + (c is '/' or '"' or '\\' ? $"|\\\\{Regex.Escape(c.ToString())}" : "")
                + ")"
            )
        );
        string address = string.Concat(
            Encoding
                .UTF8.GetBytes(key)
                .Select(b => $"(?:%(?i:{b:x2})" + (b < 0x80 ? $"|{Regex.Escape(((char)b).ToString())}" : "") + ")")
        );
        return new Regex($"{json}|{address}", RegexOptions.CultureInvariant);
    }

    private static void ReadMembership(JsonFields reply)
    {
        (blueVipLevel, isYearBlueVip, isSuperBlueVip, isBlueVip) = (
            reply.Int("blue_vip_level"),
            reply.Bool("is_blue_year_vip"),
            reply.Bool("is_super_blue_vip"),
            reply.Bool("is_blue_vip")
        );
        if (!isBlueVip)
            blueVipLevel = 0;
    }
}
