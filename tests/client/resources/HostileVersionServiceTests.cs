using System.Text;
using Engine;
using Game.Launcher;
using static Lanes.Client.Tests.ScriptedHttpServer;

namespace Lanes.Client.Tests;

// The version service's answer is not signed, and a broken or hostile one must neither stop the start nor lend the game
// a version: each of these ends in the package's own data, whether the shipped script's step or the built-in one asks.
public sealed class HostileVersionServiceTests
{
    private const int PackagedDataVersion = 1;
    private const int AllTries = 6;

    public static TheoryData<string, Func<Stream, CancellationToken, Task>, int> Answers =>
        new()
        {
            { "cut short", Cut("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"version\":"), AllTries },
            { "chunks cut", Cut("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5\r\n{\"ver"), AllTries },
            {
                "huge header",
                Write($"HTTP/1.1 200 OK\r\nX-Filler: {new string('a', 200_000)}\r\nContent-Length: 2\r\n\r\n{{}}"),
                AllTries
            },
            { "redirect to a file", Write(Answer("", "302 Found", "Location: file:///etc/passwd\r\n")), AllTries },
            { "nested without end", Write(Answer(new string('[', 100_000))), 1 },
            { "wrong types", Write(Answer(Version("[]", "{}", "null", "true", "1"))), 1 },
            { "huge numbers", Write(Answer(Version("1e300", "99999999999999999999", "5", "\"\"", "\"\""))), 1 },
            { "negative numbers", Write(Answer(Version("-7", "-3", "\"\"", "\"\"", "\"\""))), 1 },
            { "older release", Write(Answer(Version("0", "0", "\"file:///etc/\"", "\"\"", "\"\""))), 1 },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AHostileAnswerLeavesTheGameOnItsOwnData(
        string answer,
        Func<Stream, CancellationToken, Task> reply,
        int requests
    )
    {
        foreach (string step in new[] { "", "LuaLaunch.InitTree = nil" })
        {
            using var server = new ScriptedHttpServer((_, _) => reply);
            using var client = new TestClient(
                new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}")
            )
                .AllowError("解析")
                .Launch();
            client.Lua(step);

            client.StepUntil(() => GameEngine.Instance.mIsRunning || GameEngine.Instance.StartupFailure is not null);

            string which = $"{answer}, {(step == "" ? "script's step" : "built-in step")}";
            Assert.True(GameEngine.Instance.mIsRunning, $"{which}: {GameEngine.Instance.StartupFailure}");
            Assert.Equal((which, requests), (which, server.Requests));
            Assert.Equal((which, PackagedDataVersion), (which, VerDataManager.DataVer));
        }
    }

    // A server that answers once more than it was asked, on a connection kept for the next request, must not have its
    // spare answer taken for the next question's.
    [Fact]
    public void ASpareAnswerOnAKeptConnectionAnswersNoLaterRequest()
    {
        using var server = new ScriptedHttpServer(
            (number, line) => Write(number == 1 ? Answer("first") + Answer("spare") : Answer(line))
        );
        using var client = TestClient.StartBare();
        List<string> heard = [];
        void Ask(string path) =>
            HttpHelper.Instance.GET(
                server.Url + path,
                body => heard.Add(Encoding.UTF8.GetString(body)),
                error => heard.Add("error: " + error)
            );

        Ask("/first");
        client.StepUntil(() => heard.Count == 1);
        Ask("/second");
        client.StepUntil(() => heard.Count == 2);

        Assert.Equal(["first", "GET /second HTTP/1.1"], heard);
    }

    private static string Version(string game, string data, string cdn, string store, string words) =>
        $"{{\"version\":{{\"game_ver\":{game},\"data_ver\":{data},\"cdn\":{cdn},\"force_url\":{store},\"desc\":{words}}}}}";
}
