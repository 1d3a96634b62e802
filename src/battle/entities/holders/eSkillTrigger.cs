/*
 * Names the moments for skills to cast, numbered without gaps from 1 to 20.
 */
namespace BattleManager;

/// <summary>The moment at which a skill tries to cast.</summary>
public enum eSkillTrigger
{
    CreateCry = 1,
    BeforeSwing = 2,
    AfterTakeDamge = 3,
    BeforeHurt = 4,
    AfterHurt = 5,
    DeadCry = 6,
    DoKill = 7,
    Aureole = 8,
    ClickRelease = 9,
    BulletTrigger = 10,
    BreakOut = 11,
    BeforeRelive = 12,
    DamageProcessBefore = 13,
    DeadDelayRelive = 14,
    DoFinalKill = 15,
    NormalAtkDam = 16,
    AfterDeadlyDam = 17,
    AtkSameTarget = 18,
    StopAtkSameTarget = 19,
    AfterNormalAttack = 20,
    /// <summary>
    /// One past the last trigger: an array of this length has a slot for each value.
    /// </summary>
    MAX_COUNT = 21,
}
