/*
 * Runs skills in a staged battle and checks when they may be cast, what a cast costs and which
 * buffs it leaves. Most tests hand a row to `Learn`, which by default makes the skill put the
 * marker buff on its caster, so that `Marks` counts releases. `CheckCondition` is itself an
 * attempt to cast: without a swing animation the buffs land within that call, with one they wait
 * for the release. `Attempts` repeats the call and writes the outcomes as a string, and `Step`
 * moves the battle on in tenths of a second.
 */
namespace Lanes.Battle.Tests;

public sealed class CastingTests : StagedBattle
{
    private int[] Mark => SkillConfig.Instance.Require(Marker).FriendBuffId;

    /// <summary>
    /// A rate of 20 takes a fifth off the 5 seconds, which leaves 4 seconds or 40 steps. The second
    /// cast therefore comes on step 41, and the 60 steps after it would hold a third if
    /// `MaxCastCount` did not stop it.
    /// </summary>
    [Fact]
    public void ACooldownIsShortenedByTheCastersRateAndTheLimitEndsTheSkill()
    {
        Me.Stats.Set(AttriType.cdTimeRate, 20);
        Me.OnActorForce();
        Learn(
            new()
            {
                TriggerType = (int)eSkillTrigger.Aureole,
                CD = 5,
                MaxCastCount = 2,
            }
        );

        Step(40);
        Assert.Equal(1, Marks(Me));
        Step();
        Assert.Equal(2, Marks(Me));
        Step(60);
        Assert.Equal(2, Marks(Me));
        // Each cast reports its whole cooldown of 4 and then 0 once it has run out.
        Assert.Equal([4, 0, 4, 0], Game.Seen(BattleEventType.NoticeActorSkillCD).Select(e => e.Float(3)));
    }

    /// <summary>
    /// 5 seconds less 99.5 percent is 0.025. `CDTime` keeps that figure while the running
    /// `CurCDTime` starts at 0.1, so one step is enough to end it.
    /// </summary>
    [Fact]
    public void ACooldownBelowATenthIsReportedAsItIsButLastsATenth()
    {
        Me.Stats.Set(AttriType.cdTimeRate, 99.5f);
        var skill = Learn(new() { CD = 5 });
        Assert.True(skill.CheckCondition());
        Assert.Equal(0.025f, skill.CDTime, 0.0001f);
        Assert.Equal(0.1f, skill.CurCDTime, 0.0001f);
        Step();
        Assert.False(skill.IsCoolDown);
    }

    /// <summary>
    /// The counter rises by one before each attempt, so with `CheckProble` at 3 the third and sixth
    /// pass. The last row raises a counter its check does not read, and nothing passes.
    /// </summary>
    [Theory]
    [InlineData(eCheckType.NoramlAtkCount, AttriType.noramlAtkCount, "..x..x.")]
    [InlineData(eCheckType.KillNum, AttriType.killNum, "..x..x.")]
    [InlineData(eCheckType.UnderAtkCount, AttriType.killNum, ".......")]
    public void ACounterLetsEveryThirdAttemptThrough(eCheckType check, AttriType counter, string pattern)
    {
        var skill = Learn(new() { CheckType = check, CheckProble = 3 });
        Assert.False(skill.CheckCondition());
        Assert.Equal(pattern, Attempts(skill, 7, () => Me.Stats.Add(counter, 1)));
    }

    /// <summary>
    /// `Proble` and `CritRate` pass one percent more often than their number says: 0 gives 1, 99
    /// gives 100 and a critical rate of 40 gives 41. `PseudoRandom` keeps to its 30.
    /// </summary>
    [Theory]
    [InlineData(eCheckType.Proble, 0, 1)]
    [InlineData(eCheckType.Proble, 99, 100)]
    [InlineData(eCheckType.CritRate, 0, 41)]
    [InlineData(eCheckType.PseudoRandom, 30, 30)]
    public void ChancesKeepTheirRates(eCheckType check, int proble, double percent)
    {
        Me.Stats.Set(AttriType.critRate, 40);
        string pattern = Attempts(Learn(new() { CheckType = check, CheckProble = proble }), 20_000);
        // 20,000 attempts divided by 200 gives a percentage; the tolerance of 0.8 allows 160 casts
        // either way.
        Assert.Equal(percent, pattern.Count('x') / 200.0, 0.8);
        // Independent rolls at 30 percent miss nine times running with a chance of about 4 percent
        // from any given start, so 20,000 of them would show such a run. The pseudo-random check
        // must not.
        if (check == eCheckType.PseudoRandom)
            Assert.DoesNotContain(".........", pattern, StringComparison.Ordinal);
    }

    [Fact]
    public void AStunnedCasterCastsOnlyWhatIgnoresStunsOrAsItDies()
    {
        Apply(eBuffType.StateBuff, new() { StateType = eSpecialAttri.sleep });
        Assert.False(Learn(new() { TriggerType = (int)eSkillTrigger.DeadCry }).CheckCondition());
        Assert.True(Learn(new() { IgnoreStun = 1 }).CheckCondition());
        // The first mark came from the skill that ignores stuns. Death adds the second, through
        // the cry that the same sleep refused above.
        Kill(Me, Foe);
        Assert.Equal(2, Marks(Me));
    }

