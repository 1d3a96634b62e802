using System.Collections;
using System.Globalization;
using System.Text;
using Engine.ThreadModule;
using Lanes.Runtime;

namespace Lanes.Client;

// The list as text, in the hot-update form or as Lua, and its files.
public sealed partial class AssetVersionFile
{
    private static readonly string[] RecordSeparators = ["|", "@="];

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    /// <summary>The hot-update form: a header line, then "name|md5@=size" for each file.</summary>
    public string Serialize()
    {
        StampDate();
        var text = new StringBuilder($"dataTime={dateTime},version={version},svn=0\n");
        foreach (AssetData asset in mAssetDataMap.Values)
            text.Append(Invariant, $"{asset.name}|{asset.md5}@={asset.size}\n");
        return text.ToString();
    }

    /// <param name="filtRoot">Drops the first folder of each name.</param>
    public string SerializeLua(bool filtRoot)
    {
        StampDate();
        var text = new StringBuilder(
            $"ver =\n{{\n\tdataTime = \"{dateTime}\",\n\tversion = {version},\n\tsvn = 0,\n}}\n\nres =\n{{"
        );
        foreach (AssetData asset in mAssetDataMap.Values)
        {
            string name = AssetFileIO.FormatToTesselPath(asset.name);
            if (filtRoot)
                name = name[(name.IndexOf('/') + 1)..];
            text.Append(
                Invariant,
                $"\n\t[\"{name.Replace("\"", "\\\"")}\"] = {{md5=\"{asset.md5}\", bytes={asset.size}}},"
            );
        }
        return text.Append("\n}\n").Replace("\n", "\r\n").ToString();
    }

    /// <summary>Replaces the list by the one in the text. On a logged failure the records before it stay.</summary>
    public bool Deserialize(string? content)
    {
        Clear();
        try
        {
            if (content?.Split('\n')[0].Split(',', '=') is not [_, var date, _, var number, ..])
                throw new FormatException("The header is missing or too short.");

            (dateTime, version) = (date, number);
            // Each piece as written, so that what Serialize wrote reads back the same: a digest that holds "=" or
            // ends in "@", a negative size, an empty name.
            foreach (string line in content.Split('\n').Skip(1).Where(line => line.Length > 0))
            {
                if (line.Split(RecordSeparators, StringSplitOptions.None) is not [var name, var md5, var size, ..])
                    throw new FormatException($"'{line}' is not of the form name|md5@=size.");
                AddAssetData(name, md5, long.Parse(size, NumberStyles.Integer, Invariant));
            }
            return true;
        }
        catch (Exception error) when (error is FormatException or OverflowException or ArgumentException)
        {
            EngineLog.Error($"Deserialize(), Error = {error.Message}!");
            return false;
        }
    }

    public void WriteToFile(string fileDirPath, string version)
    {
        this.version = version;
        File.WriteAllText(AssetFileIO.Combine(fileDirPath, FileName), Serialize());
        LogSuccess(nameof(WriteToFile));
    }

    public void WriteToLuaFile(string fileDirPath, string version, bool filtRoot)
    {
        this.version = version;
        File.WriteAllText(AssetFileIO.Combine(fileDirPath, FileName), SerializeLua(filtRoot));
        LogSuccess(nameof(WriteToLuaFile));
    }

    public void ReadFromFileIO(string fileDirUrl)
    {
        if (Deserialize(AssetFileIO.SafeReadAllText(AssetFileIO.Combine(fileDirUrl, FileName))))
            LogSuccess(nameof(ReadFromFileIO));
    }

    /// <summary>A routine that reads the list from a folder's URL.</summary>
    public IEnumerator ReadFromFileByWWW(string fileDirUrl)
    {
        using WebCall call = WebCall.Get(AssetFileIO.Combine(fileDirUrl, FileName)).Send();
        yield return call;

        if (call.Error is not null)
            EngineLog.Error($"ReadFromFileByWWW() Failed ! url = {call.Url}, msg = {call.Error} !");
        else if (Deserialize(call.Text))
            LogSuccess(nameof(ReadFromFileByWWW));
    }

    /// <summary>
    /// The lines of a list's text after its header, without the empty ones, and without the carriage return of a list
    /// written with CRLF line ends.
    /// </summary>
    internal static IEnumerable<string> RecordLinesOf(string content) =>
        content.Split('\n').Skip(1).Select(line => line.TrimEnd('\r')).Where(line => line.Trim() != "");

    // A form without "," or "=", which separate the header's pieces.
    private void StampDate() => dateTime = DateTime.Now.ToString("yyyy-MM-dd", Invariant);

    private void LogSuccess(string operation) =>
        EngineLog.Info($"{operation}() Success! version = {version}, dateTime = {dateTime} !");
}
