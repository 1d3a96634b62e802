/*
 * Checks the cheats by playing one seeded list of them twice and comparing the texts that result.
 * Play builds a fresh sandbox for each run; in one, Rules.Apply turns a cheat into asks that
 * Rules.Bring puts straight to the battle, and in the other the same cheat goes through
 * DataCheckerboard or the GM line. After each step Look writes the battle out as text, and the
 * first step whose texts differ fails the test. Both runs must draw the same cheats and see the
 * same clock, so the random source, the clock and the shared checkerboard are set anew each time.
 * Two further tests check the model preview and wrong calls from scripts.
 */
using System.Collections;
using System.Globalization;
using BattleManager;
using Lanes.Runtime;
using MsgDef;

namespace Lanes.Client.Tests;

/// <summary>
/// The cheats that the panel and the scripts give the sandbox, the GM line and the model preview, written out once more
/// from their rules alone and played against ours: seeded lines of cheats and commands in a sandbox, after it and in a
/// battle of another kind, compared on the battle that each leaves and on every refusal; and the preview turned from
/// side to side and clicked at random, compared frame by frame on its camera and models.
/// </summary>
public sealed class CheatsAgainstTheirRulesTests
{
    /// <summary>The rules, on their own.</summary>
    private static class Rules
    {
        /// <summary>
        /// Gold that building the saved profile gives to the chosen side before the first cell is
        /// read.
        /// </summary>
        public const int Grant = 1000;

        // Cell i of the board stands for this place; 0 for none.
        // csharpier-ignore
        public static readonly int[] Places =
        [
            15, 16, 17, 18, 19, 20, 21,
            14,  0,  0,  0,  0,  0,  0,
             9, 10, 11,  0,  0, 12, 13,
             8,  0,  0,  0,  0,  0,  0,
             1,  2,  3,  4,  5,  6,  7,
        ];

        /// <summary>What a cheat asks of the sandbox, in the sandbox's own operations.</summary>
        public abstract record Ask;

        public sealed record Gold(GroupDef Side, int Amount) : Ask;

        /// <summary>
        /// Kept apart from Put although the fields are the same, because Bring sends this one to
        /// AddBuilding and the other to PutBuilding.
        /// </summary>
        public sealed record Build(GroupDef Side, int Place, int Building) : Ask;

        public sealed record Put(GroupDef Side, int Place, int Building) : Ask;

        /// <summary>
        /// Carries no height, since Bring sets the creature at height 0.
        /// </summary>
        public sealed record Creature(GroupDef Side, float X, float Z, int Building) : Ask;

        public sealed record Effect(int Id) : Ask;

        /// <summary>
        /// Actor is the id of one actor in the battle, not the data id of its kind; the same holds
        /// for MaxHp and Heal.
        /// </summary>
        public sealed record ActorBuff(int Actor, int Buff) : Ask;

        public sealed record GodBuff(GroupDef Side, int Buff) : Ask;

        public sealed record MaxHp(int Actor, int Value) : Ask;

        public sealed record Heal(int Actor, int Amount) : Ask;

        public sealed record Endless(bool On) : Ask;

        public sealed record Refresh : Ask;

        public sealed record Kill : Ask;

        public sealed record Ai(int Number) : Ask;

