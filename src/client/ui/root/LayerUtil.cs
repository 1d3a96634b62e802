/*
 * Declares the game's layer numbers as assembly attributes and looks them up again by name, once,
 * when the class is initialised. Each number comes from Find, and the masks are then shifted from
 * those numbers. A name must therefore match its attribute exactly.
 */
using Lanes.Runtime;

[assembly: Layer(8, "Role")]
[assembly: Layer(9, "Unit")]
[assembly: Layer(10, "CharDisplay")]
[assembly: Layer(11, "BattleInput")]
[assembly: Layer(12, "Ground")]
[assembly: Layer(13, "Show_Scenes")]
[assembly: Layer(14, "MagicSelect")]
[assembly: Layer(15, "MinimapUnit")]
[assembly: Layer(16, "Building")]
[assembly: Layer(17, "Hide_Effect")]
[assembly: Layer(18, "Placement")]
[assembly: Layer(19, "terrain")]

namespace Lanes.Client;

/// <summary>The game's layers: the number of each, and under the same name with "Layer" its one-bit mask.</summary>
public static class LayerUtil
{
    public static int Role = Find("Role");
    public static int Unit = Find("Unit");
    /// <summary>
    /// No attribute above declares this name or Default, so their numbers come from elsewhere.
    /// </summary>
    public static int UI = Find("UI");
    public static int CharDisplay = Find("CharDisplay");
    public static int BattleInput = Find("BattleInput");
    public static int Ground = Find("Ground");
    public static int Show_Scenes = Find("Show_Scenes");
    public static int MagicSelect = Find("MagicSelect");
    public static int MinimapUnit = Find("MinimapUnit");
    public static int Building = Find("Building");
    /// <summary>
    /// The looked-up name has an underscore that the field lacks.
    /// </summary>
    public static int HideEffect = Find("Hide_Effect");
    public static int Default = Find("Default");
    public static int Placement = Find("Placement");

    /// <summary>
    /// Static fields initialise in textual order, so the masks must stay below the numbers: placed
    /// above, they would shift by 0. Role 8 gives 1 &lt;&lt; 8 = 256. A mask does not follow a
    /// later change to its number.
    /// </summary>
    public static int RoleLayer = 1 << Role;
    public static int UnitLayer = 1 << Unit;
    public static int UILayer = 1 << UI;
    public static int CharDisplayLayer = 1 << CharDisplay;
    public static int BattleInputLayer = 1 << BattleInput;
    public static int GroundLayer = 1 << Ground;
    public static int Show_ScenesLayer = 1 << Show_Scenes;
    public static int MagicSelectLayer = 1 << MagicSelect;
    public static int MinimapUnitLayer = 1 << MinimapUnit;
    public static int BuildingLayer = 1 << Building;
    public static int HideEffectLayer = 1 << HideEffect;
    public static int DefaultLayer = 1 << Default;
    public static int PlacementLayer = 1 << Placement;

    /// <summary>The layer of that name, or -1. The game's names are known even before any content was read.</summary>
    internal static int Find(string name)
    {
        // Must precede the lookup, which the field initialisers already rely on.
        TypeCatalog.Register(typeof(LayerUtil).Assembly);
        return Layers.Find(name);
    }
}
