using System.Runtime.InteropServices;
using System.Text.Json;
using Game.Component;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

public sealed class HallTests : IDisposable
{
    private readonly LuaWorld client = new();
    private readonly WebServer server = new();
    private readonly HallService hall;

    public HallTests()
    {
        hall = new HallService(server);
        VerDataManager.Instance.SetGameConfigData(hall.Settings);
        client.Run($"hall = Client.ZXGameSDK; hall.zxID, hall.zxKey = '{HallService.OpenId}', '{HallService.OpenKey}'");
    }

    private delegate nint TextFunction();

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public void TheTokenStartsTheLibraryOnceAndItsMessagesArrive()
    {
        nint library = NativeLibrary.Load(HallLibrary.Install());
        var startedWith = Marshal.GetDelegateForFunctionPointer<TextFunction>(
            NativeLibrary.GetExport(library, "StartedWith")
        );
        PlatformServices.CommandLine = "lanes --seed 1 钥匙|id|extra";

        client.Run("hall.Init()");
        PlatformServices.CommandLine = "lanes a|b|c";
        client.Run("hall.Init()");

        Assert.Equal("钥匙 id extra", Marshal.PtrToStringUTF8(startedWith()));
        Assert.Equal(("钥匙", "id"), (ZXGameSDK.zxKey, ZXGameSDK.zxID));
        GC.Collect();
        ZXGameSevice.SendMsg(ZXCommandDef.SC_PLAYERINFO, 2, [1, 2]);
        Assert.DoesNotContain("BOSS KEY", client.LogFile);
        ZXGameSevice.SendMsg(ZXCommandDef.SC_BOSSKEY, 0, []);
        Assert.Contains("[Error]:BOSS KEY!", client.LogFile);
    }

    // Only the message's code is read: a hall that states a length past the body it hands, or below none, is still
    // heard, and its body is never read.
    [Fact]
    public void AMessageWhoseLengthIsWrongIsHeardByItsCode()
    {
        HallLibrary.Install();
        PlatformServices.CommandLine = "lanes key|id|extra";
        client.Run("hall.Init()");

        ZXGameSevice.SendMsg(ZXCommandDef.SC_PLAYERINFO, int.MaxValue, [1]);
        ZXGameSevice.SendMsg(ZXCommandDef.SC_PLAYERINFO, -1, [1]);
        ZXGameSevice.SendMsg(ZXCommandDef.SC_BOSSKEY, 1 << 30, [1]);

        Assert.Contains("[Error]:BOSS KEY!", client.LogFile);
    }

    [Fact]
    public void AShortTokenIsAScriptError()
    {
        PlatformServices.CommandLine = "lanes secret|id";

        var error = Assert.Throws<LuaException>(() => client.Run("hall.Init()"));

        Assert.DoesNotContain("secret", error.Message);
    }