    /// <summary>
    /// The skill of priority 2 replaces the swing begun by priority 1, but the third, equal to the
    /// second, does not replace it in turn. Only the swing that reaches its release counts as a
    /// cast.
    /// </summary>
    [Fact]
    public void OnlyAHigherPriorityTakesOverASwing()
    {
        var fighter = Spawn(Left, 2.5f, peaceful: false);
        int[] priorities = [1, 2, 2];
        var skills = priorities
            .Select(priority =>
                Learn(
                    new()
                    {
                        TriggerType = (int)eSkillTrigger.BeforeSwing,
                        SwingAni = eSwingAni.Skill,
                        ReleasePriority = priority,
                        CD = 60,
                    },
                    fighter
                )
            )
            .ToList();

        Step(2);
        Assert.Equal(0, Marks(fighter));
        Game.StepUntil(() => Marks(fighter) > 0, 10);
        Assert.Equal([0, 1, 0], skills.Select(skill => skill.CastCount));
    }

    /// <summary>
    /// The swing splits the cast in two: `CheckCondition` accepts it while the foe lives, and
    /// `CastSkill` releases it after the foe has died. The release then counts no cast and starts
    /// no cooldown, yet the friendly buff still reaches the devourer.
    /// </summary>
    [Fact]
    public void AReleaseWhoseTargetDiedInTheSwingCostsNothingButADevourerStillBuffsItself()
    {
        var devour = Learn(
            new()
            {
                Type = (int)eSkillType.Devour,
                TargetType = eTargetType.EnemyRange,
                TargetNum = 1,
                SwingAni = eSwingAni.Skill,
                CD = 9,
            }
        );
        Assert.True(devour.CheckCondition());
        Kill(Foe, Me);
        Me.Skills!.CastSkill();
        Assert.Equal((0, false, 1), (devour.CastCount, devour.IsCoolDown, Marks(Me)));
    }

    [Fact]
    public void ABuffListEndsAtItsFirstZero()
    {
        Learn(new() { FriendBuffId = [Mark[0], 0, Mark[0]] }).CheckCondition();
        Assert.Equal(1, Marks(Me));
    }

    /// <summary>
    /// The first kill triggers the same skill while its release is still working through the
    /// victims. That inner search must not make the outer release lose the targets it has left.
    /// </summary>
    [Fact]
    public void AReleaseSurvivesItsOwnSkillSearchingAgain()
    {
        Actor[] victims = [Foe, Spawn(Right, 2), Spawn(Right, 1)];
        // Past their first update: a unit killed before it walks on without hit points.
        Step();
        int slay = Define(eBuffType.SkillDamageBuff, new() { DamageValue = 1000 }, seconds: 0);
        Learn(
                new()
                {
                    TriggerType = (int)eSkillTrigger.DoKill,
                    TargetType = eTargetType.EnemyRangeAlive,
                    EnemyBuffId = [slay],
                }
            )
            .CheckCondition();
        Step(4);
        Assert.All(victims, victim => Assert.True(victim.Dead));
    }

    [Theory]
    [InlineData(1, eSkillType.NormalSkill)]
    [InlineData(3, eSkillType.NormalSkill)]
    [InlineData(1, eSkillType.Devour)]
    public void AnswersToHurtThatHurtEachOtherEndInsteadOfRunningForEver(int unitsASide, eSkillType type)
    {
        // A dying unit still takes every hit and answers it, so no death ends the exchange; with several units a
        // side every answer sets off several more. A devouring answer also stings its own caster after each release.
        int sting = Define(eBuffType.SkillDamageBuff, new() { DamageValue = 150 }, seconds: 0);
        // Defined directly because `Learn` would replace the empty `FriendBuffId` with the marker,
        // and because all units share this one row.
        int answer = Define(
            new DataSkill
            {
                Type = (int)type,
                TriggerType = (int)eSkillTrigger.AfterHurt,
                TargetType = eTargetType.EnemyRange,
                Scope = 100,
                EnemyBuffId = [sting],
                FriendBuffId = type == eSkillType.Devour ? [sting] : [],
            }
        );
        List<Actor> units = [Me, Foe];
        for (int more = 1; more < unitsASide; more++)
            units.AddRange([Spawn(Left, -more), Spawn(Right, 3 + more)]);
        var skills = units.ConvertAll(unit => unit.Skills!.AddSkill(answer, null)!);

        Hit(Foe, Me);
        Step(2);

        // The devouring caster's sting on itself comes after its release, and sets off an exchange of its own.
        Assert.Equal(type == eSkillType.Devour ? 2 : 1, TakeErrors().Count);
        // The lower bound, two casts per unit on average, shows that the exchange really ran; the
        // upper one shows that it was cut short.
        Assert.InRange(skills.Sum(skill => skill.CastCount), 2 * units.Count, 2000);
        Assert.True(Me.Dead && Foe.Dead);
    }

