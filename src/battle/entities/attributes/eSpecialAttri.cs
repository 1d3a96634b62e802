namespace BattleManager;

/// <summary>The states that state buffs switch on and off.</summary>
public enum eSpecialAttri
{
    invincible = 1,
    spellImmunity = 2,
    spectre = 3,
    hide = 4,
    sleep = 5,
    stun = 6,
    blinding = 7,
    ignoreTarget = 8,
    petrified = 9,
    beIgnored = 10,
    disbeIgnored = 11,
    resetTarget = 12,
    beTaunt = 13,
}
