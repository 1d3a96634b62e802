using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class AdAndLocationTests : IDisposable
{
    private const string Locate = "Client.Location():Locate(function(...) outcome = table.concat({ ... }, ' ') end)";

    private readonly LuaWorld client = new();
    private readonly PhoneHost phone = new();

    public void Dispose() => client.Dispose();

    [Fact]
    public void AdRequestsReachTheHostAndItsReportsTheScript()
    {
        PlatformServices.Host = phone;
        client.Run("Client.SDKProxy.Instance:InitGameService('7'); ads, reports = Client.ADService.Instance, {}");
        SceneObject.SendMessageTo("ADServiceObj", "OnRewardVideoStateCallBack", "too early");

        client.Run(
            """
            ads:SetRewardAdCallBack(function(report) table.insert(reports, report) end)
            ads:InitAdConfig('{}'); ads:InitAd('a'); ads:LoadAd('a'); ads:PlayAd('a')
            """
        );
        SceneObject.SendMessageTo("ADServiceObj", "OnRewardVideoStateCallBack", "watched");

        Assert.Equal(["InitRewardAdConfig({})", "InitRewardAd(a)", "LoadRewardAd(a)", "PlayRewardAd(a)"], phone.Calls);
        Assert.Equal(["watched"], client.Eval<string[]>("reports"));
    }

    [Fact]
    public void ADesktopHasNeitherAndSaysSo()
    {
        client.Run(Locate);
        client.Run(
            "ads = Client.ADService.Instance; ads:SetRewardAdCallBack(function(text) report = text end); ads:PlayAd('a')"
        );

        Assert.Equal("0 0.0 0.0", client.Eval<string>("outcome"));
        client.StepUntil("report");
        Assert.Equal(-1, client.Eval<int>("require('rapidjson').decode(report).errorCode"));
    }

    // The twentieth wait is the last: a fix that comes during it is too late, one during the nineteenth is not. A
    // service that stopped without a fix has failed.
    [Theory]
    [InlineData(2.5, LocationServiceStatus.Running, "3 116.5 39.75")]
    [InlineData(18.9, LocationServiceStatus.Running, "3 116.5 39.75")]
    [InlineData(19.9, LocationServiceStatus.Running, "1 0.0 0.0")]
    [InlineData(2.5, LocationServiceStatus.Failed, "2 0.0 0.0")]
    [InlineData(2.5, LocationServiceStatus.Stopped, "2 0.0 0.0")]
    [InlineData(19.9, LocationServiceStatus.Initializing, "1 0.0 0.0")]
    public void ALocationQueryWaitsUpToTwentySeconds(double seconds, LocationServiceStatus then, string outcome)
    {
        PlatformServices.Host = phone;
        client.Run(Locate);

        client.Step((int)(seconds * 30));
        Assert.True(client.Eval<bool>("outcome == nil"));
        phone.Status = then;
        client.Step(30);

        Assert.Equal(outcome, client.Eval<string>("outcome"));
    }

    // A service that cannot start, or reports a fix that names no place on Earth, has failed to find one: the script
    // hears that, and no success with a made-up place. Denied its permission, the host may not locate at all.
    [Theory]
    [InlineData("denied", "0 0.0 0.0")]
    [InlineData("broken", "2 0.0 0.0")]
    [InlineData("NaN", "2 0.0 0.0")]
    [InlineData("infinite", "2 0.0 0.0")]
    [InlineData("beyond the pole", "2 0.0 0.0")]
    [InlineData("past the date line", "2 0.0 0.0")]
    [InlineData("the far corner", "3 -180.0 -90.0")]
    public void ALocationThatCannotBeHadIsToldAsSuch(string trouble, string outcome)
    {
        PlatformServices.Host = phone;
        phone.StartFailure = trouble switch
        {
            "denied" => new UnauthorizedAccessException("The player refused the permission."),
            "broken" => new InvalidOperationException("The location service is gone."),
            _ => null,
        };
        phone.LastFix = trouble switch
        {
            "NaN" => (float.NaN, 39.75f),
            "infinite" => (116.5f, float.PositiveInfinity),
            "beyond the pole" => (116.5f, 90.5f),
            "past the date line" => (-181f, 39.75f),
            "the far corner" => (-180f, -90f),
            _ => phone.LastFix,
        };
        client.Run(Locate);
        phone.Status = LocationServiceStatus.Running;
        client.Step(60);

        Assert.Equal(outcome, client.Eval<string>("outcome"));
    }

    // What is told is what was checked: a fix that came in as the query read it, and named no place, is not told.
    [Fact]
    public void TheFixThatIsToldIsTheOneThatWasChecked()
    {
        PlatformServices.Host = phone;
        phone.LaterFix = (float.NaN, 91f);
        client.Run(Locate);
        phone.Status = LocationServiceStatus.Running;
        client.Step(60);

        Assert.Equal("3 116.5 39.75", client.Eval<string>("outcome"));
    }

    // Where the player is stays out of the log, even where the service's own error names it; the log still tells
    // what kind of error ended the query.
    [Fact]
    public void WhereThePlayerIsNeverReachesTheLog()
    {
        PlatformServices.Host = phone;
        float latitude = 39.75f;
        phone.StartFailure = Record.Exception(() => ArgumentOutOfRangeException.ThrowIfGreaterThan(latitude, 30f));
        client.Run(Locate);
        client.Step(60);

        Assert.Equal("2 0.0 0.0", client.Eval<string>("outcome"));
        client.AssertNeverLogged(["39.75", "39,75"]);
        Assert.Contains(nameof(ArgumentOutOfRangeException), client.LogFile);
    }
}
