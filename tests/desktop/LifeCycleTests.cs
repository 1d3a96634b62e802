namespace Lanes.Desktop.Tests;

public sealed class LifeCycleTests : IDisposable
{
    private readonly TempFolder data = new();

    [Fact]
    public void TheSampleGameStartsInAWindow()
    {
        GameRun run = GameRun.Play(new TestContent(), "wait(5)", screenshot: "started").AssertClean();

        Assert.Equal((1334, 750), (run.Picture!.Width, run.Picture.Height));
    }

    [Fact]
    public void TheGameRunsItsScriptQuitsAndRemembersSettings()
    {
        TestContent content = new TestContent().WithMain(
            """
            local audio = Client.Engine.AudioManager
            function Init() print("@init " .. audio.Instance:GetMusicVolume()) end
            function Start() print("@start") end
            function Update()
                print("@update")
                audio.Instance:SetMusicVolume(0.25, true)
                Client.GameEngine.Instance:QuitGame()
            end
            function Destroy() print("@destroy") end
            """
        );

        Assert.Equal(["init 1.0", "start", "update", "destroy"], Marks(content));
        string logFile = File.ReadAllText(Assert.Single(Directory.GetFiles(data.PathOf("Log"))));
        Assert.StartsWith("【1】.[", logFile);
        Assert.Contains("]启动游戏逻辑\r\n", logFile);
        Assert.Equal("init 0.25", Marks(content)[0]);
    }

    [Fact]
    public void AFailedInitIsTheLastWordAndTheExitCode()
    {
        TestContent content = new TestContent().WithMain("function Init() Client.App.Quit() error('no maps') end");

        GameRun run = GameRun.Start(content, screenshot: "failed-start", data.Root);

        Assert.Equal(1, run.ExitCode);
        Assert.Matches("The game did not start: .*no maps", run.Said);
    }

    [Fact]
    public void WithoutAWindowAFailedInitEndsTheRun()
    {
        GameRun run = GameRun.Start(
            new TestContent().WithMain("function Init() error('no maps') end"),
            screenshot: null,
            data.Root
        );

        Assert.Equal(1, run.ExitCode);
        Assert.Matches("The game did not start: .*no maps", run.Said);
    }

    [Fact]
    public void ADisplayThatEndsUnderTheGameIsToldAndLosesNoSetting()
    {
        // The display ends well within the second for which a change is gathered before it is written. A game that
        // outlived it would quit well by itself after the last wait.
        GameRun run = GameRun.Play(
            new TestContent(),
            """
            wait(5)
            Client.Engine.AudioManager.Instance:SetMusicVolume(0.25, true)
            print("@end-display")
            wait(3000)
            """,
            screenshot: "display-ended",
            data.Root
        );

        const string told = "The display closed under the game";
        Assert.Equal(1, run.ExitCode);
        Assert.True(run.Said.Contains(told), run.Said);
        Assert.Contains(told, File.ReadAllText(Assert.Single(Directory.GetFiles(data.PathOf("Log")))));
        TestContent reader = new TestContent().WithMain(
            """
            function Init() print("@init " .. Client.Engine.AudioManager.Instance:GetMusicVolume()) Client.App.Quit() end
            """
        );
        Assert.Equal("init 0.25", Marks(reader)[0]);
    }

    // Each leaves the game time to save: a change made just before it, well within the second for which changes are
    // gathered, is there at the next start. The game waits for the end without a limit of its own, so that one that
    // ignored the way it was asked to end would be seen to hang.
    [Theory]
    [InlineData("@signal TERM", 0, null)]
    [InlineData("@signal HUP", 0, null)]
    [InlineData("@close-window", 1, "The window closed under the game")]
    public void AnEndThatLeavesTimeToSaveLosesNoSetting(string end, int exitCode, string? told)
    {
        GameRun run = GameRun.Play(
            new TestContent(),
            $"""
            wait(5)
            Client.Engine.AudioManager.Instance:SetMusicVolume(0.25, true)
            print("{end}")
            waitUntil(function() return false end)
            """,
            screenshot: told is null ? null : "window-closed",
            data.Root
        );

        Assert.True(run.ExitCode == exitCode, $"Exit code {run.ExitCode}. The game said:\n{run.Said}");
        Assert.DoesNotContain("Exception", run.Said);
        if (told is not null)
            Assert.True(run.Said.Contains(told), run.Said);
        TestContent reader = new TestContent().WithMain(
            """
            function Init() print("@init " .. Client.Engine.AudioManager.Instance:GetMusicVolume()) Client.App.Quit() end
            """
        );
        Assert.Equal("init 0.25", Marks(reader)[0]);
    }

    // As the game starts it looks among the display's windows for its own, and reads theirs of other programs too: one
    // that closes meanwhile is none of the game's business. Each start has that chance of meeting one.
    [Fact]
    public void AnotherProgramsWindowThatClosesAsTheGameStartsEndsNothing()
    {
        for (int start = 0; start < 5; start++)
            GameRun
                .PlayBeside(new TestContent(), "wait(5)", "beside-closing-windows", name => new WindowChurn(name))
                .AssertClean();
    }

    // Nor is a drag that another program began over the window and left as it closed: the game's answer goes nowhere.
    [Fact]
    public void ADragFromAProgramThatClosedEndsNothing()
    {
        GameRun
            .Play(
                new TestContent(),
                """
                wait(5)
                print("@drag-from-closed-window")
                wait(30)
                """,
                screenshot: "drag-from-closed-window"
            )
            .AssertClean();
    }

    public void Dispose() => data.Dispose();

    private string[] Marks(TestContent content) =>
        [
            .. GameRun
                .Start(content, screenshot: null, data.Root)
                .AssertClean()
                .Said.Split('\n')
                .Where(line => line.Contains('@'))
                .Select(line => line.Split('@')[1].Trim()),
        ];
}
