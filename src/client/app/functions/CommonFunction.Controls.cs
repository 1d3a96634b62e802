/*
 * Connects script functions to toggles and dropdowns, and fills a dropdown's options.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

public static partial class CommonFunction
{
    /// <summary>Makes the function the toggle's only listener.</summary>
    public static void RegistToggleEvent(SceneObject go, LuaFunction function) =>
        ListenAlone(go.GetOrAddComponent<Toggle>().Changed, function);

    /// <summary>Makes the function the dropdown's only listener.</summary>
    public static void RegistDropdownEvent(Dropdown dropdown, LuaFunction function) =>
        ListenAlone(dropdown.Changed, function);

    /// <summary>
    /// Appends to the options already there, so registering the same text twice lists it twice.
    /// </summary>
    public static void RegistDropdownLable(Dropdown dropdown, string text) => dropdown.Options.Add(text);

    private static void ListenAlone<T>(BoundEvent<T> changed, LuaFunction function)
    {
        // Clearing first keeps a second registration from calling two functions for one change;
        // listeners added elsewhere go as well.
        changed.RemoveAllListeners();
        changed.AddListener(value => function.Invoke(value));
    }
}
