using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A drag label that reports straight to the editor above it. The lowest thing under the pointer decides.</summary>
public sealed class BattleEditorDragable : PointerLabel
{
    private BattleEditorManager? _beMgr;

    protected override void OnWake() => _beMgr = GetComponentInParent<BattleEditorManager>();

    protected override void Drop(IReadOnlyList<PointerHit> hits)
    {
        var slot = hits is [.., var lowest] ? lowest.Object?.GetComponent<BattleEditorChkItem>() : null;
        _beMgr?.OnChkItemRls(slot?.Id ?? BattleEditorManager.NoSlot);
    }
}
