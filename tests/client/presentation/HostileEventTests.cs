using CsCheck;
using Lanes.Tests;
using MsgDef;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

/// <summary>Frames that read well but tell nonsense, as a faulty or hostile server sends them.</summary>
public sealed class HostileEventTests
{
    [Fact]
    public void Frames_of_nonsense_are_refused_event_by_event_and_the_battle_still_ends()
    {
        using var battle = new BattleScene(fog: true);
        battle.Client.AllowError("").Lua("OpenMaps()");

        HostileEvents
            .Of(type => battle.Root.GetBattleMSGTypesArray(type)!)
            .Array[1, 200]
            .Sample(events => battle.Play(events), seed: HostileEvents.Seed, iter: 1000, threads: 1);
        // Thousands in one frame.
        HostileEvents
            .Of(type => battle.Root.GetBattleMSGTypesArray(type)!)
            .Array[5000]
            .Sample(events => battle.Play(events), seed: HostileEvents.Seed, iter: 2, threads: 1);

        Assert.All(battle.Client.Errors, error => Assert.Contains(HostileEvents.Refusals, error.Contains));
        battle.Heard();
        battle.Play(battle.Birth(900, Us, 0), battle.Event(BattleEnd, 1, 0));
        // A unit that the nonsense left on the move still takes its icon from strip to strip as it crosses them.
        Assert.Equal(
            ["900 100010 10 (0 0 0) 10 unit 401", "1 0 419"],
            battle.Heard().Where(line => !line.StartsWith("icon ", StringComparison.Ordinal))
        );
        Assert.Equal(0, battle[900].Transform.Position.X, 0.001f);
    }

    [Fact]
    public void An_event_whose_downloaded_layout_is_short_of_what_the_client_reads_is_refused()
    {
        // A birth laid out without its place: the place would be the king's, left in the decoder by the event before.
        string sheet = File.ReadAllText(Checkout.PathOf("content/sheets/fight_msg_cfg.csv"))
            .Replace("401,5,3|3|1|8|1,CreateActor", "401,3,3|3|1,CreateActor", StringComparison.Ordinal);
        using var battle = new BattleScene(content: Presentation.With("sheets/fight_msg_cfg.csv", sheet));
        battle.Client.AllowError("eventType: 401").AllowError("Sync error").AllowError("PreSync");

        battle.Play(
            battle.Event(InitKingEvent, 2, Footman, 2, new System.Numerics.Vector3(45, 0, 0)),
            battle.Event(CreateActor, 5, Footman, Us)
        );

        Assert.Null(battle.Root.GetUnitRole(5));
        Assert.Contains(battle.Client.Errors, error => error.Contains("eventType: 401", StringComparison.Ordinal));
        Assert.NotNull(battle.Root.GetUnitRole(2));
    }
}
