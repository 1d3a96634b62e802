using System.Globalization;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Beside an input field: shows only the items that contain its text, in either case, and clicks the first on Enter.</summary>
public sealed class ListSearcher : Component
{
    private static readonly CompareInfo Comparer = CultureInfo.InvariantCulture.CompareInfo;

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
            // The match may be longer or shorter than the text sought, so its own length is marked.
            int position = Comparer.IndexOf(item.GetName(), sought, CompareOptions.IgnoreCase, out int length);
            item.SetValid(position >= 0);
            item.hilite(position, length);
        }
    }

    private void _OnEnd(string input)
    {
        if (Input.WentDown(Key.Enter) || Input.WentDown(Key.KeypadEnter))
            listView.GetFirstValidItem()?.OnBtnClk();
    }
}
