using static BattleManager.BattleEventType;
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// The buffs that set a unit down somewhere, written out again from their rules and held against the battle's own
/// over seeded random places, offsets and pull times: where the unit lands, bit for bit, in which frame, and what the
/// players are told about it, in order.
/// </summary>
public sealed class PlacementDifferentialTests : StagedBattle
{
    private const float StepTime = 0.1f;

    private static readonly BattleEventType[] PlacementEvents = [StopSyncPosToClient, ForceChgPos, NetTargetInfo];

    /// <summary>The tick at which a buff clock that adds a step per tick first passes a duration.</summary>
    private static int EndingTick(float duration)
    {
        float elapsed = 0;
        int tick = 0;
        while (!(elapsed > duration))
        {
            elapsed += StepTime;
            tick++;
        }
        return tick;
    }

    /// <summary>Anywhere from well off the lane on one side to well off it on the other, on the ground or above it.</summary>
    private static Vector3 Anywhere(Random random) =>
        new(
            random.Next(-400, 1200) / 10f,
            random.Next(3) == 0 ? random.Next(1, 30) / 10f : 0,
            random.Next(-300, 400) / 10f
        );

    /// <summary>Somewhere on the lane, off its ends, where no unit is handed to another line.</summary>
    private Vector3 OnTheLane(Random random)
    {
        Vector3 low = Lane.LineMap.DownLeft,
            high = Lane.LineMap.UpRight;
        float across = random.Next(1, 100) / 100f,
            along = random.Next(25, 75) / 100f;
        return new(low.X + (high.X - low.X) * along, 0, low.Z + (high.Z - low.Z) * across);
    }

    private List<SeenEvent> Told() => Game.Events.FindAll(e => PlacementEvents.Contains(e.Type));

    private static string Of(SeenEvent e) =>
        e.Type switch
        {
            ForceChgPos => $"{e.Type} {e[0]} {Bits(e.Position(1))}",
            NetTargetInfo => $"{e.Type} {e[0]} {e[1]} {Bits(e.Position(2))}",
            _ => $"{e.Type} {e[0]} {e[1]}",
        };

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Y):X8},"
        + $"{BitConverter.SingleToInt32Bits(v.Z):X8}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AUnitPutBesideItsCasterLandsWhereTheRulesPutIt(int seed)
    {
        var random = new Random(seed);
        float[] offsets = [0, 1, -1, 0.35f, -2.5f, 60, -60];
        for (int trial = 0; trial < 60; trial++)
        {
            float d = random.Next(4) == 0 ? random.Next(-500, 500) / 7f : offsets[random.Next(offsets.Length)];
            Foe.Transform.Position = Anywhere(random);
            Game.Events.Clear();

            Vector3 caster = Foe.Position;
            var landing = new Vector3(caster.X + d, caster.Y + 0, caster.Z + d);
            Apply(Kind.ChangeActorPosBuff, new() { DamageValue = d }, by: Foe);

            string trialName = $"trial {trial}: caster {caster}, offset {d:R}";
            Assert.True(Bits(landing) == Bits(Me.Position), trialName);
            Assert.Equal([$"{ForceChgPos} {Me.ActorID} {Bits(landing with { Y = 0 })}"], Told().Select(Of).ToList());
            // Wherever it was put, the lane goes on without it coming to harm or walking back.
            Step(3);
            Assert.True(Bits(landing) == Bits(Me.Position), trialName);
            Assert.Equal(1000, Me.Stats.CurHp);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AJumpAfterARangedHitLandsBesideTheShooter(int seed)
    {
        var random = new Random(seed);
        Actor shooter = Spawn(Right, 9, id: Shooter);
        float jumpDelay = 0.5f;
        Apply(
            Kind.TeleportAfterHurtBuff,
            new()
            {
                JumpDelay = jumpDelay,
                ResetTime = 0,
                AddSkillID = Marker,
            },
            seconds: 1000
        );
        for (int trial = 0; trial < 30; trial++)
        {
            Me.Stats.SetHp(1000);
            Game.Events.Clear();
            Vector3 from = Me.Position;
            Hit(shooter, Me);
            // The shooter may go on moving until the jump is due: the landing is beside where it then stands.
            shooter.Transform.Position = OnTheLane(random) with
            {
                Y = random.Next(3) / 2f,
            };
            Vector3 target = shooter.Position;
            var landing = new Vector3(target.X - 1, target.Y, target.Z - 1);

            string trialName = $"trial {trial}: shooter {target}";
            int frames = 0;
            while (Me.Position == from && frames < 20)
            {
                Step();
                frames++;
            }
            Assert.True(Bits(landing) == Bits(Me.Position), trialName);
            Assert.Equal(
                [
                    $"{StopSyncPosToClient} {Me.ActorID} 1",
                    $"{StopSyncPosToClient} {Me.ActorID} 0",
                    $"{ForceChgPos} {Me.ActorID} {Bits(landing with { Y = 0 })}",
                ],
                Told().Select(Of).ToList()
            );
            Step(3);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ANetHoldsForItsPullTimeAndSetsTheCatchDownOnTheThrower(int seed)
    {
        var random = new Random(seed);
        float[] hookTimes = [0, 1, 50, 99, 100, 101, 150, 199, 200, 333, 500, 1000, 1234, 2500];
        for (int trial = 0; trial < 24; trial++)
        {
            float hookTime = random.Next(3) == 0 ? random.Next(0, 3000) : hookTimes[random.Next(hookTimes.Length)];
            FightConstConfig.Instance.Require("HookTime").Value = [hookTime];
            Me.Transform.Position = OnTheLane(random);
            Foe.Transform.Position = OnTheLane(random);
            Game.Events.Clear();

            float pull = Math.Max(hookTime / 1000, 0.1f);
            int released = EndingTick(pull);
            int setDown = EndingTick(pull + 0 + 0.1f);
            Vector3 caught = Foe.Position;
            Apply(Kind.NetSelfBuff, new(), seconds: 60);
            Apply(Kind.NetEnemyBuff, new(), Foe, Me, seconds: 60);
            string trialName = $"trial {trial}: hook time {hookTime:R}";
            Assert.Equal(
                [
                    $"{StopSyncPosToClient} {Foe.ActorID} 1",
                    $"{StopSyncPosToClient} {Me.ActorID} 1",
                    $"{NetTargetInfo} {Me.ActorID} {Foe.ActorID} {Bits(caught)}",
                ],
                Told().Select(Of).ToList()
            );
            Game.Events.Clear();

            Vector3 thrower = Me.Position;
            for (int tick = 1; tick <= setDown; tick++)
            {
                // The thrower is moved by hand while it holds the net: the catch lands where it then stands.
                if (tick == setDown)
                    Me.Transform.Position = thrower = OnTheLane(random);
                Step();
                string at = $"{trialName}, tick {tick} of {released}/{setDown}";
                Assert.True(Foe.Stats.IsInvincible() == tick < released, at);
                Assert.True(Me.Stats.IsInvincible() == tick < released, at);
                Assert.True((tick < setDown ? caught : thrower) == Foe.Position, at);
            }
            Assert.Equal(
                [
                    $"{StopSyncPosToClient} {Me.ActorID} 0",
                    $"{StopSyncPosToClient} {Foe.ActorID} 0",
                    $"{ForceChgPos} {Foe.ActorID} {Bits(thrower)}",
                ],
                Told().Select(Of).ToList()
            );
            Step(2);
        }
    }
}
