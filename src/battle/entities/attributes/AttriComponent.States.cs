namespace BattleManager;

// The special states.
public partial class AttriComponent
{
    private const int StateBits = 32;

    // States 0 to 31, the named ones among them, as one bit each; a row may name any other number, which is kept aside.
    private uint _specialAttri;
    private HashSet<eSpecialAttri>? _otherStates;

    public void SetSpecialAttri(eSpecialAttri attri, bool isEffect)
    {
        if (!HasBit(attri))
        {
            if (isEffect)
                (_otherStates ??= []).Add(attri);
            else
                _otherStates?.Remove(attri);
            return;
        }
        _specialAttri = isEffect ? _specialAttri | Bit(attri) : _specialAttri & ~Bit(attri);
    }

    public bool HasSpecialAttri(eSpecialAttri attri) =>
        HasBit(attri) ? (_specialAttri & Bit(attri)) != 0 : _otherStates?.Contains(attri) == true;

    public bool IsInvincible() => HasSpecialAttri(eSpecialAttri.invincible);

    public bool IsBlinding() => HasSpecialAttri(eSpecialAttri.blinding);

    public bool IsIgnoreTarget() => HasSpecialAttri(eSpecialAttri.ignoreTarget);

    public bool IsBeIgnored() => HasSpecialAttri(eSpecialAttri.beIgnored);

    public bool IsDisBeIgnored() => HasSpecialAttri(eSpecialAttri.disbeIgnored);

    public bool IsResetTarget() => HasSpecialAttri(eSpecialAttri.resetTarget);

    public bool IsTaunt() => HasSpecialAttri(eSpecialAttri.beTaunt);

    /// <summary>Any state that keeps the actor from acting.</summary>
    public bool IsStun() =>
        HasSpecialAttri(eSpecialAttri.sleep)
        || HasSpecialAttri(eSpecialAttri.stun)
        || HasSpecialAttri(eSpecialAttri.hide)
        || HasSpecialAttri(eSpecialAttri.petrified);

    public bool CanChoose() =>
        HasSpecialAttri(eSpecialAttri.spellImmunity) || HasSpecialAttri(eSpecialAttri.spectre) || IsInvincible();

    /// <summary>Any state in which a unit does not walk on after a wait.</summary>
    public bool HasFilterSpecialAttri()
    {
        if (_specialAttri == 0 && _otherStates is not { Count: > 0 })
            return false;
        foreach (float state in FightConst.Values("FilterSpecialAttri"))
        {
            if (HasSpecialAttri((eSpecialAttri)(int)state))
                return true;
        }
        return false;
    }

    private static bool HasBit(eSpecialAttri attri) => (uint)attri < StateBits;

    private static uint Bit(eSpecialAttri attri) => 1u << (int)attri;
}
