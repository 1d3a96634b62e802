using System.Reflection;
using System.Text;
using Engine.Config.ExcelTranslator;
using Lanes.Base;
using Lanes.Client;

namespace Engine.Config;

/// <summary>
/// The one place through which the client reads its sheets: as typed rows, loaded on first request and kept, or as Lua
/// or JSON text, made afresh each time. Typed rows may be asked for from any thread.
/// </summary>
public sealed partial class ConfigManager : Singleton<ConfigManager>
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, DataEntryCache> mDataEntryCaches = [];

    /// <summary>
    /// Gives a sheet's bytes by name, or null: a scrambled file's payload without the line feeds that descrambling
    /// leaves after it, since those would stand in for the last cells of a file cut short; any other file whole. The
    /// application points it at the package "Configs".
    /// </summary>
    public Func<string, byte[]?>? ByteSource { get; set; }

    /// <summary>Forgets every loaded sheet; whoever holds one keeps it.</summary>
    public override void Init()
    {
        lock (gate)
            mDataEntryCaches.Clear();
    }

    public void UnloadConfig(string sheetName)
    {
        lock (gate)
            mDataEntryCaches.Remove(sheetName);
    }

    public byte[]? LoadConfigBytes(string sheetName) => ByteSource?.Invoke(sheetName);

    public T? GetConfig<T>(string key)
        where T : DataEntryBase => GetTableCache<T>().GetEntry<T>(key);

    public DataEntryCache GetTableCache<T>()
        where T : DataEntryBase => GetTableCache(SheetOf<T>.Name, typeof(T));

    /// <summary>A sheet that is already loaded is given as it is, whichever row class it was loaded with.</summary>
    /// <exception cref="FileNotFoundException">There is no such sheet; the next request tries again.</exception>
    /// <exception cref="InvalidDataException">The sheet's file is damaged.</exception>
    public DataEntryCache GetTableCache(string sheetName, Type rowClass)
    {
        lock (gate)
        {
            if (mDataEntryCaches.TryGetValue(sheetName, out DataEntryCache? cache))
                return cache;
            if (!AssetBundleUtility.UseAssetBundle && !AssetBundleUtility.UseByteConfig)
                throw new InvalidOperationException(
                    $"The sheet {sheetName} cannot be loaded: sheet files are switched off."
                );

            this.BeginSample("ConfigManager.LoadConfigBytes( {0} )", sheetName);
            byte[] bytes = RequireBytes(sheetName);
            this.EndSample();

            this.BeginSample("TranslatorTable.ToTableCache( bytes )");
            cache = Named(sheetName, () => TranslatorTable.ToTableCache(bytes, rowClass));
            this.EndSample();
            return mDataEntryCaches[sheetName] = cache;
        }
    }

    public byte[] GetLuaTableBytes(string sheetName) =>
        AssetBundleUtility.UseAssetBundle
            ? Encoding.UTF8.GetBytes(
                View(
                    sheetName,
                    TranslatorTable.ToLuaLable,
                    "ConfigManager.GetLuaTableBytes()",
                    "TranslatorTable.ToLuaLable( bytes )"
                )
            )
            : [];

    public string GetJsonDataTable(string sheetName) =>
        AssetBundleUtility.UseAssetBundle
            ? View(
                sheetName,
                TranslatorTable.ToJson,
                "ConfigManager.GetJsonDataTable()",
                "TranslatorTable.ToJson( bytes )"
            )
            : "";

    private string View(string sheetName, Func<byte[], string> convert, string wholeSample, string conversionSample)
    {
        this.BeginSample(wholeSample);
        byte[] bytes = RequireBytes(sheetName);
        this.BeginSample(conversionSample);
        string text = Named(sheetName, () => convert(bytes));
        this.EndSample();
        this.EndSample();
        return text;
    }

    // The reader's own message tells where in the file, and this which file.
    private static T Named<T>(string sheetName, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception error)
            when (error is InvalidDataException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"The sheet {sheetName} is damaged. {error.Message}", error);
        }
    }

    private byte[] RequireBytes(string sheetName) =>
        LoadConfigBytes(sheetName) ?? throw new FileNotFoundException($"The sheet {sheetName} is missing or damaged.");

    private static class SheetOf<T>
    {
        public static string Name =>
            field ??=
                typeof(T).GetField("sheetName", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string
                ?? throw new InvalidOperationException($"The row class {typeof(T)} has no static sheetName.");
    }
}
