/*
 * Checks how the client logs in and finds a battle when the server's answers are odd, late,
 * repeated or refusing. The constructor starts a client with one extra battle row, waits for its
 * menu and points it at the server. A test then sets the server's Answers handler, calls Ask to
 * join through the client's Lua code, and runs StepUntil, which lets the server answer before each
 * check of the condition. Results are read from the messages the server heard and from the notice
 * on screen. The handler must be in place before the steps that deliver the message it answers.
 */
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// The login and the ask for a battle against a server that words its answers as the wire allows: fields in any
/// order, at their defaults or unknown, ids at their edges, refusals of every kind, answers late, twice or unasked.
/// The player, who reads Chinese here, is told what happened, is seated only where a match gave a seat, and can ask
/// again with nothing of his lost.
/// </summary>
public sealed class LobbyStrangerTests : IDisposable
{
    /// <summary>
    /// The tail of the battle's row in the sheet. The empty entries hold their columns' places, so
    /// dropping a comma would shift the values after it.
    /// </summary>
    private const string Pace = "1000,4,10,3,500,20,,,1,50,0,99,1,0,0";
    /// <summary>
    /// Shared by the tests and never changed here. The row's id is the one that Ask joins.
    /// </summary>
    private static readonly TestContent Content = new TestContent().Append(
        "sheets/battle_cfg.csv",
        $"{StrangerGame.Duel},Short,1,{Pace}"
    );

    /// <summary>
    /// Made before the constructor's body runs, so its settings can be read there. xUnit builds a
    /// new instance for each case, so the counts below start afresh.
    /// </summary>
    private readonly LobbyStranger server = new();
    private readonly TestClient client;

    public LobbyStrangerTests()
    {
        client = TestClient.Start(Content);
        StepUntil(() => SceneObject.Find("menu_panel") is not null);
        // Each settings line is split at "=" into a key and its value. A line without "=" would
        // throw here.
        VerDataManager.Instance.SetGameConfigData(
            server.GameConfig.Split('\n').Select(line => line.Split('=')).ToDictionary(pair => pair[0], pair => pair[1])
        );
        // Set before the menu is opened again, since the tests compare notices with Chinese texts.
        client.Lua("require('Framework/Texts').setLanguage(Client.LanguageType.SimplifiedChinese)");
        client.Lua("require('Screens/Menu'):close(); require('Screens/Menu'):open()");
        client.Step(2);
        client.AllowError("there is no connection");
    }

    /// <summary>
    /// Null while no notice is up, which the waits below rely on.
    /// </summary>
    private static string? Notice => TextOf("notice_panel/window/ribbon/title");

    // The battle and the seat of the last ask for a battle's frames.
    private (int FightID, int Seat)? Attended =>
        server.Heard.Where(message => message.Id == 813).Select(message => Body.Read(message.Body)).LastOrDefault()
            is { } fields
            ? ((int)fields.First(read => read.Tag == 1).Number, (int)fields.First(read => read.Tag == 2).Number)
            : null;

    /// <summary>
    /// A count tells a new ask for frames from an earlier one, where Attended would show the same
    /// battle and seat for both.
    /// </summary>
    private int Attendances => server.Heard.Count(message => message.Id == 813);

    // One field of each kind that the messages here do not have; twice over, the text fills most of a frame.
    private static Body Unknowns(Body body) =>
        body.Int(20, long.MinValue)
            .Float(21, float.NaN)
            .Text(22, string.Concat(Enumerable.Repeat("名前é🙂", 5000)))
            .Message(23, new Body().Int(1, 1).Text(2, "ü"))
            .Bytes(24, []);

