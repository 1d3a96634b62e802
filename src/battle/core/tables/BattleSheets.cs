namespace BattleManager;

/// <summary>The one door through which design data enters the simulation.</summary>
public static class BattleSheets
{
    private static Func<string, string>? s_source;

    /// <summary>Makes every table that is loaded forget its rows.</summary>
    internal static event Action? SourceChanged;

    /// <summary>
    /// Sets what turns a name of <see cref="Config.PATH"/> into that sheet's JSON text. Tables load from it on their
    /// next use, so call this between battles only.
    /// </summary>
    public static void Use(Func<string, string> source)
    {
        s_source = source;
        SourceChanged?.Invoke();
        SourceChanged = null;
    }

    internal static string Fetch(string path) =>
        s_source is null
            ? throw new InvalidOperationException($"The battle needs the sheet {path}: call BattleSheets.Use first.")
            : s_source(path);
}
