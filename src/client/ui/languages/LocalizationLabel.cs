/*
 * Ties a label to the language command through empty hooks that subclasses fill: waking registers
 * and calls OnCreate, starting applies the data, and a change calls RefreshData first so that
 * SetLabelValue applies renewed data.
 */
using Lanes.Client;
using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>A label that applies its data at the start, and again whenever the language changes.</summary>
public class LocalizationLabel : Component
{
    public string labelDataKey = "";

    protected virtual void OnCreate() { }

    protected virtual void RefreshData() { }

    protected virtual void SetLabelValue() { }

    protected virtual void OnLabelDestroy() { }

    protected override void OnWake()
    {
        CommandCenter.Instance.RegisterGameCommand(GameCommand.LanguageChange, OnLanguageChange);
        OnCreate();
    }

    protected override void OnStart() => SetLabelValue();

    protected override void OnDestroyed()
    {
        // Takes the same handler as on waking, or the command would still call a destroyed label.
        CommandCenter.Instance.UnregisterGameCommand(GameCommand.LanguageChange, OnLanguageChange);
        OnLabelDestroy();
    }

    private void OnLanguageChange(QuickVarList? args)
    {
        RefreshData();
        SetLabelValue();
    }
}
