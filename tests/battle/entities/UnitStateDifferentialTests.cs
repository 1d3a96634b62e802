/*
 * Play builds a fight from the trial number alone, runs it for a fixed number of frames and writes
 * down what it sees as text. The test calls it twice per trial, the second time with
 * UnitStateReference installed on every unit, and compares the two traces line by line. Lay
 * supplies the outside changes between frames. Both runs must draw the same random numbers in the
 * same order, so no draw may depend on the reference flag.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded small fights of random units, played twice: once with the units' own state machines and once with a plain
/// second reading of their rules, while both are stunned, stopped, held up, knocked idle, killed, revived and sent
/// skill swings at the same random frames. Every unit's state, position, target, cooldown and hit points, and every
/// event, must agree frame by frame.
/// </summary>
public sealed class UnitStateDifferentialTests
{
    /// <summary>
    /// First of 32 IDs that are reserved both as building rows and as skill rows. A fight uses at
    /// most eight of the buildings and five of the skills.
    /// </summary>
    private const int FirstRow = 9_100_000;
    private const int Frames = 240;

    [Fact]
    public void RandomFightsAgreeFrameForFrameWithTheReading()
    {
        for (int trial = 0; trial < 60; trial++)
        {
            List<string> ours = Play(trial, reference: false);
            List<string> theirs = Play(trial, reference: true);
            // Lines are compared before the lengths, so that a failure shows the first difference
            // and up to twelve lines that led to it.
            for (int line = 0; line < Math.Min(ours.Count, theirs.Count); line++)
                Assert.True(
                    ours[line] == theirs[line],
                    $"trial {trial}, first difference:\n ours:    {ours[line]}\n reading: {theirs[line]}\n"
                        + $" before: {string.Join("\n  ", ours.Skip(Math.Max(0, line - 12)).Take(12))}"
                );
            // Catches a trace that merely stops early, which the loop over the shorter length lets
            // through.
            Assert.Equal(theirs.Count, ours.Count);
        }
    }

    /// <summary>A trace of the fight: one line per unit and frame, and one per event.</summary>
    private static List<string> Play(int trial, bool reference)
    {
        // Drives only the set-up and the outside changes; the battle gets a seed of its own below.
        // Both follow from the trial number, so the two runs start alike.
        var random = new Random(4103 + trial);
        var sheets = new TestSheets()
            .Const("InitialDodge", 0)
            .Const("InitialCrit", 0)
            .Const("ActorMoveSpeed", 4)
            .Set(Config.PATH.ATTACK_TYPE_CONFIG, (int)eAttackType.Spell, new { LightArmor = 100 });
        for (int id = FirstRow; id < FirstRow + 32; id++)
        {
            sheets.Set(Config.PATH.BUILDING_CONFIG, id, new { });
            sheets.Set(Config.PATH.SKILL_CONFIG, id, new { });
        }
        using var game = new TestBattle(sheets, seed: trial + 1).Ready();
        // Drops the events of the game's own set-up. Those of the spawns below stay and are
        // written with frame 0.
        game.Events.Clear();

        eSwingAni[] swings =
        [
            eSwingAni.Attack,
            eSwingAni.Skill,
            eSwingAni.AttackSp,
            eSwingAni.MagicBall,
            eSwingAni.LoopSkill,
        ];
        // Gives the first five skill rows one swing each; Lay picks among exactly these rows when
        // it sends a cast.
        for (int i = 0; i < swings.Length; i++)
            SkillConfig.Instance.Require(FirstRow + i).SwingAni = swings[i];

        List<Actor> units = [];
        // Three to eight rows, even ones for the left and odd ones for the right, so both sides
        // always have units.
        int rows = random.Next(3, 9);
        for (int r = 0; r < rows; r++)
        {
            DataBuilding row = BuildingConfig.Instance.Require(FirstRow + r);
            row.HP = [random.Next(2, 12) * 100];
            row.Dmg = [random.Next(1, 4) * 80];
            (row.DmgType, row.DefType, row.WeaponType) = (
                (int)eAttackType.Spell,
                (int)eDefType.Light,
                (int)eWeaponType.Melee
            );
            row.AtkCool = new[] { 0.5f, 1f, 1.5f }[random.Next(3)];
            row.DmgPt = new[] { 2f, 5f, 10f }[random.Next(3)];
            row.AtkRange = new[] { 100, 150, 300, 600 }[random.Next(4)];
            row.CollisionRadius = new[] { 30, 50, 80 }[random.Next(3)];
            // Zero is listed twice here and in the next line, which doubles its chance: two in
            // five for no born delay.
            row.BornTime = new[] { 0, 0, 100, 300, 500 }[random.Next(5)];
            row.DeadDelayTime = new[] { 0, 0, 99, 150, 200, 250, 300, 1000 }[random.Next(8)];
            (row.CastPt, row.CastBsw) = (10, 10);
            Player player = r % 2 == 0 ? game.Left : game.Right;
            int count = random.Next(1, 4);
            for (int n = 0; n < count; n++)
            {
                Map map = game.Lane.LineMap;
                // Left units stand in columns 14 to 23 and right ones in 26 to 35, so the sides
                // start at least three columns apart.
                int column = r % 2 == 0 ? random.Next(14, 24) : random.Next(26, 36);
                Vector3 at = map.GetGridPosition(column, random.Next(0, 10));
                Actor unit = game.Spawn(player, row.ID, at.X, at.Z);
                // Installed straight after the spawn and before any step, so the reference decides
                // from the unit's first update on.
                if (reference)
                    UnitStateReference.Install(unit);
                units.Add(unit);
            }
        }

        List<string> trace = [];
        for (int frame = 0; frame < Frames; frame++)
        {
            // Up to two changes are laid before each step, and the trace names them, so a
            // difference can be read together with what was done just before it.
            for (int lay = random.Next(0, 3); lay > 0; lay--)
                trace.Add($"{frame} laid {Lay(random, units)}");
            game.Step();
            // Dead units are written too, which also compares when they leave their line.
            foreach (Actor unit in units)
            {
                var weapon = unit.Attack!;
                trace.Add(
                    $"{frame} #{unit.ActorID} {unit.CurrentState} dead={unit.Dead} at={unit.Position} "
                        + $"target={weapon.Target?.ActorID} cd={weapon.IsInCD} hp={unit.Attri!.Get(AttriType.curHp)} "
                        + $"onLine={unit.MyBattleLine.GetActors(unit.MyGroup).Contains(unit)}"
                );
            }
            foreach (SeenEvent e in game.Events)
                trace.Add($"{frame} {e.Type} [{string.Join(",", e.Receivers)}] {Convert.ToHexString(e.Data)}");
            // Emptied every frame, so that each event is written once, under the frame in which it
            // was seen.
            game.Events.Clear();
        }
        return trace;
    }

    /// <summary>Lays one random outside change on a random living unit.</summary>
    private static string Lay(Random random, List<Actor> units)
    {
        // All four draws come before the check for a dead unit, so each call uses up the same
        // amount of randomness. If a unit died in only one run, the later changes would otherwise
        // shift as well and hide the real difference.
        int action = random.Next(0, 12);
        Actor unit = units[random.Next(units.Count)];
        Actor other = units[random.Next(units.Count)];
        double extra = random.NextDouble();
        if (unit.Dead)
            return "nothing";
        FiniteStateMachine machine = unit.FSM!;
        AttriComponent attri = unit.Attri!;
        switch (action)
        {
            case 0:
                // Toggles, so a stun lasts until the same action happens to fall on the same unit
                // again. Cases 9 and 10 work alike.
                attri.SetSpecialAttri(eSpecialAttri.stun, !attri.HasSpecialAttri(eSpecialAttri.stun));
                break;
            case 1:
                machine.HandlerMessage(new StopMessage());
                break;
            case 2:
                // Waits from 0.1 to 0.5 in steps of 0.1: an extra of 0.45 gives 1 + 2, so 0.3.
                machine.HandlerMessage(new WaitMessage { WaitTime = 0.1f * (1 + (int)(extra * 5)) });
                break;
            case 3:
                // In about seven of ten cases the unit is refilled first; otherwise the message
                // meets it with the hit points that it has.
                if (extra < 0.7)
                    attri.Set(AttriType.curHp, attri.Get(AttriType.maxHp));
                machine.HandlerMessage(new ReliveMessage());
                break;
            case 4:
                // The larger value is far above the highest HP of 1100 in the rows, while 300 is
                // more than only the weakest have.
                unit.OnActorUnderAttackEvent(
                    new DamageSource(other, 1, eDamageType.Skill, extra < 0.5 ? 5000 : 300, eAttackType.Spell, 0)
                    {
                        A1_baseAtkValue = 0,
                    }
                );
                break;
            case 5:
                machine.SetActiveState<IdleState>(sync: true);
                break;
            case 6:
                machine.HandlerMessage(new CastSkillMessage(unit, FirstRow + (int)(extra * 5)));
                break;
            case 7:
                machine.HandlerMessage(new ReSetAttackStateMessage());
                break;
            case 8:
                // The other unit is drawn from the whole list, so the new target may be dead, on
                // the same side or the unit itself.
                if (extra < 0.5)
                    unit.Attack!.ResetTarget();
                else
                    unit.Attack!.SetTarget(other);
                break;
            case 9:
                attri.SetSpecialAttri(eSpecialAttri.beIgnored, !attri.HasSpecialAttri(eSpecialAttri.beIgnored));
                break;
            case 10:
                attri.SetSpecialAttri(eSpecialAttri.resetTarget, !attri.HasSpecialAttri(eSpecialAttri.resetTarget));
                break;
            case 11:
                // A speed of 0 holds the unit in place until a later draw gives it back the 4 that
                // the constants set.
                attri.Set(AttriType.moveSpeed, extra < 0.5 ? 0 : 4);
                break;
        }
        return $"{action} on #{unit.ActorID} with #{other.ActorID} at {extra:F2}";
    }
}
