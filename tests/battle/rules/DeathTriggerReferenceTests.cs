namespace Lanes.Battle.Tests;

/// <summary>
/// The death trigger written out again from its rules alone and held against the battle's own over seeded killers of
/// either side, stunned, not creatures or already holding the skill, hitting once or twice in the frame of the death:
/// the casts each unit makes and the skills it keeps.
/// </summary>
public sealed class DeathTriggerReferenceTests : StagedBattle
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnlyTheLastKillerThatTheRulesAllowCastsOncePerTrigger(int seed)
    {
        var random = new Random(seed);
        int curse = Define(eBuffType.DieTriggerBuff, new() { AddSkillID = Marker }, seconds: -1);
        int cast = 0;
        for (int trial = 0; trial < 30; trial++)
        {
            var owner = Spawn(Left, random.Next(-4, 0));
            Actor[] killers = [Spawn(Right, 2), Spawn(Right, 3), Spawn(Left, -5), God(Right)];
            bool holding = random.Next(4) == 0;
            killers[1].Stats.SetSpecialAttri(eSpecialAttri.stun, true);
            if (holding)
                foreach (var killer in killers)
                    killer.Skills!.AddSkill(Marker, null);
            Step();
            int triggers = random.Next(1, 3);
            for (int i = 0; i < triggers; i++)
                Apply(curse, owner, owner);
            var hitters = Enumerable
                .Range(0, random.Next(1, 3))
                .Select(_ => killers[random.Next(killers.Length)])
                .ToList();
            int[] before = [.. killers.Select(Marks)];
            foreach (var hitter in hitters)
                Hit(hitter, owner, extra: 100_000);
            Step(2);

            var last = hitters[^1];
            bool allowed = last.MyGroup != owner.MyGroup && last.ActorType == ActorType.Creature && last != killers[1];
            string name =
                $"seed {seed} trial {trial}: {triggers} triggers, killers {string.Join(",", hitters.Select(h => Array.IndexOf(killers, h)))}, holding {holding}";
            for (int k = 0; k < killers.Length; k++)
            {
                // A killer that holds the skill already is given nothing, so it casts nothing and keeps its own.
                int expected = killers[k] == last && allowed && !holding ? triggers : 0;
                Assert.True(
                    expected == Marks(killers[k]) - before[k],
                    $"{name}: killer {k} cast {Marks(killers[k]) - before[k]}, the rules {expected}"
                );
                Assert.True(holding == Holds(killers[k], Marker), $"{name}: killer {k} holds the skill: {!holding}");
            }
            cast += allowed && !holding ? 1 : 0;
            foreach (var killer in killers)
                killer.Skills!.RemoveSkill(Marker);
            foreach (var killer in killers[..3])
                Kill(killer, Foe == killer ? Me : Foe);
        }
        Assert.InRange(cast, 3, 27);
    }
}
