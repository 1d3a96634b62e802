/*
 * Wires each page's button to its position in the list, so that a click shows that page's content
 * and highlight and turns the others' off. The start wires before it activates, because wiring
 * also finds the highlighters that activation sets.
 */
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Shows one of several pages, each with a button. It takes the buttons' clicks for itself.</summary>
public class UITabGroup : Component
{
    public List<TabPage> pages = [];
    public int defaultPage;

    public void AddPage(TabPage tabPage)
    {
        // A page added after the start keeps its content as it is until the next activation.
        pages.Add(tabPage);
        WireButtons();
    }

    /// <summary>An index that matches no page hides them all.</summary>
    public void ActivatePage(int index)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].content.OrNull()?.SetActive(i == index);
            pages[i].Hiliter.OrNull()?.SetHilite(i == index);
        }
    }

    public void _OnBtn(int index) => ActivatePage(index);

    protected override void OnStart()
    {
        WireButtons();
        ActivatePage(defaultPage);
    }

    private void WireButtons()
    {
        foreach ((int index, TabPage page) in pages.Index())
        {
            if (!page.button)
                continue;
            // AddPage wires the whole list again, so without this the earlier buttons would gain
            // another listener each time.
            page.button.Clicked.RemoveAllListeners();
            page.button.Clicked.AddListener(() => _OnBtn(index));
            page.Hiliter = page.button.GetComponent<UIHiliter>();
        }
    }

    [Serializable]
    public class TabPage
    {
        public Button? button;
        public SceneObject? content;

        [NotSerialized]
        public UIHiliter? Hiliter;
    }
}