        /// <summary>A cheat as it is given: the operation's name and its arguments.</summary>
        public sealed record Cheat(string Name, object?[] Args)
        {
            /// <summary>
            /// Texts are put in quotes, so the text 5 and the number 5 read differently in a
            /// failure. Play also counts on this form: it knows a sent command by the start of its
            /// line, and the empty one by GM("").
            /// </summary>
            public override string ToString() =>
                $"{Name}({string.Join(", ", Args.Select(arg => arg is string text ? $"\"{text}\"" : $"{arg}"))})";
        }

        /// <summary>The board's state that the cheats read and write.</summary>
        public sealed class Board
        {
            /// <summary>
            /// The running sum of cheat gold. It moves only with an accepted AddMoney or when it is
            /// set directly.
            /// </summary>
            public int Total;
            public GroupDef Side = GroupDef.Left;
            public int Actor;
            /// <summary>
            /// Five rows of seven cells, matching Places index by index; null is an empty cell.
            /// </summary>
            public string?[] Cells = new string?[35];
            /// <summary>
            /// Each total in the order it was announced, to be held against what the checkerboard's
            /// change event reported.
            /// </summary>
            public readonly List<int> TotalsTold = [];
        }

        /// <summary>
        /// What one cheat asks of the sandbox, and whether it says so in the log as an error, as the rules read. The
        /// gold is the one place where the sandbox's answer counts: a side's purse that cannot hold the amount, or a
        /// total that cannot, refuses it with an error and keeps the total (a purse that ran over would be wrong gold).
        /// </summary>
        public static (List<Ask> Asks, bool Error, string? Info) Apply(
            Cheat cheat,
            Board board,
            bool sandbox,
            Func<GroupDef, int, bool> purseHolds
        )
        {
            List<Ask> asks = [];
            object?[] a = cheat.Args;
            // A case that breaks out asks for battle operations and leaves the need for a sandbox
            // to the last line. A case that returns has settled that for itself, or needs none.
            switch (cheat.Name)
            {
                case "PutBuilding":
                    if (Number((string?)a[2]) is not { } put)
                        return (asks, true, null);
                    asks.Add(new Put((GroupDef)a[0]!, (int)a[1]!, put));
                    break;
                case "AddUnit":
                {
                    // The height given is not used: the creature stands on the ground.
                    var (x, z) = ((float)a[1]!, (float)a[3]!);
                    // The line is told before anything is checked, so a refused unit has it as
                    // well. It stops at the position, whose wording is no part of the rule.
                    string info = $"adding unit {a[0]}, pos ";
                    if (Number((string?)a[0]) is not { } unit)
                        return (asks, true, info);
                    if (!sandbox)
                        return (asks, true, info);
                    asks.Add(new Creature(board.Side, x, z, unit));
                    return (asks, false, info);
                }
                case "AddEffectToGod":
                    asks.Add(new Effect((int)a[0]!));
                    break;
                case "SetBuffToActor":
                    // Neither a text that is no number nor a zero is an error here: nothing is
                    // asked and nothing logged, with or without a sandbox.
                    if (Number((string?)a[0]) is not { } buff || buff == 0)
                        return (asks, false, null);
                    asks.Add(new ActorBuff(board.Actor, buff));
                    break;
                case "AddMoney":
                {
                    int amount = (int)a[0]!;
                    if (!sandbox)
                        return (asks, true, null);
                    // Added as long so that the sum cannot wrap. With a total of 2000000000 and an
                    // amount of 1000000000 the sum is 3000000000, above int.MaxValue, and the gold
                    // is refused before the purse is even asked.
                    if (
                        (long)board.Total + amount is > int.MaxValue or < int.MinValue
                        || !purseHolds(board.Side, amount)
                    )
                        return (asks, true, null);
                    asks.Add(new Gold(board.Side, amount));
                    // Reached only when both the total and the purse can take the amount, so a
                    // refusal neither moves the total nor announces one.
                    board.Total += amount;
                    board.TotalsTold.Add(board.Total);
                    return (asks, false, null);
                }
                case "SetInfRound":
                    asks.Add(new Endless((bool)a[0]!));
                    break;
                case "AddBuffToGod":
                    // Unlike a unit's buff, a text that is no number is an error here, and zero
                    // goes on to the battle as any other id would.
                    if (Number((string?)a[0]) is not { } godBuff)
                        return (asks, true, null);
                    asks.Add(new GodBuff(board.Side, godBuff));
                    break;
                case "SetMaxHp":
                    // Two asks in a fixed order: the maximum is set first, then the same amount is
                    // added to the actor's health.
                    asks.Add(new MaxHp(board.Actor, (int)a[0]!));
                    asks.Add(new Heal(board.Actor, (int)a[0]!));
                    break;
                case "SetStop":
                    // Stopping is no operation of its own but buff 300001 on the chosen actor, and
                    // so it needs the sandbox as other buffs do.
                    asks.Add(new ActorBuff(board.Actor, 300001));
                    break;
                case "SpawnAll":
                    asks.Add(new Refresh());
                    break;
                case "SetAi":
                    // Returns without an info line, so a refused SetAi is silent apart from its
                    // error, unlike AddUnit. SetInvincible goes the same way.
                    if (!sandbox)
                        return (asks, true, null);
                    return ([new Ai((int)a[0]!)], false, $"Setting Ai: {a[0]}");
                case "SetInvincible":
                    if (!sandbox)
                        return (asks, true, null);
                    return ([new GodBuff(board.Side, 300002)], false, $"Setting invincible: {board.Side}");
                case "KillAll":
                    asks.Add(new Kill());
                    break;
                case "PutSavedBuildings":
                {
                    if (!sandbox)
                        return (asks, true, null);
                    // The grant follows the AddMoney rule in full, its total and announcement
                    // included. A refusal here does not stop the building; it only comes back as
                    // the error at the end.
                    var (granted, error, _) = Apply(new Cheat("AddMoney", [Grant]), board, sandbox, purseHolds);
                    asks.AddRange(granted);
                    for (int i = 0; i < Places.Length; i++)
                    {
                        // A cell that stands for no place is passed over before its text is read,
                        // so nonsense there is no error.
                        if (Places[i] == 0 || string.IsNullOrEmpty(board.Cells[i]))
                            continue;
                        // The first bad number ends the work, but the asks gathered so far are
                        // returned and carried out. With Profile, the buildings for places 15, 17,
                        // 9, 11 and 13 are asked for, then the x in cell 21 stops it and the last
                        // row is not reached.
                        if (Number(board.Cells[i]) is not { } building)
                            return (asks, true, null);
                        asks.Add(new Build(board.Side, Places[i], building));
                    }
                    // With each cell good, the only error left to report is that of the grant.
                    return (asks, error, null);
                }
                case "SetCurrentActor":
                    // Taken without any check, even when no such actor exists or there is no
                    // sandbox; the later cheat is where it shows.
                    board.Actor = (int)a[0]!;
                    return (asks, false, null);
                case "CurrentGroup":
                    // Any value is kept as the side, also one that is neither Left nor Right.
                    board.Side = (GroupDef)a[0]!;
                    return (asks, false, null);
                case "CheatMoneyAcc":
                    board.Total = (int)a[0]!;
                    // Announced at each setting, also when the new total equals the old one.
                    board.TotalsTold.Add(board.Total);
                    return (asks, false, null);
                case "GM":
                    // The GM line's text goes to the server unread: no battle of the client hears of it.
                    return (asks, false, null);
                default:
                    // A name that Draw can give but no case knows stops the run, so a new cheat
                    // cannot slip through unchecked.
                    throw new ArgumentException(cheat.Name);
            }
            // Every operation on the battle needs the sandbox.
            return sandbox ? (asks, false, null) : ([], true, null);
        }

        /// <summary>A decimal whole number in 32 bits, perhaps signed, perhaps with white space around.</summary>
        public static int? Number(string? text)
        {
            // Only these six characters count as white space. A zero byte stays in the text and
            // fails the digit test below; a missing text is treated as an empty one.
            string trimmed = (text ?? "").Trim(' ', '\t', '\r', '\n', '\v', '\f');
            string digits = trimmed.Length > 0 && trimmed[0] is '+' or '-' ? trimmed[1..] : trimmed;
            // Only the digits 0 to 9 pass, so digits of other scripts are refused, as is a sign
            // with nothing after it.
            if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
                return null;
            // Read as long first, so that 2147483648 parses and is then turned away by the range,
            // while +100110 gives 100110. A run of digits too long even for long fails in the
            // parse.
            return
                long.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long wide)
                && wide is >= int.MinValue and <= int.MaxValue
                ? (int)wide
                : null;
        }

        /// <summary>Puts the asks to the sandbox through its own operations.</summary>
        public static void Bring(SingleGMBattle battle, IEnumerable<Ask> asks)
        {
            // Asks are carried out in the order they were given. They go directly to the battle
            // and leave the checkerboard out, which keeps this side of the comparison independent
            // of it.
            foreach (Ask ask in asks)
            {
                switch (ask)
                {
                    case Gold gold:
                        battle.AddGold(gold.Side, gold.Amount);
                        break;
                    case Build build:
                        battle.AddBuilding(build.Side, build.Place, build.Building);
                        break;
                    case Put put:
                        battle.PutBuilding(put.Side, put.Place, put.Building);
                        break;
                    case Creature creature:
                        // The battle has a Vector3 type of its own, hence the full name.
                        battle.AddCreatures(
                            creature.Side,
                            new BattleManager.Vector3(creature.X, 0, creature.Z),
                            creature.Building
                        );
                        break;
                    case Effect effect:
                        battle.AddEffectToGod(effect.Id);
                        break;
                    case ActorBuff buff:
                        battle.AddBuffToActor(buff.Actor, buff.Buff);
                        break;
                    case GodBuff buff:
                        battle.AddBuffToGod(buff.Side, buff.Buff);
                        break;
                    case MaxHp hp:
                        battle.SetMaxHP(hp.Actor, hp.Value);
                        break;
                    case Heal heal:
                        battle.AddActorHP(heal.Actor, heal.Amount);
                        break;
                    // The case for On must stand before the plain Endless case, which would
                    // otherwise take both.
                    case Endless { On: true }:
                        battle.EnableCheckBattleRound();
                        break;
                    case Endless:
                        battle.DisableCheckBattleRound();
                        break;
                    case Refresh:
                        battle.RefreshActor();
                        break;
                    case Kill:
                        battle.KillAllUnits();
                        break;
                    case Ai ai:
                        battle.SetAIIndex(ai.Number);
                        break;
                }
            }
        }
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 10)];

    // A sandbox is played for a while, then given up, and then a battle of another kind begins; the cheats go on all
    // the while. The sandbox that was made last is the one that every cheat acts on, ended or not, and a battle of
    // another kind is no sandbox: its state is only ever what its own steps make of it.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededCheatsDoToTheSandboxWhatTheRulesAskAndLeaveAnyOtherBattleAlone(int seed)
    {
        using TestClient client = TestClient
            .Start()
            .AllowError("is not a number")
            .AllowError("gold is more than")
            .AllowError("needs the editor's battle");
        // Both runs share one client, one after the other. That works because Play sets up the
        // checkerboard, the clock, the battle and the list of sent commands again each time.
        string[] byRules = Play(client, seed, ours: false);
        string[] byOurs = Play(client, seed, ours: true);
        // Both arrays have one entry per step. The first difference is the one to study, since
        // later steps may differ merely because of it.
        for (int step = 0; step < byRules.Length; step++)
            Assert.True(
                byRules[step] == byOurs[step],
                $"Seed {seed}, step {step}:\n{byRules[step]}\n---\n{byOurs[step]}"
            );
    }

    // The preview, turned from side to side, put anywhere and clicked on names of buildings and of none, at random. Our
    // reading beside the rules: the camera keeps turned toward the point above the origin, wherever it is put, so that
    // the models are seen from the right as well as from the left.
    [Fact]
    public void SeededPreviewsMoveTheCameraAndAddModelsAsTheRulesSay()
    {
        using TestClient client = TestClient.StartBare(
            "function Start() Client.Engine.LuaTools.LoadSceneAsync('ModelPreview') end"
        );
        client.AllowError("There is no building");
        // The scene is loaded from the scripts, so the preview can be looked up only once this
        // object has appeared.
        client.StepUntil(() => SceneObject.Find("100010"));
        var preview = Scene.FindAll<BattleSceneEditor>().Single();
        Transform view = preview.viewCamera.Transform;
        // The point is read from the scene's own component, so the test holds wherever the scene
        // puts it.
        System.Numerics.Vector3 aim = view.SceneObject.RequireComponent<KeepInView>().point;
        string[] keys = [.. BuildingRows.All.Select(row => row.KEY)];
        // Names that nearly match a key, with a space or a zero byte added, must add no model,
        // just like the empty one.
        string[] others = ["", "x", "100010 ", " 100010", "0", "-1", "99999999", "100010\0"];
        // Includes a point a million units out on each axis, where only the position is checked
        // and not the direction.
        System.Numerics.Vector3[] places =
        [
            new(0, 10, -40),
            new(-3, 1, 2),
            new(1e6f, 1e6f, -1e6f),
            new(0.01f, 22, 0),
            new(40, 3.4f, 0),
        ];
        // A fixed seed, so that a failing step comes back at the same number.
        var random = new Random(12104);
        (System.Numerics.Vector3 Camera, bool Left) expected = (preview.leftPos, true);
        var models = new List<(SceneObject Model, float Scale)>();
        for (int step = 0; step < 300; step++)
        {
            string what;
            // Of six numbers two change the side, one moves the camera and three click a name.
            switch (random.Next(6))
            {
                case 0:
                case 1:
                {
                    bool left = random.Next(2) == 0;
                    what = $"side {(left ? "left" : "right")}";
                    preview.ChangeBuildGroup(left);
                    expected = (left ? preview.leftPos : preview.rightPos, left);
                    break;
                }
                case 2:
                {
                    System.Numerics.Vector3 place = places[random.Next(places.Length)];
                    what = $"camera to {place}";
                    preview.SetCameraPosition(place);
                    // Only the camera's place changes; the side, and with it the two buttons, must
                    // stay as they were.
                    expected.Camera = place;
                    break;
                }
                default:
                {
                    string name =
                        random.Next(4) == 0 ? others[random.Next(others.Length)] : keys[random.Next(keys.Length)];
                    what = $"click on \"{name}\"";
                    // The roots are noted before the click, so that whatever the click adds can be
                    // told from what stood there.
                    var before = Scene.Active.Roots.ToHashSet();
                    preview.OnClickItem(new SceneObject(name));
                    // The clicked object made for the call is a root of the scene too, and is left
                    // out by its name.
                    SceneObject[] added =
                    [
                        .. Scene.Active.Roots.Where(root => !before.Contains(root) && root.Name != name),
                    ];
                    // The row whose key is the name, exactly.
                    if (BuildingRows.All.FirstOrDefault(row => row.KEY == name) is { } row)
                        models.Add((Assert.Single(added), row.ModelScale));
                    else
                        Assert.Empty(added);
                    break;
                }
            }
            client.Step(1 + random.Next(2));
            Assert.True(expected.Camera == view.LocalPosition, $"{step}: {what}: the camera at {view.LocalPosition}");
            // The button of the chosen side is the one that cannot be pressed, hence the reversed
            // pair: on the left, leftBtn is off and RightBtn on.
            Assert.True(
                (!expected.Left, expected.Left) == (preview.leftBtn.Interactable, preview.RightBtn.Interactable),
                $"{step}: {what}: the sides offered"
            );
            System.Numerics.Vector3 toAim = aim - view.Position;
            // Too near the aim there is no direction to compare, and beyond 100000 units floats
            // are too coarse for one, so both are left out.
            if (toAim.Length() > 1e-3f && view.Position.Length() < 1e5f)
            {
                // The dot product of two unit vectors is the cosine of the angle between them;
                // 0.9999 allows about 0.8 degrees.
                float facing = System.Numerics.Vector3.Dot(view.Forward, System.Numerics.Vector3.Normalize(toAim));
                Assert.True(facing > 0.9999f, $"{step}: {what}: the camera looks away from the models ({facing})");
            }
            // Goes over the models of earlier clicks too, so a later step that moves, turns or
            // scales one of them is caught.
            foreach (var (model, scale) in models)
            {
                Assert.True(
                    (
                        System.Numerics.Vector3.Zero,
                        System.Numerics.Quaternion.Identity,
                        new System.Numerics.Vector3(scale)
                    ) == (model.Transform.LocalPosition, model.Transform.LocalRotation, model.Transform.LocalScale)
                        && model.Transform.Parent is null,
                    $"{step}: {what}: a model of scale {scale} stands at {model.Transform.LocalPosition}"
                        + $" turned {model.Transform.LocalRotation} of size {model.Transform.LocalScale}"
                );
            }
        }
        // Without a single model the checks in the loop above would have had nothing to look at.
        Assert.NotEmpty(models);
    }

    // From the scripts, a number that is no whole number of 32 bits, a missing or an extra argument, and an operation that
    // is not offered (the killing of every unit, the cells) are refused with a script error, and the sandbox is as it was.
    [Fact]
    public void ScriptsThatCallACheatWrongAreRefusedAndChangeNothing()
    {
        using TestClient client = TestClient.Start();
        var sandbox = (SingleGMBattle)NewBattle(3, SandboxRow, new SingleGMBattle());
        // The calls fail in different ways: 2^31 is one more than int.MaxValue, 0/0 is not a
        // number, and others have an argument of the wrong type, too few or too many.
        string[] wrong =
        [
            "B:AddMoney(0/0)",
            "B:AddMoney(1e30)",
            "B:AddMoney(2.5)",
            "B:AddMoney(2^31)",
            "B:AddMoney()",
            "B:AddMoney(5, 6)",
            "B:AddMoney('x')",
            "B:AddMoney(true)",
            "B:AddMoney({})",
            "B:KillAll()",
            "B:SetMaxHp(-1/0)",
            "B:SetMaxHp()",
            "B:PutBuilding(1, 0/0, '100010')",
            "B:PutBuilding(0/0, 1, '100010')",
            "B:AddUnit('100010')",
            "B:AddUnit('100010', 5)",
            "B.CurrentGroup = 0/0",
            "B.CheatMoneyAcc = 1e30",
            "B:SetInfRound('yes')",
            "B:SetInfRound(1)",
            "B:AddEffectToGod()",
            "B:SetCurrentActor(1)",
            "B:SetCurrentActor(1, 2, 3)",
            "B:get_Item(0)",
            "B:set_Item(0, '100010')",
            "B:Reset(1)",
        ];
        // NewBattle has emptied the list of events, so this text holds the state alone. An event
        // raised by a wrong line would lengthen the next look and fail the comparison.
        string before = Look(sandbox);
        foreach (string line in wrong)
        {
            // pcall catches the script error and gives false as its first value, so the loop can
            // go on to the next line.
            object?[] answer = client.Lua(
                $"local B = Client.DataCheckerboard.Instance return pcall(function() {line} end)"
            );
            Assert.True(answer[0] is false, $"{line} was taken");
            Assert.Equal(
                (0, GroupDef.Left),
                (DataCheckerboard.Instance.CheatMoneyAcc, DataCheckerboard.Instance.CurrentGroup)
            );
            Assert.True(before == Look(sandbox), line);
        }
        // The first row of the dump is still seven empty cells and a line end, so set_Item did not
        // get through. Commas are turned to dots for reading.
        Assert.Equal(".......\n", DataCheckerboard.Instance.DumpCSV()[..8].Replace(',', '.'));
    }

    /// <summary>
    /// Steps 0 to 89 play in the running sandbox, 90 to 119 after it was given up, and 120 to 159
    /// beside a battle of another kind.
    /// </summary>
    private const int Steps = 160;
    private const int GivenUpAt = 90;
    private const int OtherBattleAt = 120;

    // A profile with a cell that is no number half-way down, and cells on no place.
    private const string Profile =
        "100010,,100020,,,,,\n,100070,,,,,,\n100030,,100500,,,,100011\nx,,,,,,,\n7,,,,,,100010,\n";

    private static string[] Play(TestClient client, int seed, bool ours)
    {
        // The wall clock is replaced by one that follows the frames played, 100 for each, so both
        // runs read the same times. The real one is put back in the finally block, also when an
        // assertion fails.
        Func<double> realClock = Utils.WallClock;
        int frames = 0;
        Utils.WallClock = () => 1e9 + frames * 100.0;
        try
        {
            DataCheckerboard checkerboard = DataCheckerboard.Instance;
            // The checkerboard is one shared instance and still holds what the last run left:
            // cells, side, total and actor are set again before anything is compared.
            checkerboard.Reset();
            (checkerboard.CurrentGroup, checkerboard.CheatMoneyAcc) = (GroupDef.Left, 0);
            checkerboard.SetCurrentActor(0, 0);
            Assert.True(checkerboard.LoadCSV(Profile));
            List<int> totalsTold = [];
            // Subscribed only after the total was set to 0, so that this setting is not among the
            // totals told.
            checkerboard.OnCheatMoneyAccChange += totalsTold.Add;

            GMPanelUI gmLine = Engine
                .Asset.AssetManager.Instance.LoadPrefab("UI", "gm_panel")!
                .Instantiate()
                .RequireComponent<GMPanelUI>();
            // A pretended server takes what the line sends.
            client.Lua("gmSent = {} function Network:transmit(message, body) table.insert(gmSent, message.id) end");
            var board = new Rules.Board();
            // The rules read the profile for themselves: five lines, seven cells of each. An
            // eighth entry, left by a closing comma, is cut off.
            string?[] cells = [.. Profile.Split('\n')[..5].SelectMany(line => line.Split(',')[..7])];
            board.Cells = [.. cells.Select(cell => cell == "" ? null : cell)];

            // Making this battle replaces the sandbox of the run before as the one that the cheats
            // act on.
            var sandbox = (SingleGMBattle)NewBattle(seed, SandboxRow, new SingleGMBattle());
            BaseBattle? other = null;
            // Both runs draw from the same seed, so nothing else in the loop may take a number
            // from this source, or the two lists of cheats would part.
            var random = new Random(seed);
            var shown = new List<string>();
            for (int step = 0; step < Steps; step++)
            {
                // Given up but not replaced: it stays the sandbox that the cheats reach, though it
                // is no longer updated.
                if (step == GivenUpAt)
                    Assert.True(sandbox.OnGiveUp(sandbox.Lane.GetGroupPlayer(GroupDef.Left).ID));
                if (step == OtherBattleAt)
                    other = NewBattle(seed + 1, SkirmishRow, null);
                // An index from 0 up picks an actor, the left side's first, and past the last one
                // gives index + 1. This reads the battle's state, so the runs choose the same
                // actor as long as they have agreed so far.
                Rules.Cheat cheat = Draw(
                    random,
                    index =>
                        index switch
                        {
                            -2 => int.MaxValue,
                            -1 => 0,
                            _ => sandbox
                                .Lane.GetActors(GroupDef.Left)
                                .Concat(sandbox.Lane.GetActors(GroupDef.Right))
                                .ElementAtOrDefault(index)
                                ?.ActorID
                                ?? index + 1,
                        }
                );
                // Errors and log lines pile up over the whole run, so their counts are noted here
                // and only what this step adds is looked at.
                int errors = client.Errors.Length;
                int lines = client.Log.Length;
                string said = "";
                bool refused = false;
                try
                {
                    if (ours)
                    {
                        Play(checkerboard, gmLine, cheat);
                    }
                    else
                    {
                        var (asks, error, info) = Rules.Apply(
                            cheat,
                            board,
                            SingleGMBattle.Instance is not null,
                            (side, amount) =>
                                (long)sandbox.Lane.GetGroupPlayer(side == GroupDef.Left ? side : GroupDef.Right).MyGold
                                    + amount
                                    is >= int.MinValue
                                        and <= int.MaxValue
                        );
                        Rules.Bring(sandbox, asks);
                        // An error that the battle itself logs is one in either reading.
                        refused = error || client.Errors.Length > errors;
                        said = info ?? "";
                    }
                }
                catch (Exception thrown)
                {
                    // An exception is a result like any other: its type and message go into the
                    // compared text, and the run continues.
                    said = $"threw {thrown.GetType().Name}: {thrown.Message}";
                }
                if (ours)
                {
                    refused = client.Errors.Length > errors;
                    string[] told = [.. client.Log.Skip(lines).Where(line => Told.Any(line.Contains))];
                    // A throw outweighs what was logged before it; otherwise the first line that a
                    // rule names is taken, or nothing.
                    said = said.StartsWith("threw", StringComparison.Ordinal) ? said : told.FirstOrDefault() ?? "";
                    // Cut just after ", pos ", which is 6 characters long, to match the info that
                    // the rules give for a unit.
                    if (said.StartsWith("adding unit", StringComparison.Ordinal))
                        said = said[..(said.IndexOf(", pos ", StringComparison.Ordinal) + 6)];
                }
                // The count of frames, and with it the clock, also goes on in steps 90 to 119,
                // when no battle is updated.
                for (int frame = 0; frame < 2; frame++, frames++)
                {
                    if (step < GivenUpAt)
                        sandbox.Update(0.1f);
                    other?.Update(0.1f);
                }
                // The cheat's own text comes first, and the count of commands below relies on
                // that. The other battle is written out as well, so a cheat that touched it would
                // show.
                shown.Add(
                    $"{cheat}\nrefused {refused} said '{said}'\ntotal {(ours ? checkerboard.CheatMoneyAcc : board.Total)}"
                        + $" told {string.Join(",", ours ? totalsTold : board.TotalsTold)}\n{Look(sandbox)}"
                        + (other is null ? "" : $"\nother:\n{Look(other)}")
                );
            }
            // Every command but an empty one went to the server, and only there.
            int commands = shown.Count(line =>
                line.StartsWith("GM(", StringComparison.Ordinal)
                && !line.StartsWith("GM(\"\")", StringComparison.Ordinal)
            );
            // Only the run through our code uses the GM line, so the run by the rules must have
            // sent nothing. The scripts' list was emptied when this run began.
            Assert.Equal(ours ? commands : 0, client.Eval<int>("#gmSent"));
            return [.. shown];
        }
        finally
        {
            Utils.WallClock = realClock;
        }
    }

    // The lines that the cheats tell in the log, as a rule names them.
    private static readonly string[] Told = ["adding unit", "Setting Ai: ", "Setting invincible: "];

    /// <summary>
    /// Rows handed to InitBattle: the first with a ready-made sandbox battle, the second with none.
    /// </summary>
    private const int SandboxRow = 10;
    private const int SkirmishRow = 500;
    private static readonly int[] Deck = [100010, 100020, 100030, 100070, 100110, 100500];

    /// <summary>
    /// Left and Right stand twice, so four draws in six name one of them; the other two test values
    /// beyond that pair.
    /// </summary>
    private static readonly GroupDef[] Sides =
    [
        GroupDef.Left,
        GroupDef.Right,
        GroupDef.Left,
        GroupDef.Right,
        0,
        (GroupDef)3,
    ];
    /// <summary>
    /// Place 11 stands twice to make buildings meet on it. The last five lie outside the 1 to 21 of
    /// the board.
    /// </summary>
    private static readonly int[] PlaceNumbers = [1, 5, 11, 11, 15, 21, 0, 22, -1, int.MinValue, int.MaxValue];
    /// <summary>
    /// By the rule, the spaces around 100030 and the plus before 100110 do no harm, while 1e3,
    /// 2147483648 and the id with a zero byte are no numbers.
    /// </summary>
    private static readonly string?[] BuildingTexts =
    [
        "100010",
        "100020",
        "100070",
        "100500",
        " 100030 ",
        "+100110",
        "7",
        "0",
        "-5",
        "abc",
        "",
        "2147483648",
        null,
        "1e3",
        "100010\0",
        "١٠٠٠١٠",
    ];
    /// <summary>
    /// An id with a name behind it, the form that the panel's list writes, is no number when it
    /// comes here directly.
    /// </summary>
    private static readonly string?[] BuffTexts =
    [
        "300001",
        "300002",
        "300005",
        "0",
        "1",
        "-300005",
        " 300005 ",
        "x",
        "",
        null,
        "99999999",
        "300001-Stun",
    ];
    /// <summary>
    /// The large amounts bring the total and the purses to both ends of the 32-bit range within a
    /// few draws.
    /// </summary>
    private static readonly int[] Amounts =
    [
        0,
        1,
        -1,
        500,
        -500,
        5000,
        int.MaxValue,
        int.MinValue,
        1_000_000_000,
        -1_000_000_000,
        2_000_000_000,
    ];
    private static readonly int[] Numbers = [1000, 0, -1, 1, 9001, -9001, int.MaxValue, int.MinValue];
    /// <summary>
    /// Only the empty text is expected not to be sent; a lone space or a zero byte counts as a
    /// command.
    /// </summary>
    private static readonly string[] GmCommands =
    [
        "gold 100",
        "add_gold 2147483648",
        "kill_all",
        "buff 300005",
        "",
        " ",
        "\0",
        "spawn 100010 NaN NaN",
        "round 999999",
        "金 'x'",
        "a\nb",
        "--",
    ];
    private static readonly float[] Coordinates =
    [
        0,
        4,
        -30,
        30,
        2.5f,
        1e-30f,
        1e30f,
        -1e30f,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
    ];

    /// <summary>A line of cheats drawn at random, the same for each seed whoever plays it.</summary>
    private static Rules.Cheat Draw(Random random, Func<int, int> actorAt)
    {
        T Pick<T>(T[] values) => values[random.Next(values.Length)];
        // Cheats with two numbers come twice as often as those with one, and the last arm is left
        // with 21 alone. Arguments are drawn from left to right, so reordering them changes the
        // list that a seed gives.
        return random.Next(24) switch
        {
            22 or 23 => new("GM", [Pick(GmCommands)]),
            0 or 1 => new("PutBuilding", [Pick(Sides), Pick(PlaceNumbers), Pick(BuildingTexts)]),
            2 or 3 => new("AddUnit", [Pick(BuildingTexts), Pick(Coordinates), Pick(Coordinates), Pick(Coordinates)]),
            4 => new("AddEffectToGod", [Pick(Numbers)]),
            5 or 6 => new("SetBuffToActor", [Pick(BuffTexts)]),
            7 or 8 => new("AddMoney", [Pick(Amounts)]),
            9 => new("SetInfRound", [random.Next(2) == 0]),
            10 => new("AddBuffToGod", [Pick(BuffTexts)]),
            11 => new("SetMaxHp", [Pick(Numbers)]),
            12 => new("SetStop", []),
            13 => new("SpawnAll", []),
            14 => new("SetAi", [Pick(Numbers)]),
            15 => new("SetInvincible", []),
            16 => new("KillAll", []),
            17 => new("PutSavedBuildings", []),
            18 or 19 => new("SetCurrentActor", [actorAt(random.Next(-2, 12))]),
            20 => new("CurrentGroup", [Pick(Sides)]),
            _ => new("CheatMoneyAcc", [Pick(Amounts)]),
        };
    }

    /// <summary>Plays a cheat through the board, as the panel and the scripts do, and a command through the GM line.</summary>
    private static void Play(DataCheckerboard board, GMPanelUI line, Rules.Cheat cheat)
    {
        // The arguments come untyped, in the order in which Draw lists them, and each case casts
        // them back; the two must be changed together, and Rules.Apply with them.
        object?[] a = cheat.Args;
        switch (cheat.Name)
        {
            case "GM":
                line.sendCmd((string?)a[0]);
                break;
            case "PutBuilding":
                board.PutBuilding((GroupDef)a[0]!, (int)a[1]!, (string?)a[2]);
                break;
            case "AddUnit":
                board.AddUnit((string?)a[0], new System.Numerics.Vector3((float)a[1]!, (float)a[2]!, (float)a[3]!));
                break;
            case "AddEffectToGod":
                board.AddEffectToGod((int)a[0]!);
                break;
            case "SetBuffToActor":
                board.SetBuffToActor((string?)a[0]);
                break;
            case "AddMoney":
                board.AddMoney((int)a[0]!);
                break;
            case "SetInfRound":
                board.SetInfRound((bool)a[0]!);
                break;
            case "AddBuffToGod":
                board.AddBuffToGod((string?)a[0]);
                break;
            case "SetMaxHp":
                board.SetMaxHp((int)a[0]!);
                break;
            case "SetStop":
                board.SetStop();
                break;
            case "SpawnAll":
                board.SpawnAll();
                break;
            case "SetAi":
                board.SetAi((int)a[0]!);
                break;
            case "SetInvincible":
                board.SetInvincible();
                break;
            case "KillAll":
                board.KillAll();
                break;
            case "PutSavedBuildings":
                IEnumerator routine = board.PutSavedBuildings();
                // Runs the routine to its end at once, with no frame of the battle between two
                // cells, just as the rules bring their asks in one go.
                while (routine.MoveNext()) { }
                break;
            case "SetCurrentActor":
                // The second argument is the actor's data id; the rules do not use it, so 0 does.
                board.SetCurrentActor((int)a[0]!, 0);
                break;
            case "CurrentGroup":
                board.CurrentGroup = (GroupDef)a[0]!;
                break;
            case "CheatMoneyAcc":
                board.CheatMoneyAcc = (int)a[0]!;
                break;
        }
    }

    /// <summary>A battle of the sample game's sheets, set up as the client sets up a local one, past its preparation.</summary>
    private static BaseBattle NewBattle(int seed, int row, BaseBattle? readyMade)
    {
        // Seeded before anything is set up, so that the same seed gives the same battle in both
        // runs.
        CommonDef.Seed(seed);
        List<UserData> users = [];
        // Two users with the same deck, whose order and player_type both follow the seat, 0 and 1.
        for (int seat = 0; seat < 2; seat++)
        {
            var user = new UserData
            {
                order = seat,
                player_type = seat,
                king_data = new king_message { id = 1, level = 1 },
            };
            foreach (int card in Deck)
                user.building_list.Add(
                    new()
                    {
                        id = card,
                        m_level = 1,
                        m_cur_skin = card,
                    }
                );
            users.Add(user);
        }
        var holder = new Battle();
        // Plays in the battle object handed in, or, when readyMade is null, leaves the holder to
        // provide one.
        holder.InitBattle(row, users, fightID: 0, fight_type: 1, isAIBattle: true, readyMade);
        BaseBattle battle = holder.BattleManage;
        battle.GiveUpRound = 0;
        // The cap of 10000 frames, 1000 seconds of battle, keeps a preparation that does not end
        // from hanging the test.
        for (int frame = 0; battle.IsPrepareTime() && frame < 10_000; frame++)
            battle.Update(0.1f);
        // Drops the events of the preparation, so that the first Look begins with those of the
        // first step.
        battle.SyncSystem.ClearBattleEvent();
        return battle;
    }

    /// <summary>What a battle shows after a step: its events since the last look, its purses, actors and places.</summary>
    private static string Look(BaseBattle battle)
    {
        var seen = new System.Text.StringBuilder();
        // Event data is written as hex, so two events compare byte by byte; missing data reads as
        // empty.
        foreach (SyncEvent e in battle.SyncSystem.GetBattleEvents())
            seen.Append(e.event_type).Append(':').Append(Convert.ToHexString(e.data ?? [])).Append(' ');
        // Looking uses up the events, so a step may be looked at only once, and a second call
        // would show the state without them.
        battle.SyncSystem.ClearBattleEvent();
        foreach (NormalLine lane in battle.GetAllLines().OfType<NormalLine>())
        foreach (GroupDef side in new[] { GroupDef.Left, GroupDef.Right })
        {
            seen.Append(CultureInfo.InvariantCulture, $"\n{side} gold {lane.GetGroupPlayer(side)?.MyGold} places");
            // Places are sorted, as a dictionary promises no order. The actors below are not, so a
            // difference in their order counts as one.
            foreach (var (place, building) in lane.BuildList[side].OrderBy(entry => entry.Key))
                seen.Append(CultureInfo.InvariantCulture, $" {place}={building.DataID}");
            foreach (Actor actor in lane.GetActors(side))
            {
                // Written in the invariant culture, so that numbers read the same under any system
                // setting; NaN and infinite positions become text that compares equal.
                seen.Append(
                    CultureInfo.InvariantCulture,
                    $"\n  {actor.ActorID} {actor.DataID} {actor.Position.X} {actor.Position.Z} {actor.Attri?.Get(AttriType.curHp)}/{actor.GetMaxHp()} {actor.Dead}"
                );
            }
        }
        seen.Append(CultureInfo.InvariantCulture, $"\nround {battle.CurrentRound} end {battle.BattleEnd}");
        return seen.ToString();
    }
}
