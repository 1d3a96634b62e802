namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of a duel lane's economy, written from the rules alone and kept apart from the battle's
/// own types: the two sides' slot tables, builds, upgrades and sales with their checks and refusal tips, gold and
/// power, the round's spawns in slot order and the salary. It answers each operation with the events that the
/// battle should send for it, as (type, receivers, arguments); a test feeds both the same operations and compares.
/// Gold changes that it does not model (kills, breakouts, a test's own grants) are handed in as they happen.
/// </summary>
internal sealed class LaneEconomyReference
{
    public const int UnLocked = 9,
        LackGold = 1,
        PosError = 10,
        UpgradeGod = 24;
    private const int GoldBuild = 8,
        GoldUpgrade = 9,
        GoldSell = 6,
        GoldSalary = 2;
    private const int Places = 22;
    private const int HeroPosition = 9;

    /// <param name="NextLevel">The first id of the row's upgrade list, or 0.</param>
    public sealed record Row(int ID, int GoldCost, int FrontBuilding, int PoBuild, bool BaseLock, int NextLevel);

    public sealed record Expected(int Type, int[] Receivers, int[] Args)
    {
        public override string ToString() => $"{Type}[{string.Join(",", Receivers)}]({string.Join(", ", Args)})";
    }

    public sealed class Building(int dataID, int costGold)
    {
        public int DataID { get; set; } = dataID;
        public int CostGold { get; set; } = costGold;
        public bool IsCreated { get; set; }
    }

    public sealed class Seat(int id, HashSet<int> hand)
    {
        public int ID { get; } = id;
        public HashSet<int> Hand { get; } = hand;
        public int Gold { get; set; }
        public int Power { get; set; }
        public bool HasHero { get; set; }
        public int SellNum { get; set; }
        public int SellUse { get; set; }
        public bool UpCutoff { get; set; }
        public int BanHero { get; set; }

        /// <summary>The grade of the god behind the seat's end, and whether it is rising now.</summary>
        public int GodGrade { get; set; } = 1;
        public bool GodUpgrading { get; set; }

        /// <summary>Place id → building, enumerating as a map keyed by id does: a new entry takes the place
        /// of the entry removed last, and the later entries keep theirs.</summary>
        public SlotTable Slots { get; } = new();
    }

    public sealed class SlotTable
    {
        private readonly List<(int Place, Building Building)?> _entries = [];
        private readonly Stack<int> _freed = new();

        public bool Contains(int place) => _entries.Any(e => e?.Place == place);

        public Building? Get(int place) => _entries.FirstOrDefault(e => e?.Place == place)?.Building;

        public void Add(int place, Building building)
        {
            if (_freed.Count > 0)
                _entries[_freed.Pop()] = (place, building);
            else
                _entries.Add((place, building));
        }

        public void Remove(int place)
        {
            int index = _entries.FindIndex(e => e?.Place == place);
            _entries[index] = null;
            _freed.Push(index);
        }

        public IEnumerable<(int Place, Building Building)> InOrder() =>
            _entries.Where(e => e is not null).Select(e => e!.Value);
    }

    private readonly Func<int, Row> _rows;
    private readonly int _heroPower1,
        _heroPower2,
        _twiceSellRate;
    private readonly int _firstPay,
        _payUp,
        _overtimeRound;
    private readonly float _overtimeRate;
    private readonly int[] _everyone;

    public LaneEconomyReference(
        Func<int, Row> rows,
        Seat left,
        Seat right,
        (int HeroPower1, int HeroPower2, int TwiceSellRate) constants,
        (int FirstPay, int PayUp, int OvertimeRound, float OvertimePayRate) pay
    )
    {
        _rows = rows;
        Left = left;
        Right = right;
        (_heroPower1, _heroPower2, _twiceSellRate) = constants;
        (_firstPay, _payUp, _overtimeRound, _overtimeRate) = pay;
        _everyone = [left.ID, right.ID];
    }

    public Seat Left { get; }

    public Seat Right { get; }

    /// <summary>Rounds whose lane work has run: the round counter of the next one.</summary>
    public int RoundsRun { get; private set; }

    public Seat Enemy(Seat seat) => seat == Left ? Right : Left;

    /// <summary>The ground point (x, z) of a place on the centre lane: 58 cells of 1.2 from (−34.8, −6).</summary>
    public (float X, float Z) PlacePoint(Seat seat, int place)
    {
        const float G = 1.2f,
            X0 = -34.8f,
            Z0 = -6f;
        const int W = 58;
        var (row, column) = place switch
        {
            <= 7 => (1, 1 + 2 * (place - 1)),
            8 => (3, 1),
            <= 11 => (5, 1 + 2 * (place - 9)),
            <= 14 => (5, 9 + 2 * (place - 12)),
            15 => (7, 1),
            _ => (9, 1 + 2 * (place - 16)),
        };
        float x = seat == Left ? X0 + G * column : X0 + G * (W - column);
        return (x, Z0 + G * row);
    }

    public int Salary(int round)
    {
        float rate = round >= _overtimeRound - 1 ? _overtimeRate : 1f;
        return (int)(rate * (_firstPay + _payUp * round));
    }

