using System.Globalization;

namespace Engine.ThreadModule;

/// <summary>
/// One line of a file list, "name|digest@=size|package index", as every reader of a list takes it: the name as it is
/// written, the whole check field, the size, of any length a file may have, and the package index (0 when none).
/// </summary>
internal readonly record struct ListLine(string Name, string CheckField, long Size, int PackageIndex)
{
    /// <summary>Null for a line without a name or a size.</summary>
    public static ListLine? Read(string line)
    {
        if (line.Split('|') is not [{ Length: > 0 } name, var check, .. var rest])
            return null;
        if (ThreadModule.CheckField.SizeOf(check) is not { } size)
            return null;
        int package = int.TryParse(rest.FirstOrDefault(), CultureInfo.InvariantCulture, out int index) ? index : 0;
        return new ListLine(name, check, size, package);
    }
}
