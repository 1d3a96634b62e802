/*
 * Apart from the first test, which only cross-checks the loaded sheets, each test stages units
 * around the inherited Me and Foe, runs the battle for a number of frames or until something
 * happens, and then reads hit points, attributes or sent events. Limits on the waits are in
 * frames. Expected amounts are mostly worked out from the units' own stats, so they follow the
 * sheets when attack values change, while fixed figures such as 25 or 0.8 pin down the skill
 * itself.
 */
namespace Lanes.Battle.Tests;

/// <summary>The shipped units do what their cards promise.</summary>
public sealed class RosterSkillTests : StagedBattle
{
    [Fact]
    public void EveryRowThatTheSheetsNameExists()
    {
        var units = BuildingConfig.Instance.Rows.Values;
        var skills = SkillConfig.Instance.Rows.Values;
        var buffs = BuffConfig.Instance.Rows.Values;
        var shots = ProjectileConfig.Instance.Rows.Values;

        AssertNamed(
            SkillConfig.Instance.Rows.Keys,
            [
                .. units.SelectMany(row => row.SkillID),
                .. buffs.SelectMany(row => row.AddExternSkillID.Append(row.AddSkillID).Append(row.SummonSkill)),
                .. shots.SelectMany(row => new[] { row.SkillID, row.BounceSkillID }),
                .. ScienceConfig.Instance.Rows.Values.Select(row => row.SkillTechnology),
                .. Enum.GetValues<eSpecialSkillID>().Cast<int>(),
            ]
        );
        AssertNamed(
            BuffConfig.Instance.Rows.Keys,
            [
                .. skills.SelectMany(row =>
                    (int[])
                        [
                            .. row.EnemyBuffId,
                            .. row.FriendBuffId,
                            .. row.MagicEnemyBuffId,
                            .. row.MagicFriendBuffId,
                            row.BulletBuffID,
                        ]
                ),
                .. DiamondConfig.Instance.Rows.Values.Select(row => row.GetBuffId),
                .. Enum.GetValues<eCommonBuffID>().Cast<int>(),
            ]
        );
        AssertNamed(
            ProjectileConfig.Instance.Rows.Keys,
            [.. units.Select(row => row.MissileLeart), .. buffs.Select(row => row.ProjectileID)]
        );
        AssertNamed(BuildingConfig.Instance.Rows.Keys, [.. buffs.SelectMany(row => row.SummonID)]);
        // A ranged unit without a projectile would pass the checks above, because 0 counts as
        // naming nothing.
        Assert.DoesNotContain(units, row => row is { WeaponType: (int)eWeaponType.Remote, MissileLeart: 0 });

        // Except leaves just the ids without a row, so a failure lists the missing ones.
        static void AssertNamed(IEnumerable<int> existing, int[] named) => Assert.Empty(named.Except([0, .. existing]));
    }

    [Fact]
    public void ARangedDuelAnnouncesEveryShotAndLeavesNoneInFlight()
    {
        Actor[] archers =
        [
            Game.Spawn(LeftPlayer, Roster.Archer, -14, 4),
            Game.Spawn(RightPlayer, Roster.Archer, -8, 4),
        ];
        // The staged pair is removed first, so that the archers have only each other to shoot at.
        Kill(Me, Foe);
        Kill(Foe, Foe);
        // Ten more frames let arrows still in the air when an archer dies come to their end.
        Game.StepUntil(() => archers.Any(archer => archer.Dead), 200).Step(10);

        // Without a minimum, the comparison below would also hold for a duel with no shots.
        Assert.True(Sent(BattleEventType.CreateBullet, 0).Length >= 6);
        // Shots may end in another order than they were fired, so the ends are sorted. The starts
        // are compared as sent, which also requires rising ids.
        Assert.Equal(Sent(BattleEventType.CreateBullet, 0), Sent(BattleEventType.BulletDead, 0).Order());
        Assert.DoesNotContain(Game.Battle.UpdateActorList, actor => actor.ActorType == ActorType.Projectile);
    }

    [Fact]
    public void AFireballSplashesHalfItsAttackOnTheNeighbours()
    {
        var (near, far) = (Spawn(Right, 4.5f), Spawn(Right, 7));
        var pyromancer = Fighter(Roster.Pyromancer, -1);
        Game.StepUntil(() => near.Stats.CurHp < 1000, 30);

        // Half the attack is cut to a whole number before the ratio is applied: 25 would give 12.
        float splash = (int)(pyromancer.Stats.BaseAtk / 2) * AttackTypeConfig.Instance.GetRatio(2, 1);
        Assert.Equal(1000 - splash, near.Stats.CurHp, 0.01);
        Assert.True(Foe.Stats.CurHp < near.Stats.CurHp);
        Assert.Equal(1000, far.Stats.CurHp);
    }