    public List<Expected> Build(Seat seat, int card, int place)
    {
        List<Expected> sent = [];
        if (!seat.Hand.Contains(card))
            return Tip(seat, UnLocked);
        Row row = _rows(card);
        if (seat.Gold < row.GoldCost)
            return Tip(seat, LackGold);
        bool hero = row.PoBuild == HeroPosition;
        // In a duel a hero needs the god above grade 1.
        if (hero && (seat.GodGrade <= 1 || seat.HasHero))
            return sent;
        if (place is < 1 or > Places || seat.Slots.Contains(place))
            return Tip(seat, PosError);

        if (hero)
            seat.HasHero = true;
        Gold(seat, -row.GoldCost, GoldBuild, sent);
        Power(seat, hero ? _heroPower1 : row.GoldCost, sent);
        seat.Slots.Add(place, new Building(card, row.GoldCost));
        sent.Add(new(412, _everyone, [place, card, seat.ID]));
        return sent;
    }

    public List<Expected> Upgrade(Seat seat, int target, int place)
    {
        List<Expected> sent = [];
        Building? building = seat.Slots.Get(place);
        if (building is null)
            return sent;
        Row row = _rows(target);
        int price = seat.UpCutoff ? row.GoldCost * _twiceSellRate / 100 : row.GoldCost;
        if (seat.Gold < price)
            return Tip(seat, LackGold);
        if ((row.PoBuild == HeroPosition && seat.GodGrade <= 2) || row.BaseLock)
            return sent;
        if (row.FrontBuilding != building.DataID)
            return sent;

        Gold(seat, -price, GoldUpgrade, sent);
        Power(seat, row.PoBuild == HeroPosition ? _heroPower2 : row.GoldCost, sent);
        building.DataID = target;
        building.CostGold += price;
        sent.Add(new(413, _everyone, [place, target, seat.ID]));
        return sent;
    }

    public List<Expected> Sell(Seat seat, int place)
    {
        List<Expected> sent = [];
        Building? building = seat.Slots.Get(place);
        if (building is null)
            return sent;
        int paid = building.CostGold;
        int refund = paid;
        int powerBack = paid;
        bool hero = _rows(building.DataID).PoBuild == HeroPosition;
        if (building.IsCreated)
        {
            if (hero)
                return sent;
            if (seat.SellUse < seat.SellNum)
                seat.SellUse++;
            else
                refund = paid / 2;
        }
        else if (hero)
        {
            if (seat.GodUpgrading)
                return Tip(seat, UpgradeGod);
            if (seat.GodGrade > 2)
                return sent;
            seat.HasHero = false;
            powerBack = _heroPower1;
        }

        Power(seat, -powerBack, sent);
        seat.Slots.Remove(place);
        Gold(seat, refund, GoldSell, sent);
        sent.Add(new(414, _everyone, [place, seat.ID]));
        return sent;
    }

    /// <summary>The seat's god rises a grade. Above grade 2 it upgrades the side's heroes, in slot order, at their
    /// owners' expense, as any upgrade.</summary>
    public List<Expected> GodRise(Seat seat)
    {
        seat.GodGrade++;
        seat.GodUpgrading = false;
        List<Expected> sent = [];
        if (seat.GodGrade <= 2)
            return sent;
        foreach (var (place, building) in seat.Slots.InOrder().ToList())
        {
            Row row = _rows(building.DataID);
            if (row.PoBuild == HeroPosition && row.NextLevel != 0)
                sent.AddRange(Upgrade(seat, row.NextLevel, place));
        }
        return sent;
    }

    /// <summary>The lane's round work: what each side spawns, by data id and owner in order, and the salaries.</summary>
    public (List<(int DataID, int PlayerID, int Place)> Spawns, List<Expected> Sent) Round()
    {
        List<(int, int, int)> spawns = [];
        List<Expected> sent = [];
        foreach (Seat seat in (Seat[])[Left, Right])
        foreach (var (place, building) in seat.Slots.InOrder())
        {
            if (_rows(building.DataID).PoBuild == HeroPosition && Enemy(seat).BanHero > 0)
            {
                Enemy(seat).BanHero--;
                continue;
            }
            building.IsCreated = true;
            spawns.Add((building.DataID, seat.ID, place));
        }

        int salary = Salary(RoundsRun);
        foreach (Seat seat in (Seat[])[Left, Right])
            Gold(seat, salary, GoldSalary, sent);
        foreach (Seat seat in (Seat[])[Left, Right])
            if (seat.HasHero)
                sent.Add(new(441, [Enemy(seat).ID], [seat.ID, seat.Power]));
        RoundsRun++;
        return (spawns, sent);
    }

    private static List<Expected> Tip(Seat seat, int code) => [new(415, [seat.ID], [code])];

    private static void Gold(Seat seat, int amount, int reason, List<Expected> sent)
    {
        if (amount == 0)
            return;
        seat.Gold += amount;
        sent.Add(new(410, [seat.ID], [seat.Gold, reason]));
    }

    private static void Power(Seat seat, int amount, List<Expected> sent)
    {
        if (amount == 0)
            return;
        seat.Power += amount;
        sent.Add(new(435, [seat.ID], [seat.ID, seat.Power]));
    }
}
