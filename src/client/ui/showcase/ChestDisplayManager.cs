/*
 * Creates chests and keeps for each the two textures that its cameras draw into, keyed by the
 * chest object. The texture getters and GetChestShowAni accept only chests from this table; the
 * other getters just search the object they are given and throw if the path is missing. Destroying
 * a chest also destroys its textures.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes chests far from the scene and from each other, each filming itself and its shadow into two textures.</summary>
public sealed class ChestDisplayManager : Component
{
    private const int ImageSize = 512;
    private const int ShadowSize = 256;
    private const int FirstX = 1000;
    private const int Spacing = 200;
    private const string ModelPlace = "box_model/Model Place";
    private const string Effects = $"{ModelPlace}/1/unit/Bone001/ts1";

    private readonly Dictionary<SceneObject, (RenderTexture Image, RenderTexture Shadow)> chests = [];
    private int currentCount;

    public SceneObject GetBoxShowGo(string name)
    {
        SceneObject chest = ShowcaseModels.Create(name);
        // Entered in the table before the cameras are looked up, so that DestroyAllModel still
        // frees chest and textures if a camera is missing and the next lines throw.
        var (image, shadow) = chests[chest] = (new(ImageSize, ImageSize), new(ShadowSize, ShadowSize));
        GetShadowCamera(chest).Target = shadow;
        GetRTCamera(chest).Target = image;
        // The chests stand in a row along X: the first at 1000, the second at 1200, the third at
        // 1400.
        chest.Transform.Position = new Vector3(currentCount * Spacing + FirstX, 0, 0);
        // The count rises only after the position has used it, so the chest named with 2 stands at
        // 1400.
        chest.Name = $"{name}{currentCount++}";
        return chest;
    }

    public Camera GetRTCamera(SceneObject go) => go.Part("RTCamera").RequireComponent<Camera>();

    public Camera GetShadowCamera(SceneObject go) => go.Part("ShadowCamera").RequireComponent<Camera>();

    public Camera? GetMainShowCamera(SceneObject go) =>
        go.Part($"{ModelPlace}/1/Point001").GetComponentInChildren<Camera>();

    /// <summary>
    /// The check comes first because the indexer would throw for an unknown chest; the caller gets
    /// a logged error and null instead.
    /// </summary>
    public RenderTexture? GetChestRenderTexture(SceneObject go) =>
        IsOurs(go, $"you want get renderTexture[{go}] dont exist!!!") ? chests[go].Image : null;

    public RenderTexture? GetChestShadowRT(SceneObject go) =>
        IsOurs(go, $"you want get shadow renderTexture[{go}] dont exist!!!") ? chests[go].Shadow : null;

    public ParticleSystem? GetParticleSystem(SceneObject go) =>
        go.Part($"{Effects}/baoxiao_dianji/click_ps").GetComponent<ParticleSystem>();

    public SceneObject GetParticleParentGo(SceneObject go) => go.Part($"{Effects}/chest_fs");

    public SceneObject GetChestFulledParticleParent(SceneObject go) => go.Part($"{Effects}/chest_fulled");

    public Animator? GetChestShowAni(SceneObject go) =>
        IsOurs(go, $"this gameObject[{go}]dont exist in this list!!!")
            ? go.Part(ModelPlace).GetComponentInChildren<Animator>()
            : null;

    public void DestroyOmeModel(SceneObject? go)
    {
        // Taking the entry out first makes a second call for the same chest do nothing.
        if (go is null || !chests.Remove(go, out var textures))
            return;
        go.Destroy();
        textures.Image.Destroy();
        textures.Shadow.Destroy();
    }

    public void DestroyAllModel()
    {
        // Walks a copy of the keys, since each call removes its chest from the table.
        foreach (SceneObject chest in chests.Keys.ToArray())
            DestroyOmeModel(chest);
        // Goes back to 0 only here, when no chest is left: after a single removal, a lower count
        // could put a new chest on a living one's place.
        currentCount = 0;
    }

    protected override void OnDestroyed() => DestroyAllModel();

    private bool IsOurs(SceneObject? go, string complaint)
    {
        if (go is not null && chests.ContainsKey(go))
            return true;
        EngineLog.Error(complaint);
        return false;
    }
}
