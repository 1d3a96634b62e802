using BattleManager;
using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace MaterialManagement;

/// <summary>
/// How one unit looks. It owns a copy of the model's material "fight_main", and writes into it or swaps it for the
/// material of an effect. A model without that material is left as it is, even by the fog.
/// </summary>
public sealed partial class UnitRenderer(UnitBase mUnit)
{
    private const string MainMaterial = "fight_main";
    private const string MainColor = "_MainColor";

    private readonly Dictionary<string, Material> mMultiMatDic = [];
    private readonly Dictionary<int, Color> mAddColors = [];
    private Renderer[]? mRenderers;
    private Material? sharedMaterial;
    private Material? mUnitDefaultMat;
    private bool isLeft = true;

    public string MaterialName { get; private set; } = "";

    private bool mInited => mUnitDefaultMat is not null;
    private Renderer[] Managed => mInited ? GetRenderers() : [];

    public Renderer[] GetRenderers() => mRenderers ??= mUnit.GetComponentsInChildren<Renderer>(includeInactive: true);

    public void InitUnitDefaultMaterial()
    {
        if (!mInited)
            CopyMainMaterial();
        ResetToDefaultMaterial();
    }

    public void ResetToDefaultMaterial()
    {
        mAddColors.Clear();
        Wear(mUnitDefaultMat);
    }

    public void SetVisiable(bool visible)
    {
        foreach (Renderer renderer in Managed)
            renderer.Enabled = visible;
    }

    public void SetGroupColor(int group)
    {
        isLeft = group == Sides.Left;
        UpdateSideColor();
        InitGlow();
    }

    public void SetMatColor(string property, Color color)
    {
        foreach (Renderer renderer in Managed)
            MaterialUtils.SetMaterialColor(renderer, MainMaterial, property, color);
    }

    public Color GetMatColor(string property) =>
        MaterialUtils.GetMaterialColor(Managed.FirstOrDefault(), MainMaterial, property);

    public void SetMainColor(Color color) => SetMatColor(MainColor, color);

    public Color GetMainColor() => GetMatColor(MainColor);

    /// <summary>Sets one of the layers of colour, which are multiplied together.</summary>
    public void AppendAddColor(int id, Color color)
    {
        mAddColors[id] = color;
        UpdateAddColor();
    }

    public void RemoveAddColor(int id)
    {
        mAddColors.Remove(id);
        UpdateAddColor();
    }

    public void ClearAddColor()
    {
        mAddColors.Clear();
        UpdateAddColor();
    }

    public Texture? GetTexture(string property) =>
        mUnitDefaultMat?.Has(property) == true ? mUnitDefaultMat.GetTexture(property) : null;

    /// <param name="type">A <see cref="SHADE_TYPE"/>. When its row or material is missing, the unit keeps its look.</param>
    public void SetMaterial(int type)
    {
        if (mUnitDefaultMat is null || MaterialUtils.GetShaderConfig(type) is not { } row)
            return;

        // A sheet without the column ShaderName keeps each row's material under the row's own key.
        string shaderName = row.ShaderName ?? row.KEY;
        if (!mMultiMatDic.TryGetValue(shaderName, out Material? material))
        {
            if ((material = MaterialUtils.CreateMaterial(row)) is null)
                return;
            material.Name = MainMaterial;
            if (row.isLoadRes == 0)
                material.CopyPropertiesFrom(mUnitDefaultMat);
            mMultiMatDic[shaderName] = material;
        }
        Wear(material);
    }

    public void Destroy()
    {
        foreach (Material material in mMultiMatDic.Values)
            material.DestroyNow();
        mMultiMatDic.Clear();
        (mUnitDefaultMat, mRenderers) = (null, null);
    }

    /// <summary>Takes back all that was done to the unit's looks, as it returns to its pool.</summary>
    internal void Reset()
    {
        TakeOffLooks();
        StopImpactCrystal();
        if (sharedMaterial is not null)
            mUnitDefaultMat?.CopyPropertiesFrom(sharedMaterial);
        ResetToDefaultMaterial();
    }

    // A script may have dissolved the model, or made it a ghost, without this renderer. Each look puts back what was worn
    // before it, so they come off in the reverse of the order they went on: the one on top first.
    private void TakeOffLooks()
    {
        List<Component> looks =
        [
            .. mUnit.GetComponentsInChildren<ModelDissipation>(includeInactive: true),
            .. mUnit.GetComponentsInChildren<GhostShadowEmitter>(includeInactive: true),
        ];
        while (looks.Count > 0)
        {
            Component top =
                looks.Find(look => look is ModelDissipation { IsWorn: true } or GhostShadowEmitter { IsWorn: true })
                ?? looks[0];
            looks.Remove(top);
            if (top is ModelDissipation dissipation)
                dissipation.Undo();
            else
                top.DestroyNow();
        }
    }

    private void CopyMainMaterial()
    {
        MaterialName = MainMaterial;
        sharedMaterial = GetRenderers()
            .Select(renderer => MaterialUtils.GetMaterial(renderer, MainMaterial))
            .FirstOrDefault(found => found);
        if (sharedMaterial is not null)
            mMultiMatDic[sharedMaterial.Shader.Name] = mUnitDefaultMat = new Material(sharedMaterial);
        else if (mUnit.Kind != eUnitType.Magic)
            Debuger.LogWarning("模型{0}默认材质获取失败！将不会处理任何材质变化，请确认！", mUnit.unitData.ID);
    }

    // The material may last have been worn on the other side.
    private void Wear(Material? material)
    {
        foreach (Renderer renderer in Managed)
            if (renderer)
                MaterialUtils.SetMaterial(renderer, MainMaterial, material);
        UpdateSideColor();
        UpdateAddColor();
    }

    private void UpdateSideColor()
    {
        foreach (Renderer renderer in Managed)
            MaterialUtils.SetMaterialFloat(renderer, MainMaterial, "_Red", isLeft ? 0 : 1);
    }

    private void UpdateAddColor()
    {
        Color product = Color.White;
        foreach (Color layer in mAddColors.Values)
            product *= layer;
        SetMatColor("_AddColor", product.WithAlpha(1));
    }
}
