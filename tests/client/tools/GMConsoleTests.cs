/*
 * Drives the client's GM command line by key presses, clicks and typed text, then checks what a
 * server receives, what the answer text says and what the line covers on screen. Tests that need a
 * connection start a GameServer and a TestClient and hand both to Connect, whose session inbox
 * they then read. The others run without a server, call the panel directly on a bare client, or
 * load a test scene through OpenTestScene. App.DataPath is static state that OpenTestScene
 * replaces, so Dispose puts the earlier path back after each test.
 */
using System.Text;
using Engine.ThreadModule;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.EditorHands;

namespace Lanes.Client.Tests;

public sealed class GMConsoleTests : IDisposable
{
    /// <summary>
    /// The id a command is sent under. The test's reply goes out under this id plus 10000, that is
    /// 11900.
    /// </summary>
    private const int GmRequest = 1900;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this is read before the test body can
    /// change the path.
    /// </summary>
    private readonly string usualDataPath = App.DataPath;

    public void Dispose() => App.DataPath = usualDataPath;

    // The game's line to the server, up and keyed, as a logged-in player's is.
    private static GameSession Connect(TestClient client, GameServer server)
    {
        (GameIPAddress.gameSocketIP, GameIPAddress.gameSocketPort) = (server.Host, server.Port);
        NetworkMgr.Instance.Connect();
        GameSession session = server.Accept();
        // An accepted socket alone is not enough: the line counts as keyed once EncryptBody gives
        // something other than null, and a command typed earlier could meet a line that is not
        // ready.
        client.StepUntil(() => ThreadNetWorkEventMediator.Instance.EncryptBody(0, new byte[8]) is not null);
        return session;
    }