    /// <summary>
    /// Each row is a form, then the battle and seat the client must end up asking for. Seats 10 and
    /// 19 are the edges of what it takes: Refusals has 9 and 20 turned away.
    /// </summary>
    public static TheoryData<string, int, int> Forms =>
        new()
        {
            { "plain", LobbyStranger.FightID, 10 },
            { "account", LobbyStranger.FightID, 10 },
            { "reversed", LobbyStranger.FightID, 10 },
            { "unknown", LobbyStranger.FightID, 10 },
            { "key first", LobbyStranger.FightID, 10 },
            { "last key row", LobbyStranger.FightID, 10 },
            { "repeated", LobbyStranger.FightID, 19 },
            { "edges", int.MaxValue, 19 },
            { "battle zero", 0, 10 },
            { "largest frame", LobbyStranger.FightID, 10 },
        };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AnyWordingOfTheWelcomeAndTheMatchSeatsThePlayerAsMatched(string form, int fightID, int seat)
    {
        // The handler returns true when it has dealt with a message and false to leave it to the
        // server's usual answer. So "plain", which has no case, runs on the usual answers
        // throughout, and a form with a case for the login (1000) alone gets the usual match.
        server.Answers = (line, id, _) =>
        {
            switch (id, form)
            {
                case (1000, "account"):
                    // The account server's own form: a 64-bit id, the client's and a time, each at its edge.
                    line.Send(
                        11000,
                        new Body().Int(1, 0).Int(2, long.MaxValue).Int(3, int.MinValue).Int(4, -1).ToArray()
                    );
                    line.Send(980, LobbyStranger.Key(5));
                    return true;
                case (1000, "reversed"):
                    line.Send(11000, new Body().Int(4, 1).Int(2, 77).Int(1, 0).ToArray());
                    line.Send(980, LobbyStranger.Key(5));
                    return true;
                case (2001, "reversed"):
                    // The seat comes before the battle inside the nested part, so a reader that
                    // goes by position would swap them.
                    line.Send(401, new Body().Message(1, new Body().Int(2, seat).Int(1, fightID)).ToArray());
                    return true;
                case (1000, "unknown"):
                    line.Send(11000, Unknowns(new Body().Int(1, 0)).ToArray());
                    // Field 1 names key row 5; field 2 is one more that the client has to pass
                    // over.
                    line.Send(980, new Body().Int(1, 5).Int(2, 9).ToArray());
                    return true;
                case (2001, "unknown"):
                    // Unknown fields go both inside the seat's part and around it. The text is 12
                    // bytes repeated 5000 times, 60,000 bytes, so the two copies take about
                    // 120,000 of the 131,072 a frame may have.
                    var seatWithMore = Unknowns(new Body().Int(1, fightID).Int(2, seat));
                    line.Send(401, Unknowns(new Body().Message(1, seatWithMore)).ToArray());
                    return true;
                case (1000, "key first"):
                    // The key may overtake the welcome: the login must wait for both, in whichever
                    // order they come.
                    line.Send(980, LobbyStranger.Key(5));
                    line.Send(11000, LobbyStranger.Welcome());
                    return true;
                case (1000, "last key row"):
                    line.Send(11000, LobbyStranger.Welcome());
                    // Row 16 is the highest taken; Refusals shows 17 failing.
                    line.Send(980, LobbyStranger.Key(16));
                    return true;
                case (1000, "repeated"):
                    // The last of a number written twice is its value, and parts written twice are merged.
                    line.Send(11000, new Body().Int(1, 7).Int(1, 0).ToArray());
                    line.Send(980, LobbyStranger.Key(5));
                    return true;
                case (2001, "repeated"):
                    // Merged, the two parts give the battle from the first and seat 19 from the
                    // second. Keeping the first part alone would give seat 11, and keeping the
                    // last alone would lose the battle.
                    line.Send(
                        401,
                        new Body()
                            .Message(1, new Body().Int(1, fightID).Int(2, 11))
                            .Message(1, new Body().Int(2, seat))
                            .ToArray()
                    );
                    return true;
                case (1000, "largest frame"):
                    // A frame of the largest length, its header included, is taken like any other, with the line that
                    // says it filled the receiver's buffer.
                    client.AllowError("消息体过大");
                    // Of the 131,072 bytes, 8 are the header and 6 go to field 1 (2 bytes) and to
                    // the text's tag and length (1 and 3). The 131,058 left hold 43,686 characters
                    // of 3 bytes each, which fills the frame exactly.
                    var welcome = new Body().Int(1, 0).Text(9, new string('界', (131072 - 8 - 6) / 3)).ToArray();
                    Assert.Equal(131072 - 8, welcome.Length);
                    line.Send(11000, welcome);
                    line.Send(980, LobbyStranger.Key(5));
                    return true;
                case (2001, "edges" or "battle zero"):
                    // Battle 0 is a battle like any other here, not a sign that none was given.
                    line.Send(401, LobbyStranger.Match(fightID, seat));
                    return true;
            }
            return false;
        };

        Ask();
        StepUntil(() => Attended is not null);

        // Attended needs both fields written in the ask, so a battle id of 0 left out by the
        // client would throw here.
        Assert.Equal((fightID, seat), Attended);
        // One login shows that no wording made the client give up its line and try again.
        Assert.Equal(1, server.Logins);
        Assert.Equal(1, server.Asks);
    }

