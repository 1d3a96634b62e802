namespace BattleManager;

/// <summary>A table that all battles share, loaded on first use. A failed load is tried again on the next.</summary>
public abstract class DataBaseConfig<T>
    where T : DataBaseConfig<T>, new()
{
    private static T? _instance;

    public static T Instance => _instance ?? Create();

    public virtual void Start() { }

    public virtual void Init() { }

    /// <summary>The JSON text of a sheet.</summary>
    public static string Read(string path)
    {
        VNLog.Log("file name : " + path[(path.LastIndexOf('/') + 1)..]);
        return BattleSheets.Fetch(path);
    }

    /// <summary>Whether the text of the sheet read last was a map, if one of no rows; not so for an empty text.</summary>
    protected bool SheetHeldMap { get; private set; }

    /// <summary>Reads a sheet into a dictionary from key to row.</summary>
    public TData GetConfig<TData>(string path)
        where TData : System.Collections.IDictionary, new()
    {
        var rows = RowBinder.Bind<TData>(path, Read(path), out bool heldMap);
        SheetHeldMap = heldMap;
        return rows;
    }

    private static T Create()
    {
        var table = new T();
        table.Init();
        BattleSheets.SourceChanged += () => _instance = null;
        return _instance = table;
    }
}
