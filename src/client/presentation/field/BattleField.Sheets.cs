/*
 * Gives the battle its configuration sheets and tells which models can be shown. CacheSheets runs
 * while a battle starts, before the battle data is read, and fills the sheet properties that the
 * lookups use. Until its first run these are null, so building lookups find nothing. Download
 * checks go through a per-name cache that lasts until the next start.
 */
using data;
using Engine;
using Engine.Asset;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Game.Launcher;

namespace Lanes.Client;

public sealed partial class BattleField
{
    /// <summary>
    /// Keyed by asset name alone, so the answers hold for one ResPackageIndex. A false is kept too:
    /// a model that finishes downloading later still counts as absent until CacheSheets clears
    /// this.
    /// </summary>
    private readonly Dictionary<string, bool> dicExistRes = [];
    private MultiBundlePackage? bundlePackage;

    public DataEntryCache? buildingData { get; private set; }
    public DataEntryCache? battleDefineData { get; private set; }
    public DataEntryCache? battleMsgCfg { get; private set; }
    public DataEntryCache? soundAtkMelee { get; private set; }
    public DataEntryCache? diamondData { get; private set; }
    public int ResPackageIndex { get; private set; }

    /// <summary>Whether all that the asset needs has been downloaded.</summary>
    public bool IsCompPackage(string? assetName)
    {
        // A row that names no model has nothing to wait for, so GetBuildingData keeps it.
        if (string.IsNullOrEmpty(assetName))
            return true;
        if (dicExistRes.TryGetValue(assetName, out bool isPresent))
            return isPresent;

        bundlePackage ??= AssetManager.Instance.GetBundlePackage();
        return dicExistRes[assetName] = bundlePackage?.IsCompPackage(assetName, ResPackageIndex) ?? false;
    }

    /// <summary>The row to show: a skin whose model is still to be downloaded gives way to its base skin.</summary>
    public DataEntry_building_cfg? GetBuildingData(DataEntry_building_cfg? row) =>
        row is { IsSkin: true, BaseSkin: > 0 } && !IsCompPackage(row.ShowModelPath) ? FindBuilding(row.BaseSkin) : row;

    /// <param name="name">The key of a building row.</param>
    public void PreLoadUnit(string name, int count)
    {
        try
        {
            if (buildingData?.GetEntry<DataEntry_building_cfg>(name) is { ShowModelPath.Length: > 0 } row)
                ActorCreation.Instance.PreLoadUnit(row.ShowModelPath, count);
        }
        catch (Exception exception)
        {
            // Preloading is optional to the caller: a failure is logged and goes no further.
            Debuger.LogError("PreLoadUnit:{0},\r\n{1}", name, exception);
        }
    }

    internal DataEntry_building_cfg? FindBuilding(int dataID) => buildingData.Row<DataEntry_building_cfg>(dataID);

    /// <summary>
    /// Takes the first number of the row's list, so [2.5, 4] gives 2.5. A missing sheet, a missing
    /// row or an empty list throws.
    /// </summary>
    internal float GetFightConstant(string key) =>
        battleDefineData?.GetEntry<DataEntry_fight_define_cfg>(key) is { Value: [float first, ..] }
            ? first
            : throw new InvalidDataException($"The sheet fight_define_cfg has no value for {key}.");

    private void CacheSheets()
    {
        ResPackageIndex = VerDataManager.Instance.ResPackageIndex;
        dicExistRes.Clear();

        ConfigManager sheets = ConfigManager.Instance;
        buildingData = sheets.GetTableCache<DataEntry_building_cfg>();
        battleDefineData = sheets.GetTableCache<DataEntry_fight_define_cfg>();
        battleMsgCfg = sheets.GetTableCache<DataEntry_fight_msg_cfg>();
        soundAtkMelee = sheets.GetTableCache<DataEntry_SoundAtkMelee>();
        diamondData = sheets.GetTableCache<DataEntry_diamond_cfg>();
        // Built from battleMsgCfg, so it must follow that assignment.
        commandLayouts = new FightMessageLayouts(battleMsgCfg);
    }
}
