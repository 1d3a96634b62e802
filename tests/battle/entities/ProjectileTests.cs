/*
 * Projectiles are fired at dummies, and what they do is read from hit points and event counts.
 * Most tests go through Fire, which calls Launch and then Land. Launch puts a launcher at column
 * 10 and sends one projectile at the target, and Land steps until the flight must be over. Land
 * also demands one creation, one end and an update list shorter by one, so a test that uses it can
 * launch only one projectile. Afterwards Losses gives each dummy's lost hit points, in the order
 * in which its column was passed to Enemies.
 */
using static BattleManager.BattleEventType;
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class ProjectileTests : FieldTest
{
    private const int EqualTo = 0;

    [Fact]
    public void ARangedDuelEndsEveryProjectileThatItAnnounces()
    {
        int arrow = Projectile(_ => { }).Id;
        Actor Archer(GroupDef side, int x) =>
            Unit(
                side,
                x,
                5,
                row => (row.WeaponType, row.MissileLeart, row.AtkRange) = ((int)eWeaponType.Remote, arrow, 600)
            );
        // Read before the archers are spawned, so the last assertion can account for every entry
        // added since: one for each living archer and none for a projectile.
        int listedBefore = UpdateListLength;
        Actor[] archers = [Archer(Left, 24), Archer(Right, 32)];

        // The duel stops at the first death. The further 15 steps let arrows still in the air come
        // down, without which fewer ends than creations would be counted.
        StepUntil(() => archers.Any(archer => archer.Dead));
        Step(15);

        Assert.InRange(Events(CreateBullet), 19, 22);
        Assert.Equal(Events(CreateBullet), Events(BulletDead));
        Assert.Equal(listedBefore + archers.Count(archer => !archer.Dead), UpdateListLength);
    }

    [Theory]
    [InlineData(eBulletType.Normal, 3)]
    [InlineData((eBulletType)2, 0)]
    [InlineData(eBulletType.Bounce, 0)]
    [InlineData(eBulletType.Bounce, 3)] // Without a bounce skill.
    public void AProjectileThatCannotBounceEndsOnceAtItsHit(eBulletType kind, int bounces)
    {
        // The second dummy stands one cell behind the target, where a bounce would find it; its
        // loss of 0 shows that there was none.
        Actor[] enemies = Enemies(14, 15);

        Fire(enemies[0], row => (row.BulletType, row.TargCount) = ((int)kind, bounces));

        Assert.Equal([Attack, 0], Losses(enemies));
    }

    [Fact]
    public void AHitAppliesTheSkillsBuffsUpToTheFirstZero()
    {
        int skill = Skill(row => (row.BulletBuffID, row.EnemyBuffId) = (Harm(1), [Harm(20), 0, Harm(300)])).ID;
        Actor[] enemies = Enemies(14);

        // Without the normal attack only buffs take hit points: 1 from BulletBuffID and 20 from
        // the first EnemyBuffId make 21. The 300 stands after the zero and is not reached.
        Fire(enemies[0], row => (row.HasNormalAtk, row.SkillID) = (false, skill));

        Assert.Equal([21], Losses(enemies));
    }

    [Theory]
    [InlineData(eSkillType.BounceBullet, new[] { 100f, 80f, 60f, 0f })]
    [InlineData(eSkillType.MagicBounceBullet, new[] { 100f, 200f, 180f, 0f })]
    public void EachBounceIsWeaker(eSkillType kind, float[] losses)
    {
        int bounce = AreaSkill(kind, eTargetType.EnemyRangeExcludeActor, scope: 2);
        // Placed from the far end, so that the search from the second target meets the third before the first.
        Actor[] enemies = [.. Enemies(17, 16, 15, 14).Reverse()];

        // Each bounce takes off 20 points of the full damage, not 20 percent of the last hit: 100,
        // 80, 60, where compounding would give 64. The magic kind starts its bounces at 200 and
        // then falls to 180. Two bounces are spent on the second and third targets, so the fourth
        // loses nothing.
        Fire(enemies[0], row => Bounces(row, bounce, 2, 20));

        Assert.Equal(losses, Losses(enemies));
        Assert.Equal(2, Events(SyncBulletNewPos));
    }

    // The bounce skill remembers only the targets that it took itself: the launcher's choice stays open to it, also
    // under a target condition, so a chain between two units goes there and back, and then stops however many bounces
    // it has left, since the other unit is taken.
    [Theory]
    [InlineData(eSkillType.BounceBullet, 2, new[] { 160f, 80f })]
    [InlineData(eSkillType.BounceBullet, 5, new[] { 160f, 80f })]
    [InlineData(eSkillType.MagicBounceBullet, 2, new[] { 280f, 200f })]
    [InlineData(eSkillType.MagicBounceBullet, 5, new[] { 280f, 200f })]
    public void ABounceMayComeBackToTheFirstTarget(eSkillType kind, int bounces, float[] losses)
    {
        int bounce = AreaSkill(kind, eTargetType.EnemyRangeExcludeActor, scope: 2);
        Actor[] enemies = Enemies(14, 15);

        // The plain kind deals 100 to the first, 80 to the second and 60 to the first again, which
        // makes 160 and 80. The magic kind deals 100, 200 and 180, which makes 280 and 200. Five
        // allowed bounces change nothing.
        Fire(enemies[0], row => Bounces(row, bounce, bounces, 20));

        Assert.Equal(losses, Losses(enemies));
        Assert.Equal(2, Events(SyncBulletNewPos));
    }

    [Fact]
    public void ABounceWaitsOutItsDelayAndPassesOverTheImmune()
    {
        int bounce = AreaSkill(eSkillType.BounceBullet, eTargetType.EnemyRangeExcludeActor, scope: 9);
        Actor[] enemies = Enemies(14, 15, 16);
        enemies[1].ImmuneBuildTypeList.Add((int)eAttackType.Spell);

        // Launch is used without Fire because the steps between the hit and the bounce have to be
        // looked at one by one.
        Launch(
            enemies[0],
            row =>
                (row.BulletType, row.BounceSkillID, row.TargCount, row.DelayTime) = (
                    (int)eBulletType.Bounce,
                    bounce,
                    1,
                    250
                )
        );
        StepUntil(() => HpOf(enemies[0]) < Hp);
        // The delay of 250 must still hold two steps after the hit and be over at the third.
        Step(2);
        Assert.Equal(0, Events(SyncBulletNewPos));
        Step();
        Assert.Equal(1, Events(SyncBulletNewPos));
        Land();

        Assert.Equal([Attack, 0, Attack], Losses(enemies));
    }

    [Fact]
    public void ARangeProjectileHitsEveryoneRoundItsImpact()
    {
        // The impact is at column 14, so a scope of 2 takes in 13 and 15 but not 17, three columns
        // away.
        int burst = AreaSkill(eSkillType.NormalBullet, eTargetType.EnemyRange, scope: 2);
        Actor[] enemies = Enemies(13, 14, 15, 17);

        Fire(enemies[1], row => (row.BulletType, row.SkillID) = ((int)eBulletType.Range, burst));

        Assert.Equal([Attack, Attack, Attack, 0], Losses(enemies));
    }

    [Fact]
    public void AStraightProjectileHitsEveryoneOnItsWayOnce()
    {
        int pierce = AreaSkill(eSkillType.NormalBullet, eTargetType.EnemyRange, scope: 2);
        Actor[] enemies = Enemies(12, 15, 22);

        // From column 10 a range of 9 ends at 19, and even the scope of 2 falls short of 22. The
        // target at 12 does not stop the flight, since 15 is hit too.
        Fire(enemies[0], row => (row.BulletType, row.SkillID, row.FireRange) = ((int)eBulletType.Straight, pierce, 9));

        Assert.Equal([Attack, Attack, 0], Losses(enemies));
    }

    [Fact]
    public void AProjectileWhoseTargetLeavesTheLineFliesToWhereItStood()
    {
        Actor target = Enemies(14)[0];
        Actor projectile = Launch(target, _ => { });

        // The target changes both its line and its position in mid-flight, so a projectile that
        // still followed it would end somewhere else.
        target.MyBattleLine = Battle.GetGodArea(Left, Lane.MapType)!;
        target.Transform.Position = target.MyBattleLine.LineMap.DownLeft;
        Land();

        Assert.Equal(At(14, 5) with { Y = Radius }, projectile.Position);
    }

    // The condition always holds; having one keeps the skill off the actors that it has hit.
    private int AreaSkill(eSkillType kind, eTargetType targets, float scope) =>
        Skill(row =>
        {
            (row.Type, row.TargetType, row.Scope) = ((int)kind, targets, scope);
            (row.TargetCondiKey, row.TargetCondiValue, row.TargetCondi) = (
                [eConditionType.DefType],
                [(int)eDefType.Light],
                [EqualTo]
            );
        }).ID;

    /// <summary>
    /// TargCount counts the bounces after the first hit, so 2 allows three hits in all.
    /// </summary>
    private static void Bounces(DataProjectile row, int bounceSkill, int bounces, float lossPercent) =>
        (row.BulletType, row.BounceSkillID, row.TargCount, row.DamageLoss) = (
            (int)eBulletType.Bounce,
            bounceSkill,
            bounces,
            lossPercent
        );

    private Actor[] Enemies(params int[] columns) => [.. columns.Select(x => Dummy(Right, x, 5))];

    /// <summary>
    /// Rounding to two places removes float noise, so that the arrays can be compared exactly.
    /// </summary>
    private static float[] Losses(Actor[] actors) => [.. actors.Select(actor => MathF.Round(Hp - HpOf(actor), 2))];

    /// <summary>
    /// Returns the projectile's actor, whose last position can still be read after the flight has
    /// ended.
    /// </summary>
    private Actor Launch(Actor target, Action<DataProjectile> edit)
    {
        Actor launcher = Dummy(Left, 10, 5);
        launcher.Transform.LookAt(target.Transform);
        ProjectileComponent projectile = Lane.AddBullet(launcher.Position, launcher, Projectile(edit).Id);
        projectile.InitProjectile(launcher, target);
        return projectile.Owner;
    }

    private void Fire(Actor target, Action<DataProjectile> edit)
    {
        Launch(target, edit);
        Land();
    }

    private void Land()
    {
        // Taken while the projectile is still listed. Its removal must be the only change in the
        // list's length over the 50 steps, so nothing else may be spawned or die meanwhile.
        int listed = UpdateListLength;
        Step(50);
        Assert.Equal((1, 1, listed - 1), (Events(CreateBullet), Events(BulletDead), UpdateListLength));
    }
}