    [Fact]
    public void ARewardSkillIgnoresVictimsWithoutABounty()
    {
        var reward = Learn(new() { Type = (int)eSkillType.KilledReward });
        Assert.Equal(
            [true, false, false],
            new[] { Foe, God(Right), null }.Select(victim => reward.CheckCondition(victim))
        );
    }

    /// <summary>
    /// Two hits a turn yield one cast, since the first cast puts both skills on the same cooldown.
    /// The counts are running totals, so the turn goes to `sting`, `buffet` and `sting` again.
    /// </summary>
    [Fact]
    public void SkillsOfAGroupTakeTurnsOnOneCooldown()
    {
        var wyvern = Spawn(Left, 2, id: Roster.Wyvern);
        var (sting, buffet) = (wyvern.Skills!.GetSkill(211100)!, wyvern.Skills.GetSkill(211101)!);
        List<(int, int)> casts = [];
        for (int turn = 0; turn < 3; turn++)
        {
            Hits(2, wyvern, Foe);
            casts.Add((sting.CastCount, buffet.CastCount));
            Assert.Equal(sting.CurCDTime, buffet.CurCDTime);
            Step(30);
            // Restores the foe so that it lives through all three turns.
            Foe.Stats.SetHp(1000);
        }

        Assert.Equal([(1, 0), (1, 1), (2, 1)], casts);
    }

    [Fact]
    public void AGroupMemberWhoseTriggerFailsLosesItsTurnAndACastCoolsTheWholeGroup()
    {
        // The middle one counts normal attacks, and this unit has made none.
        var group = new[] { (eCheckType)0, eCheckType.NoramlAtkCount, (eCheckType)0 }
            .Select(
                (check, position) =>
                {
                    int id = Define(
                        new DataSkill
                        {
                            Type = (int)eSkillType.ShareCDSkill,
                            TargetType = eTargetType.Self,
                            FriendBuffId = Mark,
                            CheckType = check,
                            CheckProble = 1,
                        }
                    );
                    ((IDictionary<int, CoDataShareSkill>)ShareCDSkillConfig.Instance.Rows)[id] = new()
                    {
                        ID = 77,
                        CurPosIndex = position,
                        MaxPosIndex = 3,
                    };
                    return Me.Skills!.AddSkill(id, null)!;
                }
            )
            .ToArray();

        // Asks the members in order of position, because each answer can move the turn on.
        // Position 0 casts, position 1 fails its check and gives up its turn, and position 2 casts
        // and hands the turn back to 0. The first string asks 2 and 1 while it is still the turn
        // of 0, so both are refused without moving it.
        string Round() => string.Concat(group.Select(skill => skill.CheckCondition() ? 'x' : '.'));
        Assert.Equal(
            ["..", "x.x", "x.x"],
            [
                string.Concat(group[2].CheckCondition() ? 'x' : '.', group[1].CheckCondition() ? 'x' : '.'),
                Round(),
                Round(),
            ]
        );

        // Set only now, since a cooldown during the earlier rounds would have refused every member
        // after the first cast.
        group[0].SkillData.CD = 2;
        Assert.True(group[0].CheckCondition());
        Assert.All(group, skill => Assert.Equal((true, 2f), (skill.IsCoolDown, skill.CurCDTime)));
        Assert.Equal("...", Round());
    }

    /// <summary>
    /// An unknown skill yields null and a row that cannot be checked yields a refusal, so neither
    /// throws. The four attempts leave three errors between them.
    /// </summary>
    [Fact]
    public void BrokenRowsAreLoggedAndSkipped()
    {
        Assert.Null(Me.Skills!.AddSkill(123, null));
        Assert.False(Learn(new() { CheckType = eCheckType.PseudoRandom, CheckProble = 123 }).CheckCondition());
        Assert.False(Learn(new() { SelfCondiKey = [eConditionType.HP] }).CheckCondition());
        Me.CastOnce(Define(new DataSkill { Type = (int)eSkillType.DeadLink, TargetType = eTargetType.Self }), null);
        Assert.Equal(3, TakeErrors().Count);
    }

    /// <summary>
    /// Uses one skill for the whole run, so counters and pseudo-random state carry over from one
    /// attempt to the next. `before` runs ahead of each attempt, the first included.
    /// </summary>
    private static string Attempts(SkillBase skill, int count, Action? before = null) =>
        string.Concat(
            Enumerable
                .Range(0, count)
                .Select(_ =>
                {
                    before?.Invoke();
                    return skill.CheckCondition() ? 'x' : '.';
                })
        );

    /// <summary>Gives a unit a skill that, unless the row says otherwise, marks its caster.</summary>
    private SkillBase Learn(DataSkill row, Actor? unit = null)
    {
        // Changes the row it is given. An empty `FriendBuffId` means the marker here, so a skill
        // without friendly buffs cannot be made this way.
        row.TargetType = row.TargetType == 0 ? eTargetType.Self : row.TargetType;
        row.FriendBuffId = row.FriendBuffId is [] ? Mark : row.FriendBuffId;
        return (unit ?? Me).Skills!.AddSkill(Define(row), null)!;
    }
}