    // The log file has each request's signature, and the user information's address without the key.
    [Fact]
    public void BothSignaturesVerifyAndOnlyTheKeyStaysOutOfTheLog()
    {
        client.Run("hall.ZXSign()");
        client.StepUntil("hall.isBlueVip");
        Assert.Equal((5, true, false), (ZXGameSDK.blueVipLevel, ZXGameSDK.isYearBlueVip, ZXGameSDK.isSuperBlueVip));

        client.Lua.Global.Set("reply", Filter("""a "darn" 好\"""));
        Assert.Equal("""a "****" 好\""", client.Eval<string>("require('rapidjson').decode(reply).text"));

        // A refusal changes nothing, and someone who is no member has no level.
        client.Run("key, hall.zxKey = hall.zxKey, 'stale'; hall.ZXSign(); hall.zxKey = key");
        client.StepUntil(() => client.LogFile.Contains("verification failed"));
        Assert.Equal(5, ZXGameSDK.blueVipLevel);
        hall.IsMember = false;
        client.Run("hall.ZXSign()");
        client.StepUntil("not hall.isBlueVip");
        Assert.Equal(0, ZXGameSDK.blueVipLevel);

        client.AssertNeverLogged([HallService.OpenKey]);
        Request info = server.Requests.First(request => request.Path == "/v3/user/get_info");
        Request filter = server.Requests.Single(request => request.Path == "/v3/user/uic_filter");
        Assert.Contains(
            $"{server.Url}/v3/user/get_info?openid={Uri.EscapeDataString(HallService.OpenId)}&appid={info["appid"]}"
                + "&pf=zxgame&sig="
                + Uri.EscapeDataString(info["sig"]!),
            client.LogFile
        );
        Assert.Contains("ZXFiliterStrMsg 生成的sign为 -------->" + filter["sig"], client.LogFile);
    }

    // A hall that repeats what it was asked, as some open APIs do, must not put the player's key into the log file,
    // whether it writes the key as it is or escaped.
    [Fact]
    public void AKeyThatTheHallEchoesStaysOutOfTheLog()
    {
        string escaped = JsonSerializer.Serialize(HallService.OpenKey);
        string member =
            "\"blue_vip_level\":3,\"is_blue_year_vip\":false,\"is_super_blue_vip\":true,\"is_blue_vip\":true";
        server.Map(
            "/v3/user/get_info",
            _ => Reply.Text($"{{\"openkey\":\"{HallService.OpenKey}\",\"ret\":0,{member}}}")
        );
        server.Map("/v3/user/uic_filter", _ => Reply.Text($"{{\"ret\":0,\"openkey\":{escaped},\"text\":\"hi\"}}"));

        client.Run("hall.ZXSign()");
        client.StepUntil("hall.isSuperBlueVip");
        string filtered = Filter("hi");

        // The scripts still hear the reply as it came.
        Assert.Equal(3, ZXGameSDK.blueVipLevel);
        Assert.Contains(escaped, filtered);
        client.AssertNeverLogged([HallService.OpenKey, escaped[1..^1]]);
    }

    // Encoders differ: some escape the slash in JSON, some write other characters as \u escapes in small letters, some
    // write percent-encoding in small letters.
    [Theory]
    [InlineData(HallService.OpenKey, "{\"ret\":0,\"openkey\":\"open+key\\/=#%41\"}", "open+key\\/=#%41")]
    [InlineData(
        HallService.OpenKey,
        "{\"ret\":0,\"q\":\"openkey=open%2bkey%2f%3d%23%2541\"}",
        "open%2bkey%2f%3d%23%2541"
    )]
    [InlineData("钥匙+/", "{\"ret\":0,\"openkey\":\"\\u94a5\\u5319+\\/\"}", "\\u94a5\\u5319+\\/")]
    public void AKeyThatTheHallEchoesInAnotherEncodersFormStaysOutOfTheLog(string key, string reply, string form)
    {
        ZXGameSDK.zxKey = key;
        server.Map("/v3/user/uic_filter", _ => Reply.Text(reply));

        Assert.Equal(reply, Filter("hi"));
        client.AssertNeverLogged([form]);
    }

    [Fact]
    public void AMembershipAfterAByteOrderMarkIsRead()
    {
        string member =
            "\"blue_vip_level\":4,\"is_blue_year_vip\":true,\"is_super_blue_vip\":true,\"is_blue_vip\":true";
        server.Map("/v3/user/get_info", _ => Reply.Text($"\uFEFF{{\"ret\":0,{member}}}"));

        client.Run("hall.ZXSign()");

        client.StepUntil(() => ZXGameSDK.isBlueVip || client.LogFile.Contains("[Error]:"));
        Assert.Equal(
            (4, true, true, true),
            (ZXGameSDK.blueVipLevel, ZXGameSDK.isYearBlueVip, ZXGameSDK.isSuperBlueVip, ZXGameSDK.isBlueVip)
        );
    }

    // A byte now and then is never silence: without a floor the text would wait for its filter for good.
    [Fact]
    public void AFilterThatTricklesItsReplyAnswersWithNothing()
    {
        var clock = new SteppedClock();
        WebRequest.Instance.Clock = clock;
        const string FilterPath = "/v3/user/uic_filter";
        server.Fail(FilterPath, Fault.Trickle);

        client.Run("hall.ZXFiliterStrMsg('hello', 3, function(reply) filtered = reply end)");
        var pace = new ServerPace(server, FilterPath, clock, TimeSpan.FromSeconds(5));
        client.StepUntil(() =>
        {
            pace.Follow();
            return client.Eval<bool>("filtered ~= nil");
        });

        Assert.Equal("", client.Eval<string>("filtered"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1:1")]
    public void WithoutTheHallTheFilterAnswersWithNothing(string address)
    {
        hall.Settings["hall_user_url"] = hall.Settings["hall_filter_url"] = address;

        client.Run("hall.ZXSign()");

        client.StepUntil(() => client.LogFile.Contains("[Error]:"));
        Assert.Equal("", Filter("hello"));
        client.AssertNeverLogged([HallService.OpenKey]);
    }

    // Whatever stops the request from being made, the text's function hears an empty text, and the script goes on.
    [Theory]
    [InlineData("hall.zxID = nil")]
    [InlineData("hall.zxKey = nil")]
    public void AFilterThatCannotBeAskedAnswersWithNothing(string trouble)
    {
        client.Run(trouble);

        client.Run("hall.ZXFiliterStrMsg('hello', 3, function(reply) filtered = reply end)");

        Assert.Equal("", client.Eval<string>("filtered"));
        Assert.Contains("zx hall error!! Cousome ", client.Log);
        Assert.Empty(server.Requests);
    }

    private string Filter(string text)
    {
        client.Lua.Global.Set("text", text);
        client.Run("hall.ZXFiliterStrMsg(text, 3, function(reply) filtered = reply end)");
        client.StepUntil("filtered");
        return client.Eval<string>("filtered");
    }
}

public sealed class HallQuitKeyTests
{
    [Fact]
    public void TheFifthEscapeClearsTheLaunchersFilesAndRecordsAndQuits()
    {
        using var client = TestClient.StartBare();
        new SceneObject("Launcher").AddComponent<ZXGameCtr>();
        Preferences.SetInt("won_Tutorial", 1);
        Preferences.SetInt("LOCAL_VER_KEY", 2);
        Directory.CreateDirectory(AppConst.HotfixDir);

        for (int press = 0; press < 4; press++)
            client.Press(Key.Escape);
        Assert.Equal((1, true, true, false), State());

        // The player's progress stays.
        client.Press(Key.Escape);
        Assert.Equal((1, false, false, true), State());

        static (int, bool, bool, bool) State() =>
            (
                Preferences.GetInt("won_Tutorial"),
                Preferences.Has("LOCAL_VER_KEY"),
                Directory.Exists(AppConst.HotfixDir),
                App.QuitRequested
            );
    }

    // A file that the disk will not let go stops the clearing, whose records are forgotten all the same: the player who
    // asked to leave still leaves, and the next start unpacks again and names what stands in its way.
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFifthEscapeQuitsWhenTheDiskStopsTheClearing()
    {
        using var client = TestClient.StartBare().AllowError("could not be cleared");
        new SceneObject("Launcher").AddComponent<ZXGameCtr>();
        Preferences.SetInt("LOCAL_VER_KEY", 2);
        Directory.CreateDirectory(AppConst.HotfixDir + "LuaCode");
        File.WriteAllText(AppConst.HotfixDir + "LuaCode/Main.byte", "x");

        using (new Undeletable(AppConst.HotfixDir + "LuaCode"))
        {
            for (int press = 0; press < 5; press++)
                client.Press(Key.Escape);
        }

        Assert.True(App.QuitRequested);
        Assert.False(Preferences.Has("LOCAL_VER_KEY"));
    }
}
