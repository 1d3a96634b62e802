/*
 * Checks the events that a battle's sync system writes: their layout, their receivers and whether
 * they land in the frame's list, the recording's or both. Each test builds its own TestBattle,
 * spawns a unit, acts on the battle or its SyncSystem and then reads the output. The lists gather
 * events until ClearBattleEvent, so a test that compares whole lists first has to clear what the
 * setup raised.
 */
using System.Reflection;
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class EventOutputTests
{
    [Fact]
    public void EveryBuilderFitsItsRowOfTheShippedSheet()
    {
        using var game = new TestBattle();
        Actor unit = game.Spawn(game.Left, Roster.Footman);
        BattleSyncSystem output = game.Battle.SyncSystem;
        game.Events.Clear();
        // Public methods declared on BattleSyncSystem are invoked unless they are named here, so a
        // newly added builder is covered without a change to the test.
        string[] notBuilders = ["Init", "SaveBattleEvent", "ClearBattleEvent", "GetSyncPlayers"];
        HashSet<int> written = [];

        const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (
            MethodInfo builder in typeof(BattleSyncSystem)
                .GetMethods(own)
                .Where(method => !notBuilders.Contains(method.Name))
        )
        {
            // A value too many is dropped silently, so every whole number must be found again in the payload.
            object[] args = [.. builder.GetParameters().Select(Sample)];
            if (builder.Invoke(output, args) is SyncEvent made)
                output.SaveBattleEvent(made);
            foreach (SyncEvent e in output.GetBattleEvents().Union(output.GetBattleVideoEvents()))
            {
                SeenEvent seen = SeenEvent.Decode(e);
                // Booleans, enums and lists are not looked for; a boxed enum does not match int.
                // The left player's id is skipped too, as a builder may use it for the receivers
                // alone.
                var numbers = args.Where(arg => arg is float or string or Vector3 or (int and not TestBattle.LeftID));
                Assert.True(!numbers.Except(seen.Args).Any(), $"{builder.Name} lost a value: {seen}");
                written.Add(e.event_type);
            }
            output.ClearBattleEvent();
        }

        var declared = Enum.GetValues<BattleEventType>()
            .Cast<int>()
            .Concat(Enum.GetValues<BattleStateType>().Cast<int>())
            .ToList();
        Assert.Equal([408, 468, 469, 505, 534], declared.Except(written));
        Assert.Empty(
            declared.Concat(Enum.GetValues<eFightEvent>().Cast<int>()).Except(DataBattleMsg.Instance.Rows.Keys)
        );
        Assert.All(DataBattleMsg.Instance.Rows.Values, row => Assert.Equal(row.ArgCount, row.ArgsType.Length));

        // Makes an argument from the parameter's type and place, so that a lost value can be told
        // apart: position 2 gives 42 for an int and 2.5 for a float.
        object Sample(ParameterInfo parameter) =>
            parameter.ParameterType switch
            {
                var type when type == typeof(Player) => game.Left,
                var type when type == typeof(Actor) => unit,
                var type when type == typeof(Vector3) => new Vector3(1, 0, 2),
                var type when type == typeof(float) => parameter.Position + 0.5f,
                var type when type == typeof(string) => "é|",
                var type when type == typeof(bool) => true,
                var type when type == typeof(int) => parameter.Name is "playerID" or "destPlayerID"
                    ? TestBattle.LeftID
                    : 40 + parameter.Position,
                { IsEnum: true } type => Enum.ToObject(type, 1),
                _ => new List<int> { 7, 8 },
            };
    }

    [Fact]
    public void TipsStayOutOfTheRecordingAndItsDetailsOutOfTheFrame()
    {
        using var game = new TestBattle();
        Actor unit = game.Spawn(game.Left, Roster.Footman);
        BattleSyncSystem output = game.Battle.SyncSystem;
        output.ClearBattleEvent();

        output.ActorDeadEvent(57, unit, 1);
        game.Right.ShowTip(ResouceLackType.LackGold);
        output.SyncSkillCDVideo(unit, 1, 2, 3);
        output.ActorDeadEvent(57, game.Left.GodArea!.GodActor, 1);

        Assert.Equal([402, 434, 402], output.GetBattleVideoEvents().Select(e => e.event_type));
        // 39000000 is 57 as a little-endian int32, followed by one byte and then 1 as an int32.
        // The tip is the middle entry, sent to player 11 alone and absent from the recording
        // above.
        Assert.Equal(
            ["390000000A01000000 10,11", "01 11", "39000000FF01000000 10,11"],
            game.Events.Select(e => $"{Convert.ToHexString(e.Data)} {string.Join(',', e.Receivers)}")
        );
    }

    [Fact]
    public void AChangeOfTheSpeedRateIsSentAsTheNewSpeed()
    {
        using var game = new TestBattle(new TestSheets().Const("ActorMoveSpeed", 2));
        Actor unit = game.Spawn(game.Left, Roster.Footman);

        unit.Attri!.Set(AttriType.moveSpeedRate, 50);

        // A speed of 2 raised by 50 per cent is 3, and the event names moveSpeed, not the rate
        // that was set.
        Assert.Equal([unit.ActorID, (int)AttriType.moveSpeed, 3f], game.Events[^1].Args);
    }
}
