/*
 * Keeps a small model of each player in a Seat and works out what the battle should do with it. A
 * caller fills Seats and sets Round, Gold, Power and ScienceLimit, then calls a command method,
 * which checks the order in turn and either adds a tip or changes the seat and adds its events.
 * Frame runs the cooldowns, and at the end of a round LaneRound must come before RoundStep.
 * Expected events gather in Sent and errors in Logged until the caller compares and clears them.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// The players' spells, sciences, hero talents, helps between teammates and tallies, written out once more from
/// their description alone. It is told what other rules decided (the gold and power that commands and rounds
/// brought, the buildings that stand, the line under a point, the god's science coins) and says what these rules
/// make of it: the events it expects, the gold and power after a purchase, every spell's cooldown frame by frame,
/// and each player's tallies at the end.
/// </summary>
internal sealed class SpellAndTallyReference(Func<string, int> constant)
{
    /// <summary>
    /// These three spells have rules of their own in Cast, and are kept out of the UseMagicID list
    /// and the talent count.
    /// </summary>
    public const int Charge = 2910101;
    public const int StationTroops = 2920101;
    public const int Bomb = 2930101;

    private const int IndexError = 11;
    private const int LackGoldCannotBuy = 14;
    private const int UnLocked = 9;
    private const int LackCoolDown = 4;
    private const int OverField = 8;
    private const int LackBomb = 12;
    private const int IsHad = 19;
    private const int ScienceFull = 25;
    private const int LackPoint = 20;
    private const int ScienceFlagHave = 21;
    /// <summary>
    /// One flag number used in two places: in a seat's own Flags and in the flags of its side. Cost
    /// takes off a cut for each.
    /// </summary>
    private const int MagicDiscount = 2;

    /// <summary>
    /// Names the constant with the power that each slot asks for. A slot that is not listed cannot
    /// be bought into.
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

    /// <summary>The side-wide science flags, by side.</summary>
    private readonly Dictionary<int, List<int>> _sideFlags = [];

    /// <summary>Events as the test writes them, in order.</summary>
    public List<string> Sent { get; } = [];

    public List<string> Logged { get; } = [];

    /// <summary>
    /// Gives the cooldown and the full price, before any discount.
    /// </summary>
    public required Func<int, (float CD, int CostGold)> Spell { get; init; }

    /// <summary>
    /// Null means that the science has no row, and a purchase then ends without a tip.
    /// </summary>
    public required Func<int, int?> ScienceCost { get; init; }

    /// <summary>Of a building id: whether it is a hero, whether it is a base building, its skin's base and the form before it.</summary>
    public required Func<int, (bool Hero, bool Base, int BaseSkin, int FrontBuilding)?> Building { get; init; }

    public required Func<int, bool> HasTalentRow { get; init; }

    public List<Seat> Seats { get; } = [];

    public int Round { get; set; }

    /// <summary>
    /// A class, not a struct, because Frame, Cast and the test change the entries of Held in place.
    /// </summary>
    public sealed class Cooldown
    {
        public bool Cooling;
        public float Remaining;
    }

    public sealed record Talent(int Hero, int Step, int TalentID, int Status);

    /// <summary>
    /// What lies under a point: no line, or a line by its id, whether it is a lane (not a god area or the king line),
    /// and the index of the lane it belongs to among three (3 for the king line).
    /// </summary>
    public sealed record Place(int? LineID, bool Lane, int LaneIndex);

    public sealed class Seat(int id, int side)
    {
        public int ID => id;
        public int Side => side;
        public int LaneID { get; init; }
        public bool MagicTalent { get; init; }

        /// <summary>In a three-lane battle the player counts spells cast on other lanes and its own soldier assists.</summary>
        public bool TeamPlayer { get; init; }

        public required List<int> Owned { get; init; }
        public required List<int> Researchable { get; init; }
        public required List<Talent> Talents { get; init; }

        /// <summary>
        /// Gold, Power and ScienceLimit are refreshed from the battle before each command, so
        /// between commands they may be out of date.
        /// </summary>
        public int Gold;
        public int Power;
        public int ScienceLimit;

        public readonly Dictionary<int, int> Slots = [];
        /// <summary>
        /// The reverse of Slots. A spell bought into two slots keeps only the later one here, and
        /// cast events name that slot.
        /// </summary>
        public readonly Dictionary<int, int> SlotOf = [];

        /// <summary>Every skill that the magic actor holds, by id: the innate ones from the start.</summary>
        public readonly Dictionary<int, Cooldown> Held = [];

        public readonly List<(int ID, int Count)> UsedMagic = [];
        public readonly List<(int ID, int Round)> BuyMagicRound = [];
        /// <summary>
        /// Filled by purchases, not by casts, and without repeats.
        /// </summary>
        public readonly List<int> UseMagicID = [];
        public readonly List<int> UseScienceID = [];
        public readonly List<(int ID, int Round)> Sciences = [];
        public readonly List<int> Flags = [];
        public readonly List<Talent> Active = [];
        public int CoinsUsed;
        /// <summary>
        /// Bombs cast so far, against BombNum, the number that sciences have granted.
        /// </summary>
        public int BombUse;
        public int BombNum;
        /// <summary>
        /// How many enemy hero spawns this player's science still suppresses; the enemy's heroes
        /// use it up in LaneRound.
        /// </summary>
        public int BanHero;
        public int BuyScienceTimes;
        public int UseMagicTalentCount;
        public int AssistCount;
        public int AssitSoilderNum;

        public int ActiveTalents => Active.Count;

        /// <summary>
        /// True until the player does something that counts in this round. RoundStep reads it and
        /// sets it again.
        /// </summary>
        public bool Idle = true;
        public int ContiIdle;
        public int ContiMaxIdle;
        public int AllIdle;

        /// <summary>
        /// Rounds of credit left for each helping teammate, by the helper's id.
        /// </summary>
        public readonly Dictionary<int, int> MagicAssistants = [];
        public int BeAssistedMagicGold;
        public int EnemyBeAssistedMagicGold;

        public readonly List<(int ID, int Round)> BuildStats = [];
        public int Sold;

        /// <summary>The hero buildings standing, by slot: current id, spawned once, spawned once after an upgrade.</summary>
        public readonly Dictionary<int, (int ID, bool Created, bool CreatedAfterUpgrade)> Heroes = [];
    }

    private Seat SeatOf(int id) => Seats.First(seat => seat.ID == id);

    private IEnumerable<int> SideIDs(int side) => Seats.Where(seat => seat.Side == side).Select(seat => seat.ID);

    private string To(IEnumerable<int> ids) => string.Join(",", ids.Order());

    private string All => To(Seats.Select(seat => seat.ID));

    private void Tip(Seat seat, int code) => Sent.Add($"415 to {seat.ID}: {code}");

    private void Gold(Seat seat, int change, int reason)
    {
        // An unchanged purse sends no event, so none may be expected.
        if (change == 0)
            return;
        seat.Gold += change;
        Sent.Add($"410 to {seat.ID}: {change} {reason}");
    }

    /// <summary>
    /// Creates the side's list at the first request, so callers can add to the result directly.
    /// </summary>
    private List<int> SideFlags(int side) =>
        _sideFlags.TryGetValue(side, out var flags) ? flags : _sideFlags[side] = [];

    /// <summary>
    /// The cuts are added up, not applied one after another, and the division drops the fraction.
    /// With cuts of 20, 10 and 5, a price of 150 becomes 150 * 65 / 100 = 97.
    /// </summary>
    public int Cost(Seat seat, int magicID)
    {
        int price = Spell(magicID).CostGold;
        int percent = 100;
        if (seat.MagicTalent)
            percent = 100 - constant("TalentMagicCut");
        if (seat.Flags.Contains(MagicDiscount))
            percent -= constant("PlayerScienceMagicCut");
        if (SideFlags(seat.Side).Contains(MagicDiscount))
            percent -= constant("GroupScienceMagicCut");
        return price * percent / 100;
    }

    /// <summary>
    /// The order of the checks decides which answer is expected when several fail. An unowned
    /// spell, a talent slot without the talent, and too little power are refused silently; a taken
    /// slot and a lack of gold send a tip.
    /// </summary>
    public void BuyMagic(Seat seat, int magicID, int slot)
    {
        if (!seat.Owned.Contains(magicID))
            return;
        if (seat.Slots.ContainsKey(slot))
        {
            Tip(seat, IndexError);
            return;
        }
        if (slot is 11 or 10 && !seat.MagicTalent)
            return;
        if (!SlotPower.TryGetValue(slot, out string? power) || seat.Power < constant(power))
            return;
        int cost = Cost(seat, magicID);
        if (seat.Gold < cost)
        {
            Tip(seat, LackGoldCannotBuy);
            return;
        }

        Gold(seat, -cost, 12);
        // Power grows by the full price, even when a discount lowered what was paid.
        seat.Power += Spell(magicID).CostGold;
        seat.Slots[slot] = magicID;
        seat.SlotOf[magicID] = slot;
        // Buying a held spell again for another slot keeps its running cooldown.
        if (!seat.Held.ContainsKey(magicID))
            seat.Held[magicID] = new Cooldown();
        Sent.Add($"422 to {To(SideIDs(seat.Side))}: {seat.ID} {slot} {magicID}");
        // A repeated purchase still goes through, but it logs an error and the first round on
        // record stays.
        if (seat.BuyMagicRound.Exists(entry => entry.ID == magicID))
            Logged.Add($"player own magic!player id={seat.ID} magicID={magicID}");
        else
            seat.BuyMagicRound.Add((magicID, Round));
        seat.Idle = false;
        if (magicID is not (Charge or StationTroops or Bomb) && !seat.UseMagicID.Contains(magicID))
            seat.UseMagicID.Add(magicID);
    }

    /// <param name="rate">The magic actor's cooldown rate at the cast.</param>
    /// <param name="point">The point of the cast and what lies under it.</param>
    /// <param name="zero">Whether the point is the zero vector.</param>
    /// <param name="owners">The first player of each side on the line under the point, when it is a lane.</param>
    public void UseMagic(
        Seat seat,
        int magicID,
        Place place,
        bool zero,
        float rate,
        bool inHomeArea,
        Func<int, int?> owners
    )
    {
        if (!seat.Held.TryGetValue(magicID, out var cooldown))
        {
            Tip(seat, UnLocked);
            return;
        }
        // A refused cast has already added its tip and leaves each tally alone.
        if (!Cast(seat, magicID, cooldown, place, rate, inHomeArea))
            return;

        // A help needs a real point on a lane other than the caster's own; god areas and the king
        // line do not count.
        if (!zero && place is { Lane: true, LineID: int lineID } && lineID != seat.LaneID)
        {
            int cost = Spell(magicID).CostGold;
            if (owners(seat.Side) is int mate && Seats.Find(s => s.ID == mate) is { } teammate)
            {
                // A new help resets the count to 3. LaneRound lowers it to 2, 1 and 0, and the
                // fourth round removes it.
                teammate.MagicAssistants[seat.ID] = 3;
                teammate.BeAssistedMagicGold += cost;
                int enemySide = teammate.Side == 1 ? 2 : 1;
                // The opponent on the helped teammate's lane gets the same sum in its own tally.
                if (Seats.Find(s => s.Side == enemySide && s.LaneID == teammate.LaneID) is { } enemy)
                    enemy.EnemyBeAssistedMagicGold += cost;
            }
        }
        int index = seat.UsedMagic.FindIndex(entry => entry.ID == magicID);
        if (index < 0)
            seat.UsedMagic.Add((magicID, 1));
        else
            seat.UsedMagic[index] = (magicID, seat.UsedMagic[index].Count + 1);
        Sent.Add(
            $"423 to {All}: {seat.ID} {magicID} {(place.LineID ?? 0) & 0xFF} {seat.SlotOf.GetValueOrDefault(magicID)}"
        );
        seat.Idle = false;
        // Looser than the help above: god areas count with their lane and the king line counts as
        // foreign. The id divided by ten is the player's own lane index.
        if (
            seat.TeamPlayer
            && magicID is not (Charge or StationTroops or Bomb)
            && place.LineID is not null
            && place.LaneIndex != seat.ID / 10
        )
            seat.UseMagicTalentCount++;
    }

    /// <summary>
    /// Checks the cast and starts the cooldown. The bomb's stock and area come first, then the
    /// line, then the cooldown, so a cooling spell cast off every line gets the field tip.
    /// </summary>
    private bool Cast(Seat seat, int magicID, Cooldown cooldown, Place place, float rate, bool inHomeArea)
    {
        if (magicID == Bomb)
        {
            if (seat.BombUse >= seat.BombNum)
            {
                Tip(seat, LackBomb);
                return false;
            }
            if (!inHomeArea)
            {
                Tip(seat, OverField);
                return false;
            }
        }
        // These two act on the caster's own lane, so they need no line under the point.
        bool ownLane = magicID is Charge or StationTroops;
        if (!ownLane && place.LineID is null)
        {
            Tip(seat, OverField);
            return false;
        }
        if (cooldown.Cooling)
        {
            Tip(seat, LackCoolDown);
            return false;
        }

        float cd = Spell(magicID).CD;
        if (cd > 0)
        {
            cooldown.Cooling = true;
            // The rate is a percentage off: 20 at rate 25 gives 15. The result never falls below
            // 0.1, which is one frame.
            float full = cd * (1f - 0.01f * rate);
            cooldown.Remaining = full < 0.1f ? 0.1f : full;
        }
        if (ownLane)
        {
            // The own-lane spells take the full cooldown, overwriting the value shortened by the
            // rate, and tell it in an event.
            if (cd > 0)
            {
                cooldown.Cooling = true;
                cooldown.Remaining = cd;
                Sent.Add($"453 {seat.ID} {magicID} {Bits(cooldown.Remaining)}");
            }
            // The pair shares its cooldown, so casting one blocks the other for the same time.
            if (seat.Held.TryGetValue(magicID == Charge ? StationTroops : Charge, out var pair))
            {
                pair.Cooling = true;
                pair.Remaining = cooldown.Remaining;
            }
        }
        if (magicID == Bomb)
            seat.BombUse++;
        return true;
    }

    /// <summary>One frame of every held skill's cooldown.</summary>
    public void Frame()
    {
        foreach (var seat in Seats)
        foreach (var cooldown in seat.Held.Values)
        {
            if (!cooldown.Cooling)
                continue;
            cooldown.Remaining -= 0.1f;
            // Repeated float subtraction can leave a tiny rest above zero. Thanks to the margin,
            // 0.3 ends after three frames and not four.
            if (cooldown.Remaining <= 0.0001f)
                (cooldown.Cooling, cooldown.Remaining) = (false, 0f);
        }
    }

    public void BuyScience(Seat seat, int scienceID)
    {
        if (!seat.Researchable.Contains(scienceID))
        {
            Tip(seat, UnLocked);
            return;
        }
        if (seat.Sciences.Exists(entry => entry.ID == scienceID))
        {
            Tip(seat, IsHad);
            return;
        }
        if (seat.Sciences.Count >= constant("BattleScienceMaxCount"))
        {
            Tip(seat, ScienceFull);
            return;
        }
        if (ScienceCost(scienceID) is not int cost)
            return;
        // The limit covers all sciences together: with 5 coins, 3 of them used, a cost of 3 is
        // refused because 6 exceeds 5.
        if (seat.ScienceLimit < cost + seat.CoinsUsed)
        {
            Tip(seat, LackPoint);
            return;
        }
        // These two work for the whole side, so a second player of the side is refused once the
        // flag is set, before paying anything.
        int? sideFlag = scienceID switch
        {
            50009 => 1,
            50014 => MagicDiscount,
            _ => null,
        };
        if (sideFlag is int flag && SideFlags(seat.Side).Contains(flag))
        {
            Tip(seat, ScienceFlagHave);
            return;
        }

        seat.CoinsUsed += cost;
        seat.Sciences.Add((scienceID, Round));
        seat.UseScienceID.Add(scienceID);
        // Comes before the purchase event because 50002 pays gold at once, and that gold event is
        // expected first.
        Effect(seat, scienceID);
        Sent.Add($"456 to {All}: {seat.ID} {scienceID}");
        seat.BuyScienceTimes++;
    }

    /// <summary>
    /// Sciences without a case here have no effect that this model follows; they still cost coins
    /// and count as bought.
    /// </summary>
    private void Effect(Seat seat, int scienceID)
    {
        switch (scienceID)
        {
            case 50001:
                seat.BombNum += constant("BombScienceTimes");
                break;
            case 50002:
                Gold(seat, constant("SaveMachineFirstCoin"), 21);
                break;
            case 50006:
                seat.Flags.Add(3);
                break;
            case 50008:
                seat.Flags.Add(1);
                break;
            case 50009:
                SideFlags(seat.Side).Add(1);
                break;
            case 50013:
                seat.Flags.Add(MagicDiscount);
                break;
            case 50014:
                SideFlags(seat.Side).Add(MagicDiscount);
                break;
            case 50028:
                seat.BanHero = 1;
                break;
        }
    }

    public void AssistSoldier(Seat seat)
    {
        if (!seat.TeamPlayer)
            seat.AssitSoilderNum++;
    }

    /// <summary>A building that another rule placed, upgraded or sold, as its event told.</summary>
    public void Built(int ownerID, int place, int buildingID)
    {
        var seat = SeatOf(ownerID);
        seat.Idle = false;
        seat.BuildStats.Add((buildingID, Round));
        // Only heroes are tracked further, as only they wake talents. A new one starts with
        // neither spawn done.
        if (Building(buildingID) is { Hero: true })
            seat.Heroes[place] = (buildingID, false, false);
    }

    public void Upgraded(int ownerID, int place, int buildingID)
    {
        var seat = SeatOf(ownerID);
        seat.Idle = false;
        seat.BuildStats.Add((buildingID, Round));
        // Changes the id and keeps both spawn marks, so an upgraded hero does not repeat its first
        // waking.
        if (seat.Heroes.TryGetValue(place, out var hero))
            seat.Heroes[place] = hero with { ID = buildingID };
    }

    public void Sold(int ownerID, int place)
    {
        var seat = SeatOf(ownerID);
        seat.Idle = false;
        seat.Sold++;
        seat.Heroes.Remove(place);
    }

    public void Refreshed(Seat seat) => seat.Idle = false;

    /// <summary>
    /// The round work of each lane (in the order given), before the battle counts the round: heroes that spawn
    /// wake their talents, the treasury pays, and the helps age.
    /// </summary>
    public void LaneRound(IEnumerable<IReadOnlyList<Seat>> lanes)
    {
        foreach (var lane in lanes)
        {
            // Side 1 goes before side 2, which fixes the order of the talent events. The keys are
            // copied because the loop writes to the dictionary.
            foreach (int side in new[] { 1, 2 })
            foreach (var seat in lane.Where(seat => seat.Side == side))
            foreach (int place in seat.Heroes.Keys.ToList())
            {
                var enemy = lane.FirstOrDefault(other => other.Side != side);
                // A suppressed spawn leaves the hero's marks unset, so its talents can still wake
                // in a later round.
                if (enemy is { BanHero: > 0 })
                {
                    enemy.BanHero--;
                    continue;
                }
                // This is a copy of a tuple, so its changes count only once it is written back at
                // the end of the loop.
                var hero = seat.Heroes[place];
                if (!hero.Created)
                {
                    hero.Created = true;
                    WakeTalents(seat, hero.ID);
                }
                if (Building(hero.ID) is { Base: false } && !hero.CreatedAfterUpgrade)
                {
                    hero.CreatedAfterUpgrade = true;
                    WakeTalents(seat, hero.ID);
                }
                seat.Heroes[place] = hero;
            }
            foreach (var seat in lane)
                if (seat.Sciences.Exists(entry => entry.ID == 50002))
                    Gold(seat, constant("SaveMachineThenCoin"), 21);
            // Works on a copy of the keys, since entries that have run out are removed on the way.
            foreach (var seat in lane)
            foreach (int key in seat.MagicAssistants.Keys.ToList())
                if (seat.MagicAssistants[key] <= 0)
                    seat.MagicAssistants.Remove(key);
                else
                    seat.MagicAssistants[key]--;
        }
    }

    /// <summary>The battle's round step: every player's idle tally.</summary>
    public void RoundStep()
    {
        Round++;
        foreach (var seat in Seats)
        {
            if (seat.Idle)
            {
                seat.ContiIdle++;
                seat.AllIdle++;
            }
            else
                seat.ContiIdle = 0;
            // Rounds that are idle, idle, active, idle give runs of 1, 2, 0, 1: the longest is 2
            // and the total 3.
            seat.ContiMaxIdle = Math.Max(seat.ContiMaxIdle, seat.ContiIdle);
            seat.Idle = true;
        }
    }

    private void WakeTalents(Seat seat, int heroID)
    {
        if (Building(heroID) is not { Hero: true } row)
            return;
        // A skinned hero is looked up by the id its skin is based on, so that talents written for
        // the plain hero apply to it.
        int baseID = row.BaseSkin > 0 ? row.BaseSkin : heroID;
        if (Building(baseID) is not { } baseRow)
            return;
        // An upgraded form uses the id of the form before it with step 2, a first form its own id
        // with step 1.
        var (key, step) = baseRow.FrontBuilding > 0 ? (baseRow.FrontBuilding, 2) : (baseID, 1);
        foreach (var talent in seat.Talents)
        {
            if (talent.Hero != key || talent.Step != step || talent.Status != 2 || !HasTalentRow(talent.TalentID))
                continue;
            // A talent wakes once per battle, even if the hero is sold and built again.
            if (seat.Active.Exists(a => (a.Hero, a.Step, a.TalentID) == (talent.Hero, talent.Step, talent.TalentID)))
                continue;
            seat.Active.Add(talent);
            Sent.Add($"456 to {All}: {seat.ID} {talent.TalentID}");
        }
    }

    /// <summary>
    /// Shows a float's exact bits in hexadecimal, 1.0 as 3F800000, so that two values match only if
    /// they are identical.
    /// </summary>
    public static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("X8");
}
