using Engine;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace GameGuide;

/// <summary>The client's half of the new player's guide: reports clips to the script, and lifts the element it points at.</summary>
public sealed class GuideDirector : MonoSingleton<GuideDirector>
{
    private readonly Dictionary<string, GuideElement> mElementCaches = [];
    private LuaTable? mLuaLogic;

    /// <summary>The element that was focused last, even after it was unfocused.</summary>
    public GuideElement? CurrentFocus { get; private set; }
    public GuideClip? CurrentClip { get; private set; }

    public void InitLuaSystem(LuaTable? luaTable) => mLuaLogic = luaTable;

    internal void OnPlayClip(GuideClip guideClip)
    {
        CurrentClip = guideClip;
        mLuaLogic.Call("OnPlayClip", mLuaLogic, guideClip);
    }

    internal void OnEndClip(GuideClip guideClip)
    {
        mLuaLogic.Call("OnEndClip", mLuaLogic);
        // The script may have started the next clip by now.
        if (ReferenceEquals(CurrentClip, guideClip))
            CurrentClip = null;
    }

    public void RegistElement(GuideElement element) => mElementCaches[element.ID] = element;

    public bool RemoveElement(string ID) => mElementCaches.Remove(ID);

    public GuideElement? GetElement(string? ID)
    {
        if (!string.IsNullOrEmpty(ID))
            return mElementCaches.GetValueOrDefault(ID).OrNull();
        Debuger.LogError("GuideDirector.GetElement() ID is null !");
        return null;
    }

    /// <summary>Draws the element at that sorting order, and lets it be clicked there.</summary>
    public void FocusElement(GuideElement element, int sortingOrder)
    {
        if (CurrentFocus && CurrentFocus != element)
            UnfocusElement(CurrentFocus);

        if (element.rectTransform)
        {
            element.go.SetLayerRecursively(LayerUtil.UI);
            Canvas canvas = element.Canvas = element.go.EnsureComponent<Canvas>();
            (canvas.OverrideSorting, canvas.SortingOrder) = (true, sortingOrder);
            element.GraphicCaster = element.go.EnsureComponent<GraphicRaycaster>();
            element.GraphicCaster.IgnoreReversed = true;
            CurrentFocus = element;
        }
        this.Log("FocusElement(): element id = {0}!", element.ID);
    }

    public void UnfocusElement(GuideElement element)
    {
        element.GraphicCaster.OrNull()?.DestroyNow();
        element.Canvas.OrNull()?.DestroyNow();
        this.Log("UnfocusElement(): element id = {0}!", element.ID);
    }

    /// <summary>Removes a destroyed element's entry, unless a newer element has taken its id.</summary>
    internal void Forget(GuideElement element)
    {
        if (ReferenceEquals(mElementCaches.GetValueOrDefault(element.ID), element))
            RemoveElement(element.ID);
    }
}