    [Fact]
    public void ATypedCommandReachesTheServerUnchanged()
    {
        using var server = new GameServer(Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv")));
        using var client = TestClient.Start();
        GameSession session = Connect(client, server);

        client.Press(Key.F1);
        // Sending the empty line must put nothing in the inbox; a message from this click would
        // break Assert.Single below.
        client.Click("gm_panel/line/send");
        // The outer spaces, the quotes and the three-byte character show any trimming, escaping or
        // change of encoding on the way.
        client.Type("gm_panel/line/command", " gold 'all' 金 ");
        client.Click("gm_panel/line/send");
        client.StepUntil(() => !session.Inbox.IsEmpty);

        GameMessage message = Assert.Single(session.Inbox);
        Assert.Equal(GmRequest, message.Id);
        Assert.Equal(FirstField(" gold 'all' 金 "), message.Body);
        session.Send(GmRequest + 10000, FirstField("granted"));
        client.StepUntil(() => client.Log.Any(line => line.Contains("GM: granted")));
        Assert.Equal("Server: granted", Answer);
    }

    // What is typed is shown as typed, and however long, the answer stays on its two lines below the command line.
    [Theory]
    [InlineData("<size=200>gold</size> 100", "Sent: <size=200>gold</size> 100")]
    [InlineData("<color=#ff0000>red", "Sent: <color=#ff0000>red")]
    [InlineData("gold 100 ", "Sent: gold 100 ")]
    public void TheAnswerShowsTheCommandAsTypedInsideItsBox(string command, string shown)
    {
        using var server = new GameServer(Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv")));
        using var client = TestClient.Start();
        GameSession session = Connect(client, server);
        client.Press(Key.F1);

        // Besides the case's own command come 679 characters in words, which can wrap at spaces,
        // and 300 without a space, which cannot.
        string[] commands =
        [
            command,
            string.Join(' ', Enumerable.Repeat("give gold to all", 40)),
            new string('w', 300),
        ];
        foreach (string typed in commands)
        {
            int before = session.Inbox.Count;
            client.Type("gm_panel/line/command", typed);
            client.Press(Key.Enter);
            client.StepUntil(() => session.Inbox.Count > before);
            // The wait ends on the server's receipt, not on a change of the text, so the client
            // gets two more steps before the answer is measured.
            client.Step(2);
            Text answer = SceneObject.Find("gm_panel/answer")!.GetComponent<Text>()!;
            TextOnScreen.AssertInsideItsBox(answer, $"The answer to \"{typed}\"");
            if (typed == command)
                Assert.Equal(shown, TextOnScreen.Displayed(answer));
        }
    }

    [Fact]
    public void EnterSendsTheCommandAndOnlyEnterOfTheWaysOutOfTheLine()
    {
        using var server = new GameServer(Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv")));
        using var client = TestClient.Start();
        GameSession session = Connect(client, server);
        client.Press(Key.F1);

        // Escape and a click elsewhere leave the line without sending; Enter, of either keyboard part, sends.
        client.Type("gm_panel/line/command", "by escape");
        client.Press(Key.Escape);
        client.Type("gm_panel/line/command", "by a click elsewhere");
        client.Click(new System.Numerics.Vector2(5, 5));
        client.Type("gm_panel/line/command", "by enter");
        client.Press(Key.Enter);
        client.Type("gm_panel/line/command", "by the keypad");
        client.Press(Key.KeypadEnter);
        // Waiting for two or more and then running on for half a second gives a message wrongly
        // sent by Escape or the click time to show up in the comparison below.
        client.StepUntil(() => session.Inbox.Count >= 2);
        client.Run(0.5f);

        Assert.Equal(
            [FirstField("by enter"), FirstField("by the keypad")],
            session.Inbox.Select(message => message.Body)
        );
        Assert.Equal("Sent: by the keypad", Answer);
    }

    [Fact]
    public void ACommandThatCannotBeSentSaysSoOnTheLine()
    {
        using TestClient client = TestClient.Start().AllowError("was not sent");
        client.Press(Key.F1);
        client.Type("gm_panel/line/command", "gold 100");
        client.Click("gm_panel/line/send");
        client.Step();

        Assert.Equal("Not sent: there is no connection to a server.", Answer);
        // The answer follows the language, as the rest of the line does.
        client.Lua("require('Framework/Texts').setLanguage(Client.LanguageType.SimplifiedChinese)");
        client.Step();
        Assert.Equal("未发送：没有连接到服务器。", Answer);
    }

    [Fact]
    public void TheGMLineAndTheStatisticsStandClearOfTheMenuAndGiveWayToADialog()
    {
        using TestClient client = TestClient.Start();
        client.StepUntil(() => SceneObject.Find("menu_panel"));
        client.Run(0.5f);
        client.Press(Key.F1);
        client.Press(Key.F2);

        Rect line = ScreenRect(SceneObject.Find("gm_panel/line")!);
        foreach (Text text in SceneObject.Find("menu_panel")!.GetComponentsInChildren<Text>())
        {
            if (text.Content.Length > 0 && ScreenRect(text.SceneObject).Overlaps(line))
                Assert.Fail($"The GM line ({line}) covers the menu's \"{text.Content}\".");
        }

        // The settings dialog takes away both the line and the statistics, and closing it brings
        // both back without F1 or F2 being pressed again.
        client.Click("extras/settings");
        client.Run(0.5f);
        Assert.Null(SceneObject.Find("gm_panel/line"));
        Assert.True(Engine.Reporter.Hidden);
        client.Click("options_panel/window/done");
        client.Run(0.5f);
        Assert.NotNull(SceneObject.Find("gm_panel/line"));
        Assert.False(Engine.Reporter.Hidden);
    }

    [Fact]
    public void InTheEditorTheGMLineAndItsAnswerCoverNothingOfThePage()
    {
        using TestClient client = TestClient.Start().AllowError("was not sent");
        client.OpenEditor();
        client.Press(Key.F1);
        client.Type("gm_panel/line/command", "gold 100");
        client.Click("gm_panel/line/send");
        client.Step(2);

        SceneObject page = SceneObject.Find(Page.TrimEnd('/'))!;
        // Input fields and buttons count even without text. The query is deferred, so it is walked
        // anew for each of the two GM parts.
        var parts = page.GetComponentsInChildren<Text>()
            .Where(text => text.Content.Length > 0)
            .Select(text => text.SceneObject)
            .Concat(page.GetComponentsInChildren<InputField>().Select(field => field.SceneObject))
            .Concat(page.GetComponentsInChildren<Button>().Select(button => button.SceneObject));
        foreach (string gm in new[] { "gm_panel/line", "gm_panel/answer" })
        {
            Rect covering = ScreenRect(SceneObject.Find(gm)!);
            foreach (SceneObject part in parts)
            {
                if (ScreenRect(part).Overlaps(covering))
                    Assert.Fail($"{gm} ({covering}) covers the editor's {part.Name} ({ScreenRect(part)}).");
            }
        }
    }

    [Fact]
    public void TheGMLineClosesWithItsScreenAndInTheSandboxCoversNoButtonNorTheRoundsBanner()
    {
        using TestClient client = TestClient.Start().AllowError("was not sent");
        client.OpenEditor();
        client.Press(Key.F1);
        AssertHintFits();
        client.StartSandbox();
        // The line has gone with the editor's screen, which is why F1 is pressed again before the
        // sandbox is checked.
        Assert.Null(SceneObject.Find("gm_panel/line"));

        client.Press(Key.F1);
        AssertHintFits();
        client.Type("gm_panel/line/command", "gold 100");
        client.Click("gm_panel/line/send");
        client.Step(2);
        Assert.Equal("Not sent: there is no connection to a server.", Answer);

        // The banner of a round stands drawn or not: either way the line keeps out of its way.
        var own = SceneObject.Find("gm_panel")!.GetComponentsInChildren<Button>().Select(button => button.SceneObject);
        // The banner is no button, so it is named on its own. The GM panel's own buttons are left
        // out, since the send button belongs to the line and would overlap it.
        SceneObject[] parts =
        [
            SceneObject.Find("hud_panel/banner")!,
            .. Scene
                .FindAll<Button>()
                .Where(button => button.IsActiveAndEnabled)
                .Select(button => button.SceneObject)
                .Except(own),
        ];
        foreach (string gm in new[] { "gm_panel/line", "gm_panel/answer" })
        {
            Rect covering = ScreenRect(SceneObject.Find(gm)!);
            foreach (SceneObject part in parts)
            {
                if (ScreenRect(part).Overlaps(covering))
                    Assert.Fail($"{gm} ({covering}) covers {part.Name} ({ScreenRect(part)}).");
            }
        }
    }

    /// <summary>
    /// Needs the GM line open, as the hint is found inside it. The lower bound of 1 makes an empty
    /// hint fail too; the upper one is the width of the hint's own box.
    /// </summary>
    private static void AssertHintFits()
    {
        Text hint = SceneObject.Find("gm_panel/line/command/hint")!.GetComponent<Text>()!;
        Assert.InRange(hint.PreferredWidth, 1, ((RectTransform)hint.Transform).Size.X);
    }

    private static Rect ScreenRect(SceneObject part) => CommonFunction.ScreenRectOf((RectTransform)part.Transform);

    [Fact]
    public void ACommandIsOnlyRecordedUntilTheScriptsCanSendIt()
    {
        using var client = TestClient.StartBare();
        GMPanelUI panel = Engine
            .Asset.AssetManager.Instance.LoadPrefab("UI", "gm_panel")!
            .Instantiate()
            .RequireComponent<GMPanelUI>();

        // The test defines Network only after this call, so this command can do no more than enter
        // the history.
        panel.sendCmd("early");
        // SendMsgGM appends rather than overwrites, so an early command sent late would show as
        // "earlylate" instead of "late".
        client.Lua("Network = { sent = '' } function Network:SendMsgGM(text) self.sent = self.sent .. text end");
        panel.sendCmd("late");

        Assert.Equal(["early", "late"], panel.History);
        // The move point is 2, the length of the history: the recorded command counts although it
        // was not sent.
        Assert.Equal(("late", 2), (client.Eval<string>("Network.sent"), panel.m_nCommandMovePoint));
    }

    [Fact]
    public void TheTestSceneStartsTheScriptsAndTheirPretendedServerWithoutTheLauncher()
    {
        using TestClient client = OpenTestScene(Checkout.PathOf("content/editor"));
        Assert.Null(Scene.FindFirst<GameLauncher>());
        client.StepUntil("SimulateSvr and SimulateSvr.data.chapterGold");
        Assert.NotNull(SceneObject.Find("menu_panel"));

        client.Click("TestPanel/box/padding/buttons/reward");
        Assert.Contains(client.Log, line => line.Contains("""SimulateSvr answers 1910 with {"gold":250}"""));
        client.Click("TestPanel/box/padding/buttons/options");
        Assert.NotNull(SceneObject.Find("options_panel"));
        Assert.Null(SceneObject.Find("TestPanel"));
    }

    [Fact]
    public void TheTestSceneFailsToStartWithoutItsServerFiles()
    {
        using TestClient client = OpenTestScene(Checkout.PathOf("docs")).AllowError("SimulateSvr.lua");

        // The failure to start is recorded, not thrown at the test, so the wait is for that
        // record.
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);

        Assert.Contains("SimulateSvr.lua", GameEngine.Instance.StartupFailure);
    }

    private static string Answer => SceneObject.Find("gm_panel/answer")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// The data path is set before the mounting and the scene load, so that it is in place for
    /// whatever the scene starts. The caller owns the client and disposes it.
    /// </summary>
    private static TestClient OpenTestScene(string dataPath)
    {
        var client = new TestClient();
        App.DataPath = dataPath;
        ClientApplication.MountBuiltIn();
        Scene.Load("TempEditorScene");
        client.Step();
        return client;
    }

    /// <summary>
    /// Encodes text as protobuf field 1: the tag 0x0A, the length in bytes, then the UTF-8 bytes.
    /// "granted" becomes 0A 07 and seven bytes; " gold 'all' 金 " has length 16, as 金 takes three.
    /// The length is a single byte, so this holds for texts up to 127 bytes.
    /// </summary>
    private static byte[] FirstField(string text) =>
        [0x0A, (byte)Encoding.UTF8.GetByteCount(text), .. Encoding.UTF8.GetBytes(text)];
}
