/*
 * Runs the hall edition through start-up, two membership requests and one filtered text for each
 * seed, and holds its state and its requests to HallRules. Start-up comes first because it sets
 * the id and key that the later steps use; where it yields none, Play gives both sides the same
 * pair. Each seed has its own Lua world and web server, while the fields of ZXGameSDK are static
 * and the native library is loaded once for all seeds.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// The hall edition driven with seeded command lines, as a stranger's hall would start the game, and seeded replies of
/// its two open APIs, beside its rules written out once more on their own. Where ours reads them otherwise, on purpose:
/// every value of a query is percent-encoded, where the rules escape only the signature, so that an open id holding
/// "&amp;" cannot add a field.
/// </summary>
public sealed class StrangerHallTests
{
    /// <summary>
    /// The two APIs have different ids and keys, so a request signed with the other one's pair does
    /// not pass.
    /// </summary>
    private const string UserApp = "1000000001";
    private const string UserKey = "UserInfoKey00001";
    private const string FilterApp = "1000000002";
    private const string FilterKey = "TextFilterKey002";

    /// <summary>
    /// Words for the command line, and beginnings for the filtered text. They vary the number of
    /// '|' parts, leave parts empty, and add quotes, percent signs and a lone surrogate.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "lanes",
        "--seed",
        "7",
        "",
        "a|b|c",
        "kq7|id|para|more",
        "k|i",
        "|||",
        "钥匙|身份|参数",
        "x\u00e9|\ud800|z",
        "k|i|p",
        "%41|%2B|&",
        "||",
        "\"k|i|p\"",
    ];

    private delegate nint TextFunction();

    [Fact]
    public void SeededTokensAndRepliesGoAsTheRulesSay()
    {
        // Reads back, through the native library's own export, what start-up handed to it.
        var startedWith = Marshal.GetDelegateForFunctionPointer<TextFunction>(
            NativeLibrary.GetExport(NativeLibrary.Load(HallLibrary.Install()), "StartedWith")
        );
        for (int seed = 1; seed <= 40; seed++)
            Play(seed, startedWith);
    }

    private static void Play(int seed, TextFunction startedWith)
    {
        var random = new Random(seed);
        using var client = new LuaWorld();
        using var server = new WebServer();
        VerDataManager.Instance.SetGameConfigData(
            new Dictionary<string, string>
            {
                ["hall_user_url"] = server.Url,
                ["hall_user_app_id"] = UserApp,
                ["hall_user_app_key"] = UserKey,
                ["hall_filter_url"] = server.Url,
                ["hall_filter_app_id"] = FilterApp,
                ["hall_filter_app_key"] = FilterKey,
            }
        );
        var rules = new HallRules(UserApp, UserKey, FilterApp, FilterKey);
        client.Run("hall = Client.ZXGameSDK");

        // Start-up, once or twice with another line: only the first counts.
        for (int call = random.Next(1, 3); call > 0; call--)
        {
            // Joins none to four pieces. An empty piece leaves two spaces in a row, and the space
            // added below makes the last word empty.
            string line = string.Join(
                ' ',
                Enumerable.Range(0, random.Next(0, 5)).Select(_ => Pieces[random.Next(Pieces.Length)])
            );
            if (random.Next(6) == 0)
                line += " ";
            PlatformServices.CommandLine = line;
            string context = $"seed {seed}, line '{line}'";
            // The rules get only the last word: "lanes k|i|p" gives "k|i|p", and a line ending in
            // a space gives "".
            bool accepted = rules.Init(line.Split(' ')[^1]);
            if (accepted)
                client.Run("hall.Init()");
            else
                Assert.Throws<LuaException>(() => client.Run("hall.Init()"));
            Assert.True((rules.ZxKey, rules.ZxId) == (ZXGameSDK.zxKey, ZXGameSDK.zxID), context);
            // The loop counts down, so call 1 is the last round: after a second start-up the
            // library must still report the values that the rules kept.
            if (rules.Started is var (first, second, third) && call == 1)
                Assert.Equal(Utf8($"{first} {second} {third}"), Marshal.PtrToStringUTF8(startedWith()));
        }
        // Without a start-up there is nothing to sign with, so both sides get the same pair. Its
        // '&', '+' and '/' would break the query or change in it if they were not encoded.
        if (rules.Started is null)
            (ZXGameSDK.zxID, ZXGameSDK.zxKey) = (rules.ZxId, rules.ZxKey) = ("id&" + seed, "key+/" + seed);
        (rules.ZxId, rules.ZxKey) = (Utf8(rules.ZxId), Utf8(rules.ZxKey));

        // The membership, asked for twice: a reply that reads whole replaces it, any other leaves it.
        for (int ask = 0; ask < 2; ask++)
        {
            string reply = Membership(random);
            server.Map("/v3/user/get_info", _ => Reply.Text(reply));
            int before = server.Requests.Length;
            client.Run("hall.ZXSign()");
            // ZXSign is given no callback here, so the logged reply is the sign that it has been
            // handled.
            client.StepUntil(() => Answered(client, ask + 1));
            Request request = server.Requests[before];
            var expected = rules.UserInfo();
            Assert.Equal(
                (expected.OpenId, expected.OpenKey, expected.AppId, "zxgame", expected.Sig),
                (request["openid"], request["openkey"], request["appid"], request["pf"], request["sig"])
            );
            rules.UserInfoReply(reply);
            Assert.True(
                (rules.BlueVipLevel, rules.IsYearBlueVip, rules.IsSuperBlueVip, rules.IsBlueVip)
                    == (ZXGameSDK.blueVipLevel, ZXGameSDK.isYearBlueVip, ZXGameSDK.isSuperBlueVip, ZXGameSDK.isBlueVip),
                $"seed {seed}, reply {reply}"
            );
        }

        // A text, with its scene, filtered.
        string content = Pieces[random.Next(Pieces.Length)] + "\"\\\n" + random.Next();
        int scene = random.Next(3) == 0 ? int.MinValue : random.Next(-5, 100);
        // The second answer is no JSON: the callback must receive the reply word for word either
        // way.
        string answer = random.Next(2) == 0 ? "{\"ret\":0,\"text\":\"ok\"}" : "not json 好";
        server.Map("/v3/user/uic_filter", _ => Reply.Text(answer));
        client.Lua.Global.Set("text", content);
        client.Lua.Global.Set("scene", scene);
        int sent = server.Requests.Length;
        client.Run("filtered = nil hall.ZXFiliterStrMsg(text, scene, function(reply) filtered = reply end)");
        client.StepUntil("filtered");

        Request filter = server.Requests[sent];
        var (query, sig, body) = rules.Filter(Utf8(content), scene);
        Assert.Equal("POST", filter.Method);
        // The query is split at '&' before it is decoded, so an encoded "%26" stays inside its
        // value and cannot pass for a separator.
        Assert.Equal(
            query + "&sig=" + sig,
            string.Join('&', filter.Target.Split('?', 2)[1].Split('&').Select(Uri.UnescapeDataString))
        );
        // Compared as JSON, since the order of the properties and the style of escaping may differ
        // between equal bodies.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(body), JsonNode.Parse(filter.Body)), filter.Body);
        Assert.Equal("application/json;charset=utf-8", filter.Headers["Content-Type"]);
        Assert.Equal(answer, client.Eval<string>("filtered"));
        // A key of one or two characters could turn up in the log by chance, so only longer ones
        // are searched for.
        if (rules.ZxKey.Length > 2)
            client.AssertNeverLogged([rules.ZxKey]);
    }

    /// <summary>
    /// Splitting at the mark gives one part more than there are marks: two replies make three
    /// parts.
    /// </summary>
    private static bool Answered(LuaWorld client, int replies) =>
        client.LogFile.Split("[Log]:接收send=").Length - 1 >= replies;

    private static string Membership(Random random)
    {
        // About one reply in four draws its code from -3 to 2, which can still be 0.
        var reply = new JsonObject { ["ret"] = random.Next(4) == 0 ? random.Next(-3, 3) : 0 };
        string[] keys = ["blue_vip_level", "is_blue_year_vip", "is_super_blue_vip", "is_blue_vip"];
        foreach (var key in keys)
        {
            // Leaves out about one field in ten. Others get the wrong type below, a level as the
            // text "3" or a flag as the number 1, so that some replies do not read whole.
            if (random.Next(10) == 0)
                continue;
            reply[key] =
                key == "blue_vip_level"
                    ? random.Next(5) == 0
                        ? JsonValue.Create("3")
                        : JsonValue.Create(random.Next(0, 9))
                    : random.Next(8) == 0
                        ? JsonValue.Create(1)
                        : JsonValue.Create(random.Next(2) == 0);
        }
        return reply.ToJsonString();
    }

    /// <summary>
    /// Gives the text as it arrives over UTF-8, where a lone surrogate has become U+FFFD.
    /// </summary>
    private static string Utf8(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
}
