using System.Globalization;
using data;
using Engine;

namespace Lanes.Client;

/// <summary>Looks up the sound of a hit and the skins of an effect.</summary>
public static class BattleFieldTool
{
    /// <summary>One of the sounds of a class of weapon on a class of armour; empty when there is none.</summary>
    public static string GetAttackSound(string atk, string hit)
    {
        if (BattleField.Instance?.soundAtkMelee?.GetEntry<DataEntry_SoundAtkMelee>(hit) is not { } row)
        {
            Debuger.LogError("No Sound Key : " + hit);
            return "";
        }

        // A sheet without the weapon's column gives no list.
        string[] sounds =
            atk switch
            {
                nameof(row.Stone) => row.Stone,
                nameof(row.Wood01) => row.Wood01,
                nameof(row.Wood02) => row.Wood02,
                nameof(row.Wood03) => row.Wood03,
                nameof(row.Metal01) => row.Metal01,
                nameof(row.Metal02) => row.Metal02,
                nameof(row.Metal03) => row.Metal03,
                nameof(row.Metal04) => row.Metal04,
                nameof(row.Metal05) => row.Metal05,
                nameof(row.Metal06) => row.Metal06,
                nameof(row.Metal07) => row.Metal07,
                nameof(row.Metal08) => row.Metal08,
                nameof(row.Hammer01) => row.Hammer01,
                _ => [],
            } ?? [];
        return sounds.Length == 0 ? "" : sounds[Random.Shared.Next(sounds.Length)];
    }

    /// <summary>The effect's variant for a skin, or the effect itself when it has none.</summary>
    public static string GetEffectID(string effectID, int index) =>
        EffectManager.FindRow(effectID)?.SkinEffect is { } skins && (uint)index < skins.Length
            ? skins[index].ToString(CultureInfo.InvariantCulture)
            : effectID;
}