    [Fact]
    public void AClericMendsTheMostWounded()
    {
        var worse = Spawn(Left, -1);
        Me.Stats.SetHp(500);
        worse.Stats.SetHp(100);
        // Comes after both wounds are set, so the first cure already has to choose between 500 and
        // 100.
        var cleric = Spawn(Left, -3, id: Roster.Cleric);
        Step(5);
        Assert.Equal((500, 100 + 3 * cleric.Stats.BaseAtk), (Me.Stats.CurHp, MathF.Round(worse.Stats.CurHp)));
    }

    [Fact]
    public void AWoundedShieldbearerShieldsItself()
    {
        var bearer = Spawn(Left, -3, id: Roster.Shieldbearer);
        bearer.Stats.SetHp(bearer.Stats.MaxHp * 0.7f);
        Assert.True(Hit(Foe, bearer) > 0);
        // No frame passes between the two blows, so the shield must come from the first one, which
        // itself still got through.
        Assert.Equal(0, Hit(Foe, bearer));
    }

    [Fact]
    public void DrumsDoNotStackAndFallSilentWithTheLastDrummer()
    {
        Actor[] drummers = [Spawn(Left, -2, id: Roster.Drummer), Spawn(Left, -3, id: Roster.Drummer)];
        // The first round has both drummers alive and still expects 25, not 50. The second has one
        // left and expects the same 25.
        foreach (var drummer in drummers)
        {
            Step(15);
            Assert.Equal(25, Me.Stats.Get(AttriType.atkSpeedRate));
            Kill(drummer, Foe);
        }

        // Read without another step: the bonus must go with the last drummer's death, not on a
        // later frame.
        Assert.Equal(0, Me.Stats.Get(AttriType.atkSpeedRate));
    }

    [Fact]
    public void ABeastmasterCallsAWolfAndAnOgreStuns()
    {
        // A high defence is set so that Foe lasts until the stun, which may take up to 80 frames.
        Foe.Stats.Set(AttriType.defNum, 1000);
        Fighter(Roster.Beastmaster, 2.5f);
        Fighter(Roster.Ogre, 3.5f);
        Game.StepUntil(() => Lane.GetActors(Left).Exists(unit => unit.DataID == Roster.Wolf), 20);
        Game.StepUntil(Foe.Stats.IsStun, 80);
    }

    [Fact]
    public void ABlademasterStrikesCriticallyAndLeapsOnAfterAKill()
    {
        var next = Spawn(Right, 9);
        var blademaster = Fighter(Roster.Duelist + 2, 2.5f);
        Foe.Stats.Set(AttriType.defNum, 1000);
        Game.StepUntil(() => Sent(BattleEventType.FloatWord, 0).Contains((int)eFloatWordType.Crit), 80);

        // With 1 hit point left the next strike kills, and the only way on is the neighbour at 9.
        Foe.Stats.SetHp(1);
        Game.StepUntil(() => next.Stats.CurHp < 1000, 40);
        // Exactly one jump may have been sent, and by the blademaster.
        Assert.Equal([blademaster.ActorID], Sent(BattleEventType.JumpToActor, 0));
        Step(70);
    }

    // The jump may go back to the unit first struck, which the jump did not choose, but not again to one that it did:
    // between two units the chain goes there and back and stops.
    [Fact]
    public void TheStormKnightsLightningWeakensAsItJumpsAndHisWhirlFollows()
    {
        Actor jumpedTo = Spawn(Right, 8);
        List<(Actor Unit, float Loss)> strikes = [];
        foreach (Actor unit in new[] { Foe, jumpedTo })
        {
            // Each unit has its own running value, renewed after each hurt, so a strike records
            // only its own loss, even when Foe is struck a second time.
            float before = unit.Stats.CurHp;
            unit.ActorAfterHurtEvent += _ =>
            {
                strikes.Add((unit, before - unit.Stats.CurHp));
                before = unit.Stats.CurHp;
            };
        }
        var knight = Fighter(Roster.StormKnight, 2.5f);
        Game.StepUntil(() => strikes.Count == 3, 40);
        Assert.Equal([Foe, jumpedTo, Foe], strikes.Select(strike => strike.Unit));
        // Losses are compared with the first strike, not the one before: a first loss of 100 would
        // be followed by 80 and then 60.
        Assert.Equal(0.8, strikes[1].Loss / strikes[0].Loss, 0.001);
        Assert.Equal(0.6, strikes[2].Loss / strikes[0].Loss, 0.001);

        Game.StepUntil(() => knight.Skills!.GetSkill(215001)!.CastCount == 1, 20);
    }

    /// <summary>
    /// Turns peaceful off for units whose own attacks are under test. The cleric, shieldbearer and
    /// drummers do their work without it.
    /// </summary>
    private Actor Fighter(int id, float x) => Spawn(Left, x, id: id, peaceful: false);
}