    /// <summary>
    /// The second value is the key of the expected notice in the client's texts: its title stands
    /// under the key itself, its body under the key with "_text" added.
    /// </summary>
    public static TheoryData<string, string> Refusals =>
        new()
        {
            { "login refused", "refused" },
            { "login refused below zero", "refused" },
            { "ask refused, with fields", "refused" },
            { "kick for a welcome, in the account form", "elsewhere" },
            { "kick while searching, empty", "elsewhere" },
            { "seat 9", "no_seat" },
            { "seat 20", "no_seat" },
            { "seat below zero", "no_seat" },
            { "seat at the largest id", "no_seat" },
            { "seat at the smallest id", "no_seat" },
            { "no seat at all", "no_seat" },
            { "match, then refusal", "battle_gone" },
            { "no welcome", "unreachable" },
            { "no key", "unreachable" },
            { "key row 0", "unreachable" },
            { "key row 17", "unreachable" },
            { "key row 127", "unreachable" },
        };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalOfAnyKindIsToldInThePlayersLanguageAndShowsNoBattle(string kind, string told)
    {
        var texts = client.Eval<LuaTable>("require('Texts/Chinese')");
        string?[] chinese = [texts.Get<string>(told), texts.Get<string>(told + "_text")];
        client.AllowError("初始化加密配置表失败");
        string preferences = Path.Combine(client.DataFolder, "preferences.json");
        // Saved before the ask, so that the file's bytes can be compared once the refusal has been
        // shown.
        client.Lua(
            "Client.Preferences.SetString('player_name', '名前'); Client.Preferences.SetString('last_battle', '91 5 11');"
                + " Client.Preferences.Save()"
        );
        byte[] before = File.ReadAllBytes(preferences);
        server.Answers = (line, id, _) =>
        {
            switch (id, kind)
            {
                case (1000, "login refused"):
                    // The key still follows the refusal, and must not carry the login on.
                    line.Send(11000, LobbyStranger.Welcome(1));
                    line.Send(980, LobbyStranger.Key(5));
                    return true;
                case (1000, "login refused below zero"):
                    // A code below zero refuses as one above it does: 0 alone is a welcome in
                    // these tests.
                    line.Send(11000, LobbyStranger.Welcome(int.MinValue));
                    return true;
                case (2001, "ask refused, with fields"):
                    line.Send(2002, Unknowns(new Body()).ToArray());
                    return true;
                case (1000, "kick for a welcome, in the account form"):
                    // A kick is scrambled with the connection's key, so the key has to go first
                    // even though no welcome does.
                    line.Send(980, LobbyStranger.Key(5));
                    line.Send(201, new Body().Int(1, 2).Int(2, 0).Int(3, long.MaxValue).ToArray());
                    return true;
                case (2001, "kick while searching, empty"):
                    line.Send(201, []);
                    return true;
                case (2001, "seat 9"):
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, 9));
                    return true;
                case (2001, "seat 20"):
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, 20));
                    return true;
                case (2001, "seat below zero"):
                    // Minus ten would pass for seat 10 if its sign were lost.
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, -10));
                    return true;
                case (2001, "seat at the largest id"):
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, int.MaxValue));
                    return true;
                case (2001, "seat at the smallest id"):
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, int.MinValue));
                    return true;
                case (2001, "no seat at all"):
                    // The part is there but empty, so the seat reads as its default of 0, which is
                    // below the first seat, 10.
                    line.Send(401, new Body().Message(1, new Body()).ToArray());
                    return true;
                case (2001, "match, then refusal"):
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, 10));
                    return true;
                // The refusal is sent once the match's attendance is heard: sent with the match, it may come in the
                // same frame, before the battle's scene has asked for its frames, or after.
                case (813, "match, then refusal"):
                    line.Send(2002, []);
                    return true;
                case (1000, "no welcome"):
                    // Claiming the login without sending anything keeps the server silent until
                    // the client's patience runs out.
                    return true;
                case (1000, "no key"):
                    line.Send(11000, LobbyStranger.Welcome());
                    return true;
                case (1000, "key row 0" or "key row 17" or "key row 127"):
                    line.Send(11000, LobbyStranger.Welcome());
                    // The row is read from the kind's own name: "key row 17" gives 17. Rows 0 and
                    // 17 lie just outside the 1 to 16 that are taken.
                    line.Send(980, LobbyStranger.Key(int.Parse(kind["key row ".Length..])));
                    return true;
            }
            return false;
        };

        Ask();
        // Waits past the notices for connecting and for matching, and past the moments with none,
        // to the one that tells the outcome.
        StepUntil(() => Notice is not ("正在连接" or "正在匹配" or null));

        Assert.Equal(chinese, new[] { Notice, TextOf("notice_panel/window/text") });
        // A refusal that follows the match's attendance finds the battle's scene there and its frames asked for: the
        // notice over it leads to the menu.
        bool matched = kind.StartsWith("match", StringComparison.Ordinal);
        Assert.Equal(matched ? 1 : 0, Attendances);
        Assert.Equal(matched, SceneObject.Find("hud_panel") is not null);
        // Compared byte for byte: a refusal may not rewrite the player's saved name or last
        // battle.
        Assert.Equal(before, File.ReadAllBytes(preferences));
        Assert.Equal("名前", client.Eval<string>("Client.Preferences.GetString('player_name', '')"));

        // Past the notice, the next ask starts afresh.
        client.Click("notice_panel/window/button");
        server.Answers = null;
        // Counted before the new ask, because a refused login may have been tried more than once
        // and the "match" kind has already attended.
        int logins = server.Logins;
        int attendances = Attendances;
        Ask();
        // Waiting for Attended to be set would end at once for the "match" kind, whose first ask
        // for frames is still on record.
        StepUntil(() => Attendances > attendances);
        Assert.Equal((LobbyStranger.FightID, 10), Attended);
        Assert.Equal(logins + 1, server.Logins);
    }

    private static string? TextOf(string path) => SceneObject.Find(path)?.GetComponent<Text>()!.Content;

    [Fact]
    public void AnswersNobodyAskedForAndSecondAnswersLeaveTheFirstMatchStanding()
    {
        server.Answers = (line, id, _) =>
        {
            switch (id)
            {
                case 1000:
                    // What needs the connection's key can come no sooner than the key.
                    line.Send(980, LobbyStranger.Key(5));
                    // Battle 99 is offered before any ask was made; were it taken, Attended would
                    // show 99 and seat 11.
                    line.Send(401, LobbyStranger.Match(99, 11));
                    line.Send(2002, []);
                    line.Send(802, new Body().Int(1, LobbyStranger.FightID).ToArray());
                    line.Send(809, new Body().Int(1, LobbyStranger.FightID).Int(2, 1).Int(3, 90).Int(7, 2).ToArray());
                    // A client's close, which only servers tell each other.
                    line.Send(202, new Body().Int(1, 0).Int(2, 0).ToArray());
                    line.Send(11000, LobbyStranger.Welcome());
                    // A refusal after the welcome must not undo the login already granted.
                    line.Send(11000, LobbyStranger.Welcome(1));
                    line.Send(980, LobbyStranger.Key(5));
                    line.Send(11001, new Body().Int(1, 0).ToArray());
                    // Both bytes say that more follow, so the body breaks off within its first
                    // number and cannot be read as fields.
                    line.Send(20001, [0xFF, 0xFF]);
                    line.Send(1003, []);
                    line.Send(1003, new Body().Float(1, -1).Text(7, "心跳").ToArray());
                    return true;
                case 2001:
                    line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, 10));
                    // Comes right behind the match that was asked for, and must not replace it.
                    line.Send(401, LobbyStranger.Match(98, 11));
                    return true;
            }
            return false;
        };

        Ask();
        StepUntil(() => Attended is not null);
        client.Step(30);

        Assert.Equal((LobbyStranger.FightID, 10), Attended);
        Assert.Equal(1, server.Logins);
        Assert.Equal(1, server.Asks);
        Assert.Equal(1, server.Heard.Count(message => message.Id == 813));
    }

    [Fact]
    public void AMatchThatItsLineLostRightAfterTakesThePlayerToTheBattleOnTheNextLine()
    {
        // The line closes straight after the match, before the client can ask for frames on it.
        // The next line's login gets the usual answer, since the handler claims nothing but the
        // ask for a battle.
        server.Answers = (line, id, _) =>
        {
            if (id != 2001)
                return false;
            line.Send(401, LobbyStranger.Match(LobbyStranger.FightID, 10));
            line.Close();
            return true;
        };

        Ask();
        StepUntil(() => Attended is not null);

        Assert.Equal((LobbyStranger.FightID, 10), Attended);
        Assert.Equal(2, server.Logins);
        // The match is kept across the lost line: the client logs in again but does not ask for a
        // second battle.
        Assert.Equal(1, server.Asks);
    }

    // The machine sleeps, or the game is put away, for ten minutes while the server's answer comes: what came is read
    // before any patience runs out.
    [Theory]
    [InlineData(1000)]
    [InlineData(2001)]
    public void AnAnswerThatCameWhileTheGameSleptIsTakenOnItsLine(int sleepsAfter)
    {
        Ask();
        StepUntil(() => server.Heard.Any(message => message.Id == sleepsAfter));
        var receiver = ThreadNetWorkEventMediator.Instance;
        // The receiver works on its own thread, so the bytes sent are waited for in real time.
        // Without this the sleep might begin before the answer had arrived, which is another case.
        Assert.True(
            SpinWait.SpinUntil(() => receiver.ReceivedBytes == server.QueuedBytesSent, TimeSpan.FromSeconds(60))
        );
        // A single step of 600 seconds, so the waiting answer and the expired patience meet in the
        // same frame.
        World.Step(600f);
        StepUntil(() => Attended is not null);

        Assert.Equal((LobbyStranger.FightID, 10), Attended);
        Assert.Equal(1, server.Logins);
        Assert.Equal(1, server.Asks);
    }

    [Fact]
    public void AWelcomeLaterThanTheLoginsPatienceLeavesTheNextLineToLogInAndBeMatched()
    {
        LobbyStranger.Line? slow = null;
        server.Answers = (line, id, _) =>
        {
            // The first login is claimed and left unanswered, and its line kept. Once slow is set,
            // later logins get the usual answer.
            if (id != 1000 || slow is not null)
                return false;
            slow = line;
            return true;
        };

        Ask();
        // This title tells that the login's patience has run out, so what is sent next is surely
        // late.
        StepUntil(() => Notice == "没有回应");
        // The welcome and key go out on the first line; the second login counted below shows that
        // the match came by the next one.
        slow!.Send(11000, LobbyStranger.Welcome());
        slow.Send(980, LobbyStranger.Key(5));
        StepUntil(() => Attended is not null);

        Assert.Equal((LobbyStranger.FightID, 10), Attended);
        Assert.Equal(2, server.Logins);
        Assert.Equal(1, server.Asks);
    }

    /// <summary>
    /// Starts the join and returns without stepping the game, so answers are handled in the
    /// StepUntil that follows. In this raw string double braces insert a C# value, while single
    /// ones belong to the Lua table.
    /// </summary>
    private void Ask() =>
        client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{StrangerGame.Duel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );

    // As the other stranger's game does: an answered heartbeat is taken before the game goes on, since the game's
    // time runs far ahead of the receiver's thread.
    private void StepUntil(Func<bool> condition)
    {
        int frames = 0;
        client.StepUntil(() =>
        {
            // The first 40 frames run at full speed; after that each gives the sockets and the
            // receiver's thread 2 ms of real time.
            if (++frames > 40)
                Thread.Sleep(2);
            // Comparing the count before and after the pump limits the wait to frames in which a
            // heartbeat was answered.
            int answered = server.HeartbeatsAnswered;
            server.Pump();
            if (server.HeartbeatsAnswered != answered)
            {
                var receiver = ThreadNetWorkEventMediator.Instance;
                // Also ends when the connection is gone, as the answer would then never be taken.
                // The outcome is not asserted: after 60 seconds the game steps on.
                SpinWait.SpinUntil(() => receiver.CompRecvPing || !receiver.HasConnection, TimeSpan.FromSeconds(60));
            }
            // Checked after the pump, so it sees the messages heard in this same frame.
            return condition();
        });
    }

    public void Dispose()
    {
        server.Dispose();
        client.Dispose();
    }
}
