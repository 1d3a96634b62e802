/*
 * Caches bag models by name: the first request creates one below the anchor, and later requests
 * switch the same one on again. Hiding keeps the models for reuse, while destroying also forgets
 * them, so that the next request makes a new one. The texture lives from waking until the
 * component is destroyed.
 */
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Keeps one model of each card bag below the scene's object "kabao", and a texture for the scripts to show it in.</summary>
public sealed class BagDisplayManager : Component
{
    private const string AnchorName = "kabao";

    public SceneObject? cameraGo;
    public SceneObject? plateGo;

    private readonly Dictionary<string, SceneObject> bagDic = [];
    private RenderTexture? rtBag;

    public SceneObject GetCardBagByName(string name)
    {
        // An entry whose object no longer counts as present falls through, and the new model takes
        // its place under the same name.
        if (bagDic.GetValueOrDefault(name).OrNull() is { } known)
        {
            known.SetActive(true);
            return known;
        }

        // Looked up before the model is made, so that a missing anchor throws without leaving a
        // stray model.
        SceneObject anchor =
            SceneObject.Find(AnchorName) ?? throw new InvalidOperationException($"The scene has no \"{AnchorName}\".");
        SceneObject bag = ShowcaseModels.Create(name);
        bag.Transform.ResetParent(anchor.Transform);
        bag.Name = name;
        return bagDic[name] = bag;
    }

    public SceneObject? GetBagShowCamera() => cameraGo;

    /// <summary>
    /// A missing node throws in Part, while a node without an animator gives null.
    /// </summary>
    public Animator? GetBagShowAni(SceneObject go) => go.Part("Model Place/kabao_jiedian").GetComponent<Animator>();

    public RenderTexture? GetRTBag() => rtBag;

    public SceneObject? GetPlateEffect() => plateGo;

    public bool DestroyOneBag(string name)
    {
        bool existed = bagDic.Remove(name, out SceneObject? bag);
        bag?.Destroy();
        return existed;
    }

    public void HideAllBag()
    {
        foreach (SceneObject bag in bagDic.Values)
            bag.OrNull()?.SetActive(false);
    }

    public void DestroyAllBagModel()
    {
        foreach (SceneObject bag in bagDic.Values)
            bag.Destroy();
        bagDic.Clear();
    }

    protected override void OnWake() => rtBag = new RenderTexture(UIRoot.BASE_WIDTH, UIRoot.BASE_HIGHT);

    protected override void OnDestroyed()
    {
        DestroyAllBagModel();
        rtBag?.Destroy();
    }
}
