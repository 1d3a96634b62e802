using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Beside an input field: shows only the items that contain its text, case for case, and clicks the first on Enter.</summary>
public sealed class ListSearcher : Component
{
    public required BattleEditorList listView;

    protected override void OnWake()
    {
        InputField inputField = RequireComponent<InputField>();
        inputField.Changed.AddListener(_OnInput);
        inputField.EditEnded.AddListener(_OnEnd);
    }

    private void _OnInput(string input)
    {
        string sought = input.Trim();
        foreach (BattleEditorListItem item in listView.GetItems())
        {
            int position = item.GetName().IndexOf(sought, StringComparison.Ordinal);
            item.SetValid(position >= 0);
            item.hilite(position, sought.Length);
        }
    }

    private void _OnEnd(string input)
    {
        if (Input.WentDown(Key.Enter) || Input.WentDown(Key.KeypadEnter))
            listView.GetFirstValidItem()?.OnBtnClk();
    }
}
