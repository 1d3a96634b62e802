namespace BattleManager;

/// <summary>Reads the lists of a row that run in parallel, or by grade or level.</summary>
internal static class SheetLists
{
    /// <summary>Past the end of a list its last entry holds; an empty list gives 0.</summary>
    public static int EntryAt(this int[] list, int index) =>
        list is [] ? 0 : list[Math.Clamp(index, 0, list.Length - 1)];
}
