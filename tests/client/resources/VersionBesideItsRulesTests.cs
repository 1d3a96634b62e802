/*
 * Launches the client against a scripted server that gives one reply body, reads the same bytes
 * through VersionRulesReference, and fails where the two disagree. Both theories end in Compare:
 * the seeded one has Reply build the body out of Number, Text and Pick, the other passes fixed
 * bodies. Compare steps the client until the package check completes or asks something, then
 * compares the kept values, the log lines gathered by StepsSeen, the question, and the panel's
 * texts. The launch is reached through process-wide singletons, so the log cache is cleared and
 * the message box command is taken over before the first step.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.ScriptedHttpServer;

namespace Lanes.Client.Tests;

// Seeded replies of a version service as a stranger writes them, each played through the built-in launch up to the
// package check, beside the reading written out once more on its own: members missing at every place, of every type,
// as texts, in any order and among others, versions older, equal and newer than the package's, and bodies that are
// no object or no JSON. Compared on what is kept, the questions asked with their texts on the panel, and the steps'
// states in the order they were taken.
public sealed class VersionBesideItsRulesTests
{
    /// <summary>
    /// Written into game_config.txt and also given to the reference as the package's data version,
    /// so the data version expected after a reply is at least 1.
    /// </summary>
    private const int PackagedData = 1;
    /// <summary>
    /// Matched as literal text against the launch log, both to pick out lines and to build the
    /// expected ones, so it must equal what the log writes, character for character.
    /// </summary>
    private const string StateLine = "当前登录结点 type = ";
    private const string DataLine = "设置data_ver：";

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 48)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AStrangersReplyIsReadAndCheckedAsItsRulesSay(int seed)
    {
        // One generator feeds the package version (0 to 3) and then the reply, so adding or moving
        // a draw changes what every seed plays.
        var random = new Random(seed);
        int packageGame = random.Next(0, 4);
        Compare($"seed {seed}", packageGame, Reply(random, packageGame));
    }

    // Bodies that hold no version object, or are no JSON at all, each read and checked beside the rules.
    [Theory]
    [InlineData("")]
    [InlineData("  \r\n")]
    [InlineData("not json")]
    [InlineData("{\"version\":")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("\uFEFF{\"version\":{\"game_ver\":2,\"data_ver\":1,\"cdn\":\"\",\"force_url\":\"\",\"desc\":\"\"}}")]
    public void ABodyWithoutAVersionObjectIsReadAsItsRulesSay(string body) => Compare("", 1, body);

    private static void Compare(string seed, int packageGame, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        using var server = new ScriptedHttpServer((_, _) => Write(Answer(body)));
        using var client = new TestClient(
            new TestContent()
                .WithMain()
                .With("game_config.txt", $"ams_url={server.Url}\ngame_ver={packageGame}\ndata_ver={PackagedData}")
        )
            .AllowError("解析")
            .Launch();
        // The launch log is the process's, and an earlier start that never reached the game leaves its lines.
        Debuger.ClearCacheLog();
        client.Lua("LuaLaunch.InitTree = nil");
        // The question's kind is the command's first argument and its text the last, read by the
        // argument count since the number of arguments between them is not fixed here.
        List<(int Kind, string Text)> asked = [];
        CommandCenter.Instance.RegisterGameCommand(
            GameCommand.LauncherShowMsgBox,
            args => asked.Add((args!.ReadInt32(0), args.ReadString(args.Count - 1)))
        );
        LauncherNodeManager manager = LauncherNodeManager.Instance;

        // A check that asks a question does not reach Comp by itself, so waiting for the state
        // alone would not end; either event stops the stepping.
        client.StepUntil(() =>
            manager.GetNodeState((int)eLauncherNodeType.ReplacePackage) == eLauncherNodeState.Comp || asked.Count > 0
        );

        var version = (RequestVer)manager.GetNode((int)eLauncherNodeType.RequestVer)!;
        // Stands for a first start: -1 is no data version stored on the device, and the three
        // texts are empty before the reply.
        var expected = VersionRulesReference.Read(bytes, PackagedData, -1, ("", "", ""));
        // The service's one game version serves as both the lowest and the suggested one: package
        // 1 against 2 gives "forced", 2 against 2 gives "go on".
        string outcome = VersionRulesReference.Check(packageGame, expected.ServiceGame, expected.ServiceGame);
        string which = $"{seed}, package {packageGame}, reply {body}";
        // A null text counts as empty here. With only game_ver 2 in the version object, the
        // expected values are data -1, game 2, empty texts, data version 1 and a failure, which
        // must show as a logged client error.
        Same(
            which,
            (
                expected.ServiceData,
                expected.ServiceGame,
                expected.Cdn ?? "",
                expected.Store ?? "",
                expected.Words ?? "",
                expected.DataVersion,
                expected.Failed
            ),
            (
                version.GetDataVer(eDataVerType.svr),
                version.SvrGameVer,
                VerDataManager.CdnUrl,
                VerDataManager.ForceUrl,
                VerDataManager.ForceDesc,
                VerDataManager.DataVer,
                client.Errors.Length > 0
            )
        );

        List<string> steps =
        [
            $"{StateLine}3, state = Begin",
            $"{DataLine}type=zip, value={PackagedData}",
            $"{StateLine}3, listenType=Uncompress, state = Begin",
            $"{StateLine}3, state = Executing",
        ];
        // Expected after a failed reading too, with value=-1 when no data version was read.
        steps.Add($"{DataLine}type=svr, value={expected.ServiceData}");
        steps.Add($"{StateLine}3, state = Comp");
        steps.Add($"{StateLine}4, state = Begin");
        if (outcome == "go on")
            steps.AddRange([$"{StateLine}4, state = Comp", $"{StateLine}5, state = Begin"]);
        Same(which, string.Join("\n", steps), string.Join("\n", StepsSeen(outcome == "go on")));

        LaunchPanel panel = GameLauncher.Instance!.panel!;
        var question = outcome switch
        {
            "forced" => (3, expected.Words ?? ""),
            "suggested" => (4, expected.Words ?? ""),
            _ => ((int, string)?)null,
        };
        // Both sides become text such as "(3, words)"; a second question would add another after a
        // semicolon and fail the comparison.
        Same(which, question is null ? "" : question.Value.ToString(), string.Join(";", asked));
        if (question is null)
            return;
        Same(
            which,
            (
                true,
                panel.GetDescribe("notfiy_title"),
                expected.Words ?? "",
                panel.GetDescribe("msg_box_ok_down_package"),
                panel.GetDescribe(outcome == "forced" ? "msg_box_cancel" : "msg_box_cancel_suggest_package")
            ),
            (
                SceneObject.Find("bntCancel")?.ActiveSelf ?? false,
                TextOf("txtTitle"),
                TextOf("txtContent"),
                TextOf("txt_confirm_"),
                TextOf("txt_cancel_")
            )
        );
    }

    /// <summary>
    /// Boxed tuples and strings compare by value through Equals, but lists would compare by
    /// reference, so callers join them into one string first.
    /// </summary>
    private static void Same(string which, object expected, object actual)
    {
        if (!Equals(expected, actual))
            Assert.Fail($"{which}\nexpected: {expected}\nactual:   {actual}");
    }

    private static string TextOf(string name) => SceneObject.Find(name)?.GetComponent<Text>()?.Content ?? "(none)";

    // The launch log's lines of the version step and the package check, and the first of the steps after them.
    private static List<string> StepsSeen(bool wentOn)
    {
        List<string> seen = [];
        bool after = false;
        foreach (string line in Debuger.CacheLog)
        {
            bool ours =
                line.StartsWith($"{StateLine}3,", StringComparison.Ordinal)
                || line.StartsWith($"{StateLine}4,", StringComparison.Ordinal)
                || line.StartsWith(DataLine, StringComparison.Ordinal);
            // The flag is set anew for every line, so it holds just for the line directly after
            // the check's Comp. A state line there is kept and ends the search; without one the
            // whole cache is read.
            if (after && line.StartsWith(StateLine, StringComparison.Ordinal))
            {
                seen.Add(line);
                break;
            }
            if (ours)
                seen.Add(line);
            after = wentOn && line == $"{StateLine}4, state = Comp";
        }
        return seen;
    }

    private static string Reply(Random random, int packageGame)
    {
        // Two draws in twelve give a body with no usable version object; the other ten fall
        // through to a built one.
        switch (random.Next(12))
        {
            case 0:
                return Pick(random, ["", "not json", "{\"version\":", "[]", "5", "\"version\"", "null", "{}"]);
            case 1:
                return $"{{\"version\":{Pick(random, ["[]", "5", "null", "\"x\"", "true"])}}}";
        }
        List<string> members = [];
        foreach (string name in new[] { "game_ver", "data_ver" })
            if (random.Next(8) > 0)
                members.Add(
                    $"\"{name}\":{(name == "game_ver" ? Number(random, packageGame) : Number(random, PackagedData))}"
                );
        foreach (string name in new[] { "cdn", "force_url", "desc" })
            if (random.Next(8) > 0)
                members.Add($"\"{name}\":{Text(random)}");
        // Near misses of the real names, differing by case or suffix, which an exact lookup must
        // pass over.
        for (int extra = random.Next(3); extra > 0; extra--)
            members.Add(
                $"\"{Pick(random, ["gameVer", "GAME_VER", "data_ver2", "note", "suggest_ver"])}\":{Number(random, 9)}"
            );
        members = [.. members.OrderBy(_ => random.Next())];
        string version = $"\"version\":{{{string.Join(',', members)}}}";
        string maintenance = random.Next(2) == 0 ? ",\"maintenance\":{\"on_off\":" + random.Next(2) + "}" : "";
        return random.Next(2) == 0 ? $"{{{version}{maintenance}}}" : $"{{\"other\":[1,2]{maintenance},{version}}}";
    }

    /// <summary>
    /// Mixes numbers around the given one with forms that test the integer rule: the text " 7 "
    /// reads as 7 and "+3" as 3, while 3.5, 2147483648, "x" and null read as 0.
    /// </summary>
    private static string Number(Random random, int near) =>
        random.Next(10) switch
        {
            < 4 => (near + random.Next(-2, 3)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            4 => $"\"{near + random.Next(-1, 2)}\"",
            5 => Pick(random, ["\" 7 \"", "\"x\"", "\"\"", "\"+3\"", "\"-1\""]),
            6 => Pick(random, ["3.5", "1e300", "2147483648", "-2147483649", "1e2"]),
            7 => Pick(random, ["null", "true", "{}", "[]"]),
            _ => random.Next(-1, 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// The serializer escapes quotes, backslashes and non-ASCII characters, so the reader must undo
    /// escapes, including a surrogate pair, to match.
    /// </summary>
    private static string Text(Random random) =>
        random.Next(6) switch
        {
            0 => "\"\"",
            1 => "null",
            2 => JsonSerializer.Serialize(
                Pick(random, ["新版本", "Lanes 2 \"brings\" maps", "a\\b", "https://store.invalid/x?y=1&z=2"])
            ),
            _ => JsonSerializer.Serialize($"text {random.Next(1000)} 𝄞 ✓"),
        };

    private static string Pick(Random random, string[] choices) => choices[random.Next(choices.Length)];
}
