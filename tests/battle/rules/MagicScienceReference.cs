/*
 * Models two sets of battle rules as plain state changes, for comparison with what the battle
 * does. In MagicScienceReference the caller sets up a Side per player, links the two as enemies,
 * and then calls Buy, Use, Research and Frame in the order of the battle's commands and frames.
 * These methods change the Side and append to Sent and Logged, which the caller compares and
 * clears. HeroTalentReference works the same way for hero talents: SetUp loads the records, and
 * HeroSpawns activates the matching ones. The order of checks and of appended lines is part of the
 * rules, so rearranging them changes the expected result.
 */
using System.Globalization;

namespace Lanes.Battle.Tests;

/// <summary>
/// The purchase, cast and cooldown of a player's spells, and the sciences that touch them, written out again from
/// their rules alone. It knows nothing of actors or lanes: it is told whether a point lies on the lane or in the
/// player's home area, and answers with the events that a cast or a purchase must send, in order, as text.
/// </summary>
internal sealed class MagicScienceReference
{
    public const int Charge = 2910101;
    public const int Hold = 2920101;
    public const int Bomb = 2930101;

    /// <summary>
    /// These numbers go into the expected text as they are, so they must equal the codes that the
    /// battle sends with its tips.
    /// </summary>
    private const int OverField = 8,
        LackCoolDown = 4,
        UnLocked = 9,
        IndexError = 11,
        LackBomb = 12,
        LackGold = 14,
        IsHad = 19,
        LackPoint = 20,
        FlagHeld = 21,
        ScienceFull = 25;

    private const int MagicDiscount = 2;

    /// <summary>
    /// Names the constant that holds the least power at which each slot opens. A slot that is
    /// missing here can never be bought into.
    /// </summary>
    private static readonly Dictionary<int, string> SlotPower = new()
    {
        [9] = "MagicFight1",
        [8] = "MagicFight2",
        [7] = "MagicFight3",
        [6] = "MagicFight4",
        [11] = "TalentMagicFight1",
        [10] = "TalentMagicFight2",
    };

    private readonly Func<string, int> _constant;
    private readonly Func<int, (int CD, int Price)> _spellRow;
    private readonly Func<int, int?> _scienceCost;
    private readonly int _coins;

    public MagicScienceReference(
        Func<string, int> constant,
        Func<int, (int CD, int Price)> spellRow,
        Func<int, int?> scienceCost,
        int coins
    )
    {
        _constant = constant;
        _spellRow = spellRow;
        _scienceCost = scienceCost;
        _coins = coins;
    }

    /// <summary>
    /// Full is the length reported with a cooldown and Remaining is what runs down. They can differ
    /// from the very start, because only Remaining has a lower limit.
    /// </summary>
    public sealed class Spell(int id, int cd)
    {
        public int ID { get; } = id;
        public int CD { get; } = cd;
        public bool Cooling { get; set; }
        public float Remaining { get; set; }
        public float Full { get; set; }
    }

    public sealed class Side(int playerID, int magicActorID, bool magicTalent)
    {
        public int PlayerID { get; } = playerID;
        public int MagicActorID { get; } = magicActorID;
        public bool MagicTalent { get; } = magicTalent;
        public required List<int> Owned { get; init; }
        public required List<int> Researchable { get; init; }
        public int Gold { get; set; }
        public int Power { get; set; }
        public float CdTimeRate { get; set; }
        public Dictionary<int, int> Slots { get; } = [];
        /// <summary>
        /// Keeps the latest slot of each spell. One bought into slot 9 and then into slot 8 stands
        /// in Slots twice, but is reported with slot 8 when cast.
        /// </summary>
        public Dictionary<int, int> SlotOf { get; } = [];

        /// <summary>In the order that they reached the magic actor.</summary>
        public List<Spell> Spells { get; } = [];
        public HashSet<int> Bought { get; } = [];

