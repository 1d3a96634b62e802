namespace Lanes.Battle.Tests;

/// <summary>
/// The trigger that gives a skill on a distance or hit-point test, and the change of side, written out again from their
/// rules alone and held against the battle's own over seeded random rows, places, hit points, unit types and overlapping
/// applications: the frame at which the skill is given; every frame's side, enemy side and player of the converted
/// unit, both sides' lists of the lane and what the players are told, in order.
/// </summary>
public sealed class TriggerAndSideReferenceTests : StagedBattle
{
    private const float StepTime = 0.1f;

    /// <summary>
    /// The ticks at which an element that starts at once, re-applies every <paramref name="interval"/> and lasts
    /// <paramref name="duration"/> is applied; tick 0 is its execution.
    /// </summary>
    private static List<int> Applications(float interval, float duration, int ticks)
    {
        List<int> applied = [0];
        float perTime = 0,
            totalTime = 0;
        for (int tick = 1; tick <= ticks; tick++)
        {
            perTime += StepTime;
            totalTime += StepTime;
            if (duration != -1 && totalTime > duration)
                break;
            if (interval > 0 && perTime > interval)
            {
                perTime = 0;
                applied.Add(tick);
            }
        }
        return applied;
    }

    private static float Distance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X,
            y = a.Y - b.Y,
            z = a.Z - b.Z;
        return MathF.Sqrt((x * x + y * y) + z * z);
    }

    private static bool Compares(float value, int target, int code) =>
        code switch
        {
            0 => MathF.Abs(value - target) < 0.01f,
            1 => value > target,
            2 => value < target,
            _ => false,
        };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ATriggerGivesItsSkillAtTheApplicationTheRulesGiveItAt(int seed)
    {
        var random = new Random(seed);
        int given = Define(new DataSkill { TargetType = eTargetType.Self, FriendBuffId = [] });
        float[] nudges = [0, 0.005f, -0.005f, 0.02f, -0.02f, 0.5f, -3, 7];
        int shown = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            int kind = random.Next(4) == 0 ? random.Next(3, 5) : random.Next(1, 3);
            int code = random.Next(5) == 0 ? random.Next(3, 6) : random.Next(3);
            int target = kind == 1 ? random.Next(0, 12) : random.Next(-5, 1001);
            float interval = random.Next(5) * 0.1f + (random.Next(2) == 0 ? 0.05f : 0);
            float duration = random.Next(4) == 0 ? -1 : random.Next(1, 25) / 10f;
            int buff = Define(
                eBuffType.TriggerBuff,
                new()
                {
                    TriggerType = kind,
                    TriggerCompare = code,
                    TriggerValue = target,
                    AddSkillID = given,
                    IntervalTime = [interval],
                },
                seconds: duration
            );

            const int Ticks = 30;
            var applications = Applications(interval, duration, Ticks);
            int? expected = null,
                seen = null;
            for (int tick = 0; tick <= Ticks; tick++)
            {
                // The caster and the owner are moved and hurt at random before each frame.
                Foe.Transform.Position = new(
                    random.Next(-60, 61) / 10f + 3,
                    random.Next(3) == 0 ? random.Next(0, 20) / 10f : 0,
                    random.Next(-30, 31) / 10f
                );
                if (kind == 1 && random.Next(3) == 0)
                    Foe.Transform.Position = new(
                        Me.Position.X + target + nudges[random.Next(nudges.Length)],
                        0,
                        Me.Position.Z
                    );
                Me.Stats.SetHp(
                    random.Next(2) == 0
                        ? target + nudges[random.Next(nudges.Length)]
                        : random.Next(1, 1001) + random.Next(100) / 100f
                );

                float value =
                    kind == 1 ? Distance(Foe.Position, Me.Position)
                    : kind == 2 ? Me.Stats.CurHp
                    : float.NaN;
                if (tick == 0)
                    Apply(buff, Me, Foe);
                else
                    Step();
                if (expected is null && applications.Contains(tick) && kind is 1 or 2 && Compares(value, target, code))
                    expected = tick;
                if (seen is null && Holds(Me, given))
                    seen = tick;
            }

            string trialName =
                $"seed {seed} trial {trial}: type {kind} compare {code} value {target} every {interval:R} for {duration:R}";
            Assert.True(expected == seen, $"{trialName}: given at {seen}, the rules give it at {expected}");
            shown += expected is null ? 0 : 1;
            Me.Skills!.RemoveSkill(given);
            Me.Buffs!.DeleteBuffByType(eBuffType.TriggerBuff);
        }
        Assert.InRange(shown, 5, 35);
    }

    /// <summary>One change of side as the rules keep it: what it remembered, whether it took.</summary>
    private sealed record Change(int Buff, GroupDef Group, GroupDef Enemy, Player? Player);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AChangeOfSideLastsAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        float[] unitTypes = [0, 0, 4, 4, 1, 2, 3, 6, 7, 4.6f, -0.5f, 5];
        for (int trial = 0; trial < 12; trial++)
        {
            var unit = Spawn(random.Next(2) == 0 ? Left : Right, random.Next(-2, 3), random.Next(-1, 2) * 0.5f);
            float unitType = unitTypes[random.Next(unitTypes.Length)];
            unit.Stats.Set(AttriType.unitType, unitType);
            Step();
            Game.Events.Clear();

            // Its own order of sides, as the rules move it: out of a side's list and onto the end of the other's.
            List<Actor> left = [.. Lane.GetActors(Left)],
                right = [.. Lane.GetActors(Right)];
            var (group, enemy, player) = (unit.MyGroup, unit.EnemyGroup, unit.Player);
            List<string> told = [];
            List<(int Start, int Frames, int Buff)> applications = [];
            for (int count = random.Next(1, 4); count > 0; count--)
                applications.Add(
                    (random.Next(0, 15), random.Next(1, 20), Define(eBuffType.ChangeGroupBuff, new(), seconds: 0))
                );
            Dictionary<int, Change> taken = [];
            // The lane's store of the kind: ticked by index, and an application that ends leaves it at once, so that
            // the one behind it misses that tick.
            List<(int Buff, float Duration, float Elapsed)> store = [];

            void Move(GroupDef from, GroupDef to)
            {
                (from == Left ? left : right).Remove(unit);
                (to == Left ? left : right).Add(unit);
            }

            for (int frame = 0; frame < 40; frame++)
            {
                foreach (var (start, frames, buff) in applications.Where(a => a.Start == frame))
                {
                    BuffConfig.Instance.Require(buff).Duration = [frames / 10f];
                    Apply(buff, unit, unit);
                    store.Add((buff, frames / 10f, 0));
                    var other = enemy == Left ? LeftPlayer : RightPlayer;
                    // One conversion at a time: a second would swap the unit back at once, and the first to end would
                    // then leave it with the enemy for good.
                    if ((int)unitType is 0 or 4 && player is not null && taken.Count == 0)
                    {
                        taken[buff] = new(buff, group, enemy, player);
                        Move(group, enemy);
                        (group, enemy, player) = (enemy, group, other);
                        told.Add($"{unit.ActorID} {(int)group}");
                    }
                }
                Step();
                for (int index = 0; index < store.Count; index++)
                {
                    var (buff, duration, elapsed) = store[index];
                    store[index] = (buff, duration, elapsed += StepTime);
                    if (!(elapsed > duration))
                        continue;
                    store.RemoveAt(index);
                    if (taken.Remove(buff, out var change))
                    {
                        Move(group, change.Group);
                        (group, enemy, player) = (change.Group, change.Enemy, change.Player);
                        told.Add($"{unit.ActorID} {(int)group}");
                    }
                }

                string at = $"seed {seed} trial {trial} unit type {unitType} frame {frame}";
                Assert.True(
                    (unit.MyGroup, unit.EnemyGroup, unit.Player) == (group, enemy, player),
                    $"{at}: on {unit.MyGroup} against {unit.EnemyGroup}, the rules put it on {group}"
                );
                Assert.True(left.SequenceEqual(Lane.GetActors(Left)), $"{at}: the left side's list");
                Assert.True(right.SequenceEqual(Lane.GetActors(Right)), $"{at}: the right side's list");
            }
            Assert.Equal(told, Game.Seen(BattleEventType.ChangeGroup).Select(e => $"{e[0]} {e[1]}"));
            Assert.Same(Lane.GetActorByID(unit.ActorID), unit);
        }
    }
}
