/*
 * Edits the material lists of renderers and looks up the shader table, as UnitRenderer needs when
 * it swaps a unit's look. Materials are matched by name, so a replacement must carry the name of
 * the one it replaces if later calls are to find it. The list is changed by assigning a new array
 * to the renderer, while colours and floats are written into the material itself and so show on
 * each renderer that wears it. A missing renderer counts as one without materials in the lookups
 * and property methods.
 */
using System.Numerics;
using data;
using Engine;
using Engine.Asset;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Client;
using Lanes.Runtime;

namespace MaterialManagement;

/// <summary>Finds and changes a renderer's shared materials by name, and reads "ShaderCfg".</summary>
public static class MaterialUtils
{
    private static DataEntryCache shaderCfg => ConfigManager.Instance.GetTableCache<DataEntry_ShaderCfg>();

    /// <summary>The first row of a <see cref="SHADE_TYPE"/>.</summary>
    public static DataEntry_ShaderCfg? GetShaderConfig(int type)
    {
        foreach (DataEntryBase entry in shaderCfg.TableEntries.Values)
            if (entry is DataEntry_ShaderCfg row && row.Type == type)
                return row;
        Debuger.LogError("没有配置Type={0}的shader！", type);
        return null;
    }

    public static DataEntry_ShaderCfg? GetShaderConfig(string id) => shaderCfg.GetEntry<DataEntry_ShaderCfg>(id);

    /// <summary>A copy of a material of the models' package.</summary>
    public static Material? NewMaterial(string sampleMaterialName)
    {
        if (AssetManager.Instance.LoadAsset<Material>(AssetPackage.Model, sampleMaterialName) is { } sample)
            return new Material(sample);
        Debuger.LogError("加载材质 = {0} 失败！", sampleMaterialName);
        return null;
    }

    /// <summary>
    /// The column DefaultShaderArgs is used as the name of the sample material to copy.
    /// </summary>
    public static Material? CreateMaterial(DataEntry_ShaderCfg row) => NewMaterial(row.DefaultShaderArgs);

    /// <summary>Replaces the first material of that name.</summary>
    public static void SetMaterial(Renderer? renderer, string? materialName, Material? newMat)
    {
        if (!renderer || !newMat || string.IsNullOrEmpty(materialName))
        {
            Debuger.LogError("SetMaterial(), args has null !");
            return;
        }

        Material?[] slots = renderer.Materials;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            if (slots[slot]?.Name != materialName)
                continue;
            // With slots [a, b, c] and a match at 1, the renderer gets [a, newMat, c]. When newMat
            // is already in that slot, the list is not assigned again.
            if (slots[slot] != newMat)
                renderer.Materials = [.. slots.AsSpan(..slot), newMat, .. slots.AsSpan((slot + 1)..)];
            return;
        }
    }

    /// <summary>Drops the materials of that name, and the empty slots.</summary>
    public static void RemoveMaterial(Renderer? renderer, string? materialName)
    {
        // A renderer whose materials all have that name ends with an empty list, which AddMaterial
        // then leaves alone.
        if (renderer && !string.IsNullOrEmpty(materialName))
            renderer.Materials = [.. renderer.Materials.Where(material => material && material.Name != materialName)];
    }

    /// <summary>Takes the first empty slot; a full list is doubled first.</summary>
    public static void AddMaterial(Renderer? renderer, Material material)
    {
        // An empty list is turned away because doubling it would still give no slot, and the
        // search below would return -1.
        if (renderer.OrNull() is not { Materials: [_, ..] current })
            return;

        // [a, b] becomes [a, b, null, null] and the material takes slot 2, while [a, null] keeps
        // its length and slot 1 is filled.
        Material?[] slots = current.All(slot => slot) ? [.. current, .. new Material?[current.Length]] : [.. current];
        slots[Array.FindIndex(slots, slot => !slot)] = material;
        renderer?.Materials = slots;
    }

    public static Material? GetMaterial(Renderer? renderer, string materialName) =>
        Array.Find(SlotsOf(renderer), material => material?.Name == materialName);

    public static Material? GetMaterialByShaderName(Renderer? renderer, string shaderName) =>
        Array.Find(SlotsOf(renderer), material => material?.Shader.Name == shaderName);

    /// <param name="materialName">Empty for every material.</param>
    public static void SetMaterialColor(Renderer? renderer, string? materialName, string property, Color color) =>
        SetVector(renderer, materialName, property, color.ToVector());

    /// <inheritdoc cref="SetMaterialColor"/>
    public static void SetMaterialFloat(Renderer? renderer, string? materialName, string property, float value) =>
        SetVector(renderer, materialName, property, new Vector4(value, 0, 0, 0));

    /// <summary>Black when no material of that name has the property.</summary>
    public static Color GetMaterialColor(Renderer? renderer, string? materialName, string property) =>
        Array.Find(SlotsOf(renderer), material => Offers(material, materialName, property))?.GetColor(property)
        ?? Color.Black;

    private static Material?[] SlotsOf(Renderer? renderer) => renderer ? renderer.Materials : [];

    /// <summary>
    /// An empty name lets any material through, but one without the property is still passed over.
    /// </summary>
    private static bool Offers(Material? material, string? materialName, string property) =>
        material && (string.IsNullOrEmpty(materialName) || material.Name == materialName) && material.Has(property);

    /// <summary>
    /// Writes to each matching material, where GetMaterialColor reads only the first. A float
    /// arrives here as X with three zeros behind it.
    /// </summary>
    private static void SetVector(Renderer? renderer, string? materialName, string property, Vector4 value)
    {
        foreach (Material? material in SlotsOf(renderer))
            if (Offers(material, materialName, property))
                material?.SetVector(property, value);
    }
}