        /// <summary>The skills that the magic actor's own row gives it, before anything is bought.</summary>
        public required IEnumerable<(int ID, int CD)> Innate
        {
            // Runs while the object is being initialised, so the starting skills come before any
            // bought ones. Frame and ShiftCooldowns report in this order.
            init => Spells.AddRange(value.Select(skill => new Spell(skill.ID, skill.CD)));
        }
        public List<int> Flags { get; } = [];
        public List<int> SideFlags { get; } = [];
        public List<int> Sciences { get; } = [];
        public int CoinsUsed { get; set; }
        public int BombNum { get; set; }
        public int BombUse { get; set; }
        /// <summary>
        /// Must be set before science 50029 is researched, because its effect lands on this side.
        /// </summary>
        public Side? Enemy { get; set; }

        public Spell? Find(int id) => Spells.Find(spell => spell.ID == id);
    }

    /// <summary>What the rules send, in order: one line an event.</summary>
    public List<string> Sent { get; } = [];

    /// <summary>The errors that the battle log must hold.</summary>
    public List<string> Logged { get; } = [];

    public static string Cd(int actor, int skill, float full, float remaining) =>
        $"cd {actor} {skill} {Bits(full)} {Bits(remaining)}";

    /// <summary>
    /// Round-trip format in the invariant culture: two different floats never give the same text,
    /// whatever the machine's locale.
    /// </summary>
    public static string Bits(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The cuts are added up and the division drops the fraction: a price of 150 with a cut of 33
    /// gives 150 * 67 / 100 = 100.
    /// </summary>
    public int Cost(Side side, int magicID)
    {
        int price = _spellRow(magicID).Price;
        int percent = 100;
        if (side.MagicTalent)
            percent = 100 - _constant("TalentMagicCut");
        if (side.Flags.Contains(MagicDiscount))
            percent -= _constant("PlayerScienceMagicCut");
        if (side.SideFlags.Contains(MagicDiscount))
            percent -= _constant("GroupScienceMagicCut");
        return price * percent / 100;
    }

    public bool Buy(Side side, int magicID, int slot)
    {
        // All checks come before the first change, so a refusal leaves the side as it was. A taken
        // slot and a lack of gold send a tip; the other refusals are silent.
        if (!side.Owned.Contains(magicID))
            return false;
        if (side.Slots.ContainsKey(slot))
            return Tip(side, IndexError);
        if (slot is 11 or 10 && !side.MagicTalent)
            return false;
        if (!SlotPower.TryGetValue(slot, out string? power) || side.Power < _constant(power))
            return false;
        int cost = Cost(side, magicID);
        if (side.Gold < cost)
            return Tip(side, LackGold);

        side.Gold -= cost;
        // Power grows by the undiscounted price: a spell priced 100 and bought for 70 still adds
        // 100.
        side.Power += _spellRow(magicID).Price;
        side.Slots[slot] = magicID;
        side.SlotOf[magicID] = slot;
        // Nothing stops a spell that is held from being bought into a second slot: the actor keeps the one skill.
        if (side.Find(magicID) is null)
            side.Spells.Add(new Spell(magicID, _spellRow(magicID).CD));
        // A repeated purchase is logged as an error but not undone: the gold is spent, the slot is
        // filled and the event still goes out.
        if (!side.Bought.Add(magicID))
            Logged.Add($"player own magic!player id={side.PlayerID} magicID={magicID}");
        Sent.Add($"422 to {side.PlayerID}: {side.PlayerID} {slot} {magicID}");
        return true;
    }

    /// <param name="lineID">The id of the line under the point; for a point on no line, the player's own lane.</param>
    /// <param name="onAnyLine">Whether a line lies under the point.</param>
    public bool Use(Side side, int magicID, (float X, float Z) point, int lineID, bool onAnyLine, bool atHome)
    {
        // The first failing check decides the tip. A bomb that is both used up and cooling gives
        // LackBomb, and a spell aimed off the field while cooling gives OverField.
        Spell? spell = side.Find(magicID);
        if (spell is null)
            return Tip(side, UnLocked);

        if (magicID == Bomb)
        {
            if (side.BombUse >= side.BombNum)
                return Tip(side, LackBomb);
            if (!atHome)
                return Tip(side, OverField);
        }
        // The two orders skip the field check, so any point will do for them.
        bool ownLaneAlways = magicID is Charge or Hold;
        if (!ownLaneAlways && !onAnyLine)
            return Tip(side, OverField);
        if (spell.Cooling)
            return Tip(side, LackCoolDown);

        // The move comes first, then the cooldown reports, then the use event, and the sequence is
        // compared as a whole.
        Sent.Add($"421 {side.MagicActorID} {Bits(point.X)} 0 {Bits(point.Z)}");
        StartCooldown(side, spell);
        // Casting one order locks the other for the same time, if the side has it. No report is
        // sent for the partner now, and its Full keeps the old value, which then appears in the
        // report when the lock ends.
        if (ownLaneAlways && side.Find(magicID == Charge ? Hold : Charge) is { } partner)
        {
            partner.Cooling = true;
            partner.Remaining = spell.Remaining;
        }
        if (magicID == Bomb)
            side.BombUse++;

        // A skill that was never bought has no slot and is reported with 0.
        Sent.Add($"423 to 10,11: {side.PlayerID} {magicID} {lineID} {side.SlotOf.GetValueOrDefault(magicID)}");
        return true;
    }

    private void StartCooldown(Side side, Spell spell)
    {
        // A spell without a cooldown sends no report and can be cast again at once.
        if (spell.CD <= 0)
            return;
        spell.Cooling = true;
        // With a CD of 40, a rate of 20 gives 32. A rate of 130 gives -12, which stays in Full and
        // is reported, while Remaining is raised to 0.1 so that the spell still cools for a frame.
        spell.Full = spell.Remaining = spell.CD * (1 - 0.01f * side.CdTimeRate);
        if (spell.Remaining < 0.1f)
            spell.Remaining = 0.1f;
        Sent.Add(Cd(side.MagicActorID, spell.ID, spell.Full, spell.Remaining));
        if (spell.ID is not (Charge or Hold))
            return;
        // The orders ignore the rate. The shifted cooldown has already been reported, so a second
        // report with the full length follows it, and both are expected.
        spell.Full = spell.Remaining = spell.CD;
        Sent.Add(Cd(side.MagicActorID, spell.ID, spell.Full, spell.Remaining));
        Sent.Add($"453 {side.PlayerID} {spell.ID} {Bits(spell.Remaining)}");
    }

    /// <summary>One battle frame of the magic actor's cooldowns.</summary>
    public void Frame(Side side)
    {
        foreach (Spell spell in side.Spells)
        {
            if (!spell.Cooling)
                continue;
            spell.Remaining -= 0.1f;
            // Taking away 0.1 again and again leaves a small rounding residue, so anything up to
            // 0.0001 counts as finished. Comparing with zero could end the cooldown a frame late.
            if (spell.Remaining > 0.0001f)
                continue;
            spell.Cooling = false;
            spell.Remaining = 0;
            Sent.Add(Cd(side.MagicActorID, spell.ID, spell.Full, spell.Remaining));
        }
    }

    public bool Research(Side side, int scienceID)
    {
        // As with casts, the first failing check decides the answer, and nothing is changed until
        // all have passed. A science without a known cost is refused silently.
        if (!side.Researchable.Contains(scienceID))
            return Tip(side, UnLocked);
        if (side.Sciences.Contains(scienceID))
            return Tip(side, IsHad);
        if (side.Sciences.Count >= _constant("BattleScienceMaxCount"))
            return Tip(side, ScienceFull);
        if (_scienceCost(scienceID) is not int cost)
            return false;
        // Coins are counted as spent and not deducted: with 5 coins and 4 used, a science costing
        // 2 is refused and one costing 1 is allowed.
        if (_coins < cost + side.CoinsUsed)
            return Tip(side, LackPoint);
        if (scienceID == 50014 && side.SideFlags.Contains(MagicDiscount))
            return Tip(side, FlagHeld);

        side.CoinsUsed += cost;
        side.Sciences.Add(scienceID);
        switch (scienceID)
        {
            case 50001:
                side.BombNum += _constant("BombScienceTimes");
                break;
            case 50013:
                side.Flags.Add(MagicDiscount);
                break;
            case 50014:
                side.SideFlags.Add(MagicDiscount);
                break;
            case 50012:
                ShiftCooldowns(side, _constant("MagicSkillCDRate"));
                break;
            // Works on the rival, with the sign turned round so that its cooldowns grow longer.
            case 50029:
                ShiftCooldowns(side.Enemy!, -_constant("MagicSciencePlusRate"));
                break;
        }
        Sent.Add($"456 to 10,11: {side.PlayerID} {scienceID}");
        return true;
    }

    private void ShiftCooldowns(Side side, int change)
    {
        float before = side.CdTimeRate;
        float after = before + change;
        // Changed even when no spell is cooling, because later casts take their length from it.
        side.CdTimeRate = after;
        foreach (Spell spell in side.Spells)
        {
            // The orders keep their fixed cooldown, and an idle spell has nothing to shift.
            if (spell.ID is Charge or Hold || spell.Remaining <= 0)
                continue;
            // The shift is a share of the full CD, not of the time left: at a CD of 40, a change
            // of 20 takes off 8, and one of -20 adds 8. A change of 0 moves nothing but still
            // sends the report.
            if (change > 0)
                spell.Remaining -= (after - before) * spell.CD * 0.01f;
            else
                spell.Remaining += (before - after) * spell.CD * 0.01f;
            if (spell.Remaining <= 0.0001f)
            {
                spell.Cooling = false;
                spell.Remaining = 0;
            }
            Sent.Add(Cd(side.MagicActorID, spell.ID, spell.Full, spell.Remaining));
        }
    }

    /// <summary>
    /// Returns false so that a refusal can be written as a single return statement.
    /// </summary>
    private bool Tip(Side side, int code)
    {
        Sent.Add($"415 to {side.PlayerID}: {code}");
        return false;
    }
}

/// <summary>Which hero talents wake when a hero's building spawns, written out again from their rules alone.</summary>
internal sealed class HeroTalentReference(
    int playerID,
    Func<int, (int BaseSkin, int FrontBuilding, int PoBuild)?> building,
    Func<int, bool> hasTalentRow,
    Func<int, int?> scienceSkill
)
{
    private const int Hero = 9;
    private const int Equipped = 2;

    /// <summary>
    /// Kept in the order of loading, which is also the order in which talents that wake together
    /// are reported.
    /// </summary>
    private readonly List<(int Hero, int Step, int Talent, int Status)> _all = [];

    public List<(int Hero, int Step, int Talent)> Active { get; } = [];

    /// <summary>The skills that the talents' sciences have put on the science actor.</summary>
    public HashSet<int> Granted { get; } = [];

    public List<string> Sent { get; } = [];

    public List<string> Logged { get; } = [];

    public void SetUp(IEnumerable<(int Hero, int Step, int Talent, int Status)> records)
    {
        // The first record for a hero, step and talent wins. A later one that differs only in
        // status is ignored, so it cannot equip a talent that was loaded unequipped.
        foreach (var record in records)
            if (!_all.Exists(t => (t.Hero, t.Step, t.Talent) == (record.Hero, record.Step, record.Talent)))
                _all.Add(record);
    }

    public void HeroSpawns(int heroID)
    {
        // The hero check is made on the building that spawned, before its skin is traced back to
        // the base form.
        if (building(heroID) is not { PoBuild: Hero } skin)
            return;
        int form = skin.BaseSkin > 0 ? skin.BaseSkin : heroID;
        if (building(form) is not { } row)
            return;
        // A form with a FrontBuilding uses that building's talents at step 2; one without uses its
        // own at step 1. With a FrontBuilding of 301, for example, the search is for hero 301,
        // step 2.
        var (key, step) = row.FrontBuilding > 0 ? (row.FrontBuilding, 2) : (form, 1);

        foreach (var talent in _all)
        {
            if (talent.Hero != key || talent.Step != step || talent.Status != Equipped)
                continue;
            if (!hasTalentRow(talent.Talent))
                continue;
            // A talent wakes once, however often its hero spawns.
            if (Active.Contains((talent.Hero, talent.Step, talent.Talent)))
                continue;
            // Marked active before the skill is looked up, so a missing or already granted skill
            // adds an error to the log but neither keeps the talent from being active nor holds
            // back its event.
            Active.Add((talent.Hero, talent.Step, talent.Talent));
            if (scienceSkill(talent.Talent) is not int skill)
                Logged.Add($"buyscience config error!_scienceID={talent.Talent}");
            else if (!Granted.Add(skill))
                Logged.Add($"buyscience error!_scienceID={talent.Talent} magicID={skill}");
            Sent.Add($"456 to 10,11: {playerID} {talent.Talent}");
        }
    }
}
