/*
 * Runs the game against two things outside its own scripts: a hall service, served locally, that
 * it signs in to with a start token, and a web page that it draws inside a rectangle of its
 * window. Each test hands the game a short Lua script and then judges the run by its printed text
 * or its final picture.
 */
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

public class PlatformTests
{
    [Fact]
    public void TheHallEditionStartsFromItsToken()
    {
        using var server = new WebServer();
        var hall = new HallService(server);
        HallLibrary.Install();
        TestContent content = new TestContent()
            .With("game_config.txt", string.Concat(hall.Settings.Select(setting => $"{setting.Key}={setting.Value}\n")))
            .WithMain(
                """
                local hall = Client.ZXGameSDK
                function Init() hall.Init(); hall.ZXSign() end
                function Update() if hall.isBlueVip then print("level " .. hall.blueVipLevel); Client.App.Quit() end end
                """
            );

        // The token is the key, the id and a 0, joined by bars. The script quits only after the
        // sign-in has set isBlueVip, so without an answer the run would not end by itself.
        GameRun run = GameRun.Start(content, null, null, $"{HallService.OpenKey}|{HallService.OpenId}|0").AssertClean();

        Assert.Contains("level 5", run.Said);
        Assert.DoesNotContain(HallService.OpenKey, run.Said);
    }

    [Fact]
    public void AWebPageIsDrawnInItsRectangle()
    {
        using var data = new TempFolder();
        // The script looks for the page with GetPersistentPath, so it must lie in the data folder
        // that the run is given.
        File.Copy(Checkout.PathOf("tests/content/web/page.html"), data.PathOf("page.html"));
        const string Steps = """
            local screen = Client.SceneObject("News")
            screen:AddComponent(typeof(Client.Canvas))
            local web = screen:AddComponent(typeof(Client.OpenURL))
            web.viewImage = Client.RectTransform.Create("Frame", screen.Transform)
            web.viewImage:SetOffsets(Client.Vector2(200, 150), Client.Vector2(-200, -150))

            local finished
            web:OpenUrl(web:GetPersistentPath("page.html"), function(event) finished = event:find("Finished") end)
            waitUntil(function() return finished end)
            web:OnCallJavaScriptForTessel("document.body.style.background = '#c0e0ff'")
            waitUntil(function()
                local picture = web.GetPageView.Picture
                return picture and picture:GetPixel(0, 0).R < 0.8
            end)
            wait(2)
            """;

        Texture picture = GameRun
            .Play(new TestContent().WithMain(), Steps, "web-view", data.Root)
            .AssertClean()
            .Picture!;

        // The script's wait for red below 0.8 fits this colour: 0xc0 is 192, and 192 / 255 is
        // about 0.75, while a white page stays at 1.
        var paper = Color.FromBytes(0xc0, 0xe0, 0xff);
        // The frame is inset by 200 at the sides and 150 at top and bottom, so these points lie 5
        // pixels inside two of its corners, and x 195 below lies 5 outside.
        Stage.AssertShows(paper, picture, new Vector3(205, 155, 0));
        Stage.AssertShows(paper, picture, new Vector3(205, picture.Height - 155, 0));
        Assert.NotEqual(paper, picture.GetPixel(195, 155));
    }
}
