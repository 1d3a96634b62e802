/*
 * Flies projectiles through the battle and, beside it, through a small model of the flight rules,
 * failing at the first frame where the two differ. The homing test draws two units, an arrow and a
 * script of disturbances for Fly, which applies one disturbance, steps the battle, advances
 * WrittenFlight by the same frame and compares position, hit points and event counts. Further
 * tests cover the range clock of straight shots, the edge of the arrival distance and the duration
 * of a lob. Flights share one battle, so events are counted as differences and the units are
 * cleared away before the next flight.
 */
using static BattleManager.BattleEventType;
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// A projectile's flight written out again from its rules, and held frame by frame against the battle's own over
/// seeded random flights: where it is, when it hits, what the hit does and what the clients are told.
/// </summary>
public sealed class FlightDifferentialTests : FieldTest
{
    /// <summary>
    /// Seconds by which the written rules advance per battle step. It has to equal the battle's own
    /// step, or positions drift apart from the first frame.
    /// </summary>
    private const float FrameTime = 0.1f;
    /// <summary>
    /// Compared with a squared distance, so the arrival distance itself is about 0.0316.
    /// </summary>
    private const float ArrivalSquared = 0.001f;

    /// <summary>The rules' step towards a point: never past it, and exactly onto it on the last step.</summary>
    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float l = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // A step as long as the gap or longer returns the target itself, so no rounding is left
        // over on the last step. Returning here also keeps a zero length out of the division
        // below.
        if (l <= maxDistanceDelta || l == 0)
            return target;
        // The order of these operations matters: dividing first and multiplying afterwards rounds
        // differently from scaling by a ratio, and the results are compared with the battle's
        // positions by equality.
        float f = 1 / l;
        return new Vector3(
            current.X + f * d.X * maxDistanceDelta,
            current.Y + f * d.Y * maxDistanceDelta,
            current.Z + f * d.Z * maxDistanceDelta
        );
    }

    private static float DistanceSquared(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X,
            y = a.Y - b.Y,
            z = a.Z - b.Z;
        return x * x + y * y + z * z;
    }

    /// <summary>One flight as the rules tell it, fed the target's state before each frame.</summary>
    private sealed class WrittenFlight(Vector3 launchPoint, float speed, float impactY)
    {
        public Vector3 Position { get; private set; } = launchPoint;

        // Before the first frame in which the target is followed, the aim is the origin.
        private Vector3 _aim = Vector3.Zero;

        public bool Flying { get; private set; } = true;

        /// <summary>Whether it arrived short of the aim, within the arrival distance.</summary>
        public bool ArrivedShort { get; private set; }

        /// <returns>Whether the projectile arrives in this frame.</returns>
        public bool Frame(Vector3 targetPosition, bool followed)
        {
            if (!Flying)
                return false;
            // When the target is no longer followed the aim keeps its last value, so the
            // projectile flies on to where the target was last seen.
            if (followed)
                _aim = targetPosition + impactY * Vector3.Up;
            Position = MoveTowards(Position, _aim, speed * FrameTime);
            // The move comes before the check, so a projectile can arrive in the frame that brings
            // it near. A squared distance of exactly the limit counts as arrival.
            if (DistanceSquared(Position, _aim) > ArrivalSquared)
                return false;
            Flying = false;
            // MoveTowards lands on the aim itself when the step reaches it, so a remaining
            // difference means that the step fell short but ended within the arrival distance.
            ArrivedShort = Position != _aim;
            return true;
        }
    }

    /// <summary>
    /// What happens to the target or the launcher just before a frame is stepped. Pick sets how
    /// often each comes up, and Fly ignores one whose condition does not hold.
    /// </summary>
    private enum Twist
    {
        None,
        Wander,
        JustOutOfReach,
        JustInReach,
        Die,
        LeaveTheLine,
        LauncherDies,
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    public void AFlightFollowsItsTargetAsTheRulesWriteIt(int seed, int flights)
    {
        var random = new Random(seed);
        // At 0.1 seconds a frame these speeds give steps from 0.15 to 4 units, so there are both
        // long approaches and flights that are over almost at once.
        DataProjectile[] arrows =
        [
            .. new[] { 1.5f, 3, 10, 17.3f, 40 }.Select(speed => Projectile(r => r.Speed = speed)),
        ];
        // Radii are in hundredths: 120 becomes an aim 1.2 above the target's position once divided
        // by 100 for Fly.
        DataBuilding[] targets = [.. new[] { 0f, 50, 120 }.Select(radius => Building(r => Still(r, radius)))];
        DataBuilding[] launchers =
        [
            .. Enumerable
                .Range(0, 6)
                .Select(_ =>
                    Building(r =>
                    {
                        Still(r, 50);
                        (r.LaunchX, r.LaunchY, r.LaunchZ) = (
                            random.Next(-10, 11) / 10f,
                            random.Next(0, 21) / 10f,
                            random.Next(-10, 11) / 10f
                        );
                    })
                ),
        ];
        int arrivedShort = 0;
        for (int flight = 0; flight < flights; flight++)
        {
            DataProjectile arrow = arrows[random.Next(arrows.Length)];
            DataBuilding targetRow = targets[random.Next(targets.Length)];
            Actor launcher = Unit(
                Left,
                random.Next(2, Map.Width - 2),
                random.Next(1, Map.Height - 1),
                launchers[random.Next(launchers.Length)]
            );
            Actor target = Unit(Right, random.Next(2, Map.Width - 2), random.Next(1, Map.Height - 1), targetRow);
            // Half of the launchers are turned towards the target, so the launch offset is tested
            // under different rotations.
            if (random.Next(2) == 0)
                launcher.Transform.LookAt(target.Transform);
            // One twist per possible frame, drawn before the flight starts. The length is also the
            // limit on a flight: Fly fails if 1000 frames pass without an arrival.
            Twist[] twists = [.. Enumerable.Range(0, 1000).Select(_ => Pick(random))];
            if (Fly(flight, launcher, target, arrow, targetRow.CollisionRadius / 100, twists, random))
                arrivedShort++;
            // Clears the lane for the next flight.
            foreach (Actor unit in new[] { launcher, target }.Where(unit => !unit.Dead))
                Hit(launcher, unit, 100_000);
            // A deadly hit does not take a unit off the update list at once, so the battle is
            // stepped until both are gone.
            StepUntil(() => IndexOnTheUpdateList(launcher) < 0 && IndexOnTheUpdateList(target) < 0);
        }
        // Of 300 flights at least 15 must end short of the aim, otherwise the arrival distance was
        // hardly tested.
        Assert.InRange(arrivedShort, flights / 20, flights);
    }

    /// <summary>
    /// Finds the actor by identity and gives -1 when it is not listed, which callers read as having
    /// left the battle.
    /// </summary>
    private int IndexOnTheUpdateList(Actor actor)
    {
        for (int i = 0; i < Battle.UpdateActorList.Count; i++)
            if (ReferenceEquals(Battle.UpdateActorList[i], actor))
                return i;
        return -1;
    }

    private static void Still(DataBuilding row, float radius) =>
        (row.BornTime, row.CollisionRadius) = (int.MaxValue, radius);

    /// <summary>
    /// A straight shot is ended by its clock and not by reaching a point: it lives for range
    /// divided by speed, and until then moves along the launcher's heading.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AStraightFlightRunsOutAsTheRulesWriteIt(int seed)
    {
        var random = new Random(seed);
        DataBuilding still = Building(r => Still(r, 50));
        for (int flight = 0; flight < 60; flight++)
        {
            float speed = random.Next(5, 400) / 10f;
            // A range of 0 is included: the clock starts at 0 and the shot must end in its first
            // frame.
            int fireRange = random.Next(0, 40);
            DataProjectile lance = Projectile(r =>
                (r.BulletType, r.Speed, r.FireRange, r.HasNormalAtk) = (
                    (int)eBulletType.Straight,
                    speed,
                    fireRange,
                    false
                )
            );
            Actor launcher = Unit(Left, random.Next(2, Map.Width - 2), random.Next(1, Map.Height - 1), still);
            float angle = random.Next(0, 628) / 100f;
            // The cosine and sine of one angle give a heading of length 1 on the ground, so
            // multiplying by the range puts the end point at that distance.
            launcher.Transform.Heading = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));

            Vector3 start = launcher.Position;
            Vector3 end = start + launcher.Transform.Heading * fireRange;
            // A range of 10 at speed 5 gives 2 seconds. The clock is run down by repeated
            // subtraction instead of a frame count, because the rounding of those subtractions can
            // decide which frame is the last.
            float left = fireRange / speed;
            Vector3 written = start;
            int ended = Events(BulletDead);
            ProjectileComponent projectile = Lane.AddBullet(launcher.Position, launcher, lance.Id);
            // The launcher stands in as its own target, since the course comes from its heading.
            projectile.InitProjectile(launcher, launcher);
            Assert.True(start == projectile.Owner.Position);
            for (int frame = 0; ; frame++)
            {
                Step();
                left -= FrameTime;
                string at = $"flight {flight}, frame {frame}";
                // The clock is checked before the move, so in the last frame the end is checked
                // and the position is not.
                if (left <= 0)
                {
                    Assert.True(ended + 1 == Events(BulletDead), at);
                    break;
                }
                written = MoveTowards(written, end, speed * FrameTime);
                Assert.True(written == projectile.Owner.Position, at);
                Assert.True(ended == Events(BulletDead), at);
            }
            Hit(launcher, launcher, 100_000);
            StepUntil(() => IndexOnTheUpdateList(launcher) < 0);
        }
    }

    [Fact]
    public void AProjectileArrivesAtTheArrivalDistanceAndNotAHairBeyond()
    {
        // The widest gap whose square, in single precision, is still within the arrival distance.
        float gap = 0.0316f;
        // Climbs one representable number at a time until the next one's square would pass the
        // limit, which leaves the largest gap that still arrives.
        while (MathF.BitIncrement(gap) * MathF.BitIncrement(gap) <= ArrivalSquared)
            gap = MathF.BitIncrement(gap);
        Assert.True(gap * gap <= ArrivalSquared);

        DataProjectile hovering = Projectile(r => r.Speed = 0);
        DataBuilding still = Building(r => Still(r, 0));
        // The largest gap arrives, the very next number does not, and the negative gap shows that
        // the direction plays no part. With speed 0 and radius 0 neither movement nor aim height
        // changes the distance.
        foreach (var (offset, arrives) in new[] { (gap, true), (MathF.BitIncrement(gap), false), (-gap, true) })
        {
            // At the origin, so that the gap is exactly the difference of the two positions.
            Actor launcher = Unit(Left, 10, 5, still);
            launcher.Transform.Position = Vector3.Zero;
            Actor target = Unit(Right, 12, 5, still);
            target.Transform.Position = new Vector3(offset, 0, 0);
            int ended = Events(BulletDead);
            ProjectileComponent projectile = Lane.AddBullet(launcher.Position, launcher, hovering.Id);
            projectile.InitProjectile(launcher, target);
            Step(3);

            // Three steps have passed, so this also shows that an arrival ends the projectile and
            // hits the target once, not again in later frames.
            Assert.Equal((ended + (arrives ? 1 : 0), arrives ? Hp - Attack : Hp), (Events(BulletDead), HpOf(target)));
            foreach (Actor unit in new[] { launcher, target })
                Hit(unit, unit, 100_000);
            StepUntil(() => IndexOnTheUpdateList(launcher) < 0 && IndexOnTheUpdateList(target) < 0);
            // The hovering projectile has not ended even though both its launcher and its target
            // have now gone.
            if (!arrives)
                Assert.Equal(ended, Events(BulletDead));
        }
    }

    // A lob's time is its two straight legs to the top of the arc: 2 × √(height² + (distance / 2)²) / speed.
    [Theory]
    [InlineData(6f, 8f, 12f, 2f, 13f)]
    [InlineData(6f, 8f, 0f, 2f, 5f)]
    [InlineData(0f, 0f, 3f, 0.5f, 12f)]
    [InlineData(-6f, -8f, 12f, 13f, 2f)]
    public void ALobTakesTheTimeOfItsTwoLegs(float x, float z, float height, float speed, float seconds)
    {
        var lob = new ParabolaMovement();
        // For the first row the ground distance is √(6² + 8²) = 10, half of it 5, a leg √(12² +
        // 5²) = 13, and 2 × 13 / 2 = 13 seconds. Starting away from the origin makes sure the
        // difference of the points is used, not the end point alone.
        lob.Set(new MovementArg(new Vector3(1, 0, 1), new Vector3(1 + x, 0, 1 + z), speed), height);
        Assert.Equal(seconds, lob.AllTime);
    }

    /// <summary>
    /// Arms are tried from the top, so each takes the numbers from the previous limit up to its
    /// own: 85 gives JustOutOfReach, and 99 alone gives LauncherDies.
    /// </summary>
    private static Twist Pick(Random random) =>
        random.Next(100) switch
        {
            < 70 => Twist.None,
            < 82 => Twist.Wander,
            < 88 => Twist.JustOutOfReach,
            < 94 => Twist.JustInReach,
            < 97 => Twist.Die,
            < 99 => Twist.LeaveTheLine,
            _ => Twist.LauncherDies,
        };

    /// <returns>Whether the flight ended short of its aim.</returns>
    private bool Fly(
        int flight,
        Actor launcher,
        Actor target,
        DataProjectile arrow,
        float impactY,
        Twist[] twists,
        Random random
    )
    {
        float speed = arrow.Speed;
        DataBuilding launcherRow = BuildingConfig.Instance.Require(launcher.DataID);
        // The sideways and forward offsets turn with the launcher and are moved to its place,
        // while the height is taken from the row unchanged. The second component of the result is
        // the world Z.
        Vector2 ground = launcher.Transform.LocalToWorld.TransformVector2Ds(
            new Vector2(launcherRow.LaunchX, launcherRow.LaunchZ)
        );
        var launchPoint = new Vector3(ground.X, launcherRow.LaunchY, ground.Y);
        var written = new WrittenFlight(launchPoint, speed, impactY);
        int created = Events(CreateBullet);
        int ended = Events(BulletDead);

        ProjectileComponent projectile = Lane.AddBullet(launcher.Position, launcher, arrow.Id);
        projectile.InitProjectile(launcher, target);
        string where = $"flight {flight}";
        Assert.True(launchPoint == projectile.Owner.Position, where);
        Assert.Equal(created + 1, Events(CreateBullet));

        bool followed = true;
        float hpBefore = HpOf(target);
        for (int frame = 0; written.Flying; frame++)
        {
            Assert.True(frame < twists.Length, $"{where} never arrives");
            Twist twist = twists[frame];
            // No frame has set the aim yet, so leaving now would send the projectile towards the
            // origin.
            if (frame == 0 && twist == Twist.LeaveTheLine)
                twist = Twist.None;
            switch (twist)
            {
                case Twist.Wander when !target.Dead:
                    Vector3 to =
                        target.Position + new Vector3(random.Next(-30, 31) / 10f, 0, random.Next(-30, 31) / 10f);
                    // Keeps the wandering target at least 1 unit inside the map's edges.
                    target.Transform.Position = new Vector3(
                        Math.Clamp(to.X, Map.DownLeft.X + 1, Map.UpRight.X - 1),
                        0,
                        Math.Clamp(to.Z, Map.DownLeft.Z + 1, Map.UpRight.Z - 1)
                    );
                    break;
                case Twist.JustOutOfReach or Twist.JustInReach when !target.Dead && followed:
                    // Puts the aim one step and a hair from the projectile, either side of the arrival distance.
                    Vector3 from = written.Position;
                    Vector3 away = new Vector3(1, 0, 2) * (1 / MathF.Sqrt(5));
                    // The squares are 0.00099856 and 0.00100489, one on either side of 0.001.
                    float hair = twist == Twist.JustInReach ? 0.0316f : 0.0317f;
                    // At speed 10 the aim is put 1.0316 or 1.0317 away; a step of 1 leaves the
                    // hair, which either ends the flight short or costs another frame.
                    Vector3 aim = from + away * (speed * FrameTime + hair);
                    // The aim is raised by the impact height when the target is followed, so that
                    // height is taken off here.
                    target.Transform.Position = aim - impactY * Vector3.Up;
                    break;
                // One death at a time, so that no two actors leave the update list in one frame.
                case Twist.Die when HpOf(target) > 0 && HpOf(launcher) > 0:
                    Hit(launcher, target, 100_000);
                    break;
                case Twist.LeaveTheLine when followed:
                    target.MyBattleLine = Battle.GetGodArea(Left, Lane.MapType)!;
                    break;
                case Twist.LauncherDies when HpOf(target) > 0 && HpOf(launcher) > 0:
                    Hit(target, launcher, 100_000);
                    break;
            }
            // The battle steps its actors by index while the list changes under it: when the actor just before the
            // projectile leaves the list in its own step, the projectile moves into its place and misses the frame.
            int projectileIndex = IndexOnTheUpdateList(projectile.Owner);
            // Needs the projectile to be on the list with at least one actor ahead of it.
            Actor justBefore = Battle.UpdateActorList[projectileIndex - 1];
            // Taken before the step, because the written flight is fed the place where the target
            // stood when the frame began.
            Vector3 aimedAt = target.Position;
            hpBefore = HpOf(target);
            Step();
            followed = target.MyBattleLine == launcher.MyBattleLine;
            bool skipped = IndexOnTheUpdateList(justBefore) < 0;
            // In a skipped frame the written flight is not advanced either, so both stand still
            // together.
            bool arrives = !skipped && written.Frame(aimedAt, followed);
            string at = $"{where}, frame {frame} ({twist})";
            if (arrives)
            {
                Assert.Equal(ended + 1, Events(BulletDead));
                Assert.True(projectile.Owner.Dead || !Battle.UpdateActorList.Contains(projectile.Owner), at);
                // A deadly blow only starts the death: until the unit is dead the hit still lands.
                float loss = target.Dead ? 0 : Attack;
                Assert.True(loss == hpBefore - HpOf(target), $"{at}: lost {hpBefore - HpOf(target)}, not {loss}");
            }
            else
            {
                Assert.True(
                    written.Position == projectile.Owner.Position,
                    $"{at}: {projectile.Owner.Position.X:R},{projectile.Owner.Position.Y:R},"
                        + $"{projectile.Owner.Position.Z:R} where the rules put "
                        + $"{written.Position.X:R},{written.Position.Y:R},{written.Position.Z:R}"
                );
                Assert.Equal(ended, Events(BulletDead));
                Assert.True(hpBefore == HpOf(target), at);
            }
        }
        // Two more steps show that the end is not reported a second time.
        Step(2);
        Assert.Equal(ended + 1, Events(BulletDead));
        // Brings a target that left the line back to the lane before the caller clears it away.
        if (!followed)
            target.MyBattleLine = Lane;
        return written.ArrivedShort;
    }
}
