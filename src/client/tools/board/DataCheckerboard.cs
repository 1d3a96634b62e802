using BattleManager;
using Game.GMTool.BattleEditor;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// The battle editor's board of building ids, and the side and unit that the cheats act on. It outlives the scenes, so
/// the editor, the cheat panel and the scripts all share it.
/// </summary>
public sealed partial class DataCheckerboard : Singleton<DataCheckerboard>
{
    internal const int Rows = 5;
    internal const int Columns = 7;

    private const int NoPlace = 0;

    // The lane's place for each cell. A lane has a 22nd, but stored profiles rely on this picture.
    // csharpier-ignore
    private static readonly int[] _map =
    [
        15, 16, 17, 18, 19, 20, 21,
        14,  0,  0,  0,  0,  0,  0,
         9, 10, 11,  0,  0, 12, 13,
         8,  0,  0,  0,  0,  0,  0,
         1,  2,  3,  4,  5,  6,  7,
    ];

    private CSV _table = new(Rows, Columns);
    private int _curActorId;
    private int _cheatMoneyAcc;

    /// <summary>Gives the actor's id and its building id.</summary>
    public event Action<int, int>? OnCurrentActorChange;
    public event Action<int>? OnCheatMoneyAccChange;

    public GroupDef CurrentGroup { get; set; } = GroupDef.Left;

    /// <summary>All the gold that was cheated since <see cref="Reset"/>, for either side.</summary>
    public int CheatMoneyAcc
    {
        get => _cheatMoneyAcc;
        set
        {
            _cheatMoneyAcc = value;
            OnCheatMoneyAccChange?.Invoke(value);
        }
    }

    internal string? this[int row, int col]
    {
        get => _table[row, col];
        set => _table[row, col] = value;
    }

    internal string? this[int index]
    {
        get => _table[index];
        set => _table[index] = value;
    }

    /// <summary>The board takes the text's shape. A text that is refused is logged, and changes nothing.</summary>
    public bool LoadCSV(string? csvStr)
    {
        try
        {
            _table = CSV.Parse(csvStr ?? throw new FormatException("It cannot be read."));
            return true;
        }
        catch (FormatException refusal)
        {
            EngineLog.Error($"The profile was not loaded. {refusal.Message}");
            return false;
        }
    }

    /// <inheritdoc cref="LoadCSV"/>
    public bool LoadFromCsvFile(string fileName) => LoadCSV(LocalFileManager.Load(fileName));

    public string DumpCSV() => _table.ToString();

    /// <summary>Forgets the cheated gold and all listeners. The board, the side and the unit stay.</summary>
    public void Reset() => (_cheatMoneyAcc, OnCurrentActorChange, OnCheatMoneyAccChange) = (0, null, null);

    /// <summary>The scripts name the unit that was tapped.</summary>
    public void SetCurrentActor(int actorId, int actorDataId)
    {
        _curActorId = actorId;
        OnCurrentActorChange?.Invoke(actorId, actorDataId);
    }

    /// <summary>A profile that was edited by hand may have any shape; with CR LF it has an eighth column.</summary>
    internal void FitToBoard() => _table = _table.Resized(Rows, Columns);
}
