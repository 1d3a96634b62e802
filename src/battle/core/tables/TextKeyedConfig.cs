using System.Globalization;

namespace BattleManager;

/// <summary>A table whose keys are texts but which the rules look up by number.</summary>
public abstract class TextKeyedConfig<T, TRow>(string sheet, string? missLogPrefix)
    : SheetConfig<T, string, TRow>(sheet, missLogPrefix)
    where T : TextKeyedConfig<T, TRow>, new()
    where TRow : class
{
    public TRow? GetData(int id) => GetData(id.ToString(CultureInfo.InvariantCulture));
}
