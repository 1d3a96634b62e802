using Engine.Misc;
using MsgDef;

namespace Lanes.Client;

/// <summary>The script's description of a local battle's players. All seats get the same cards; only their types differ.</summary>
internal sealed class LocalPlayers(
    string? buildings,
    string? magic,
    string? playerTypes,
    int kingID,
    int kingLv,
    string? sciences
)
{
    public UserData BuildLocalUserData(int index)
    {
        var user = new UserData
        {
            order = index,
            player_type = Entries(playerTypes).ElementAtOrDefault(index)?[0] ?? 0,
            king_data = new king_message { id = kingID, level = kingLv },
        };
        foreach (int[] card in Entries(buildings))
        {
            int skin = card.Length > 2 ? card[2] : card[0];
            user.building_list.Add(
                new()
                {
                    id = card[0],
                    m_level = card.ElementAtOrDefault(1),
                    m_cur_skin = skin,
                }
            );
        }
        foreach (int[] card in Entries(magic))
            user.magic_list.Add(new() { id = card[0], m_level = card.ElementAtOrDefault(1) });
        user.science_list.AddRange(Entries(sciences).Select(science => science[0]));
        return user;
    }

    /// <summary>Every entry ends in "|" and lists numbers between commas. What follows the last bar is no entry.</summary>
    private static IEnumerable<int[]> Entries(string? list) =>
        (list ?? "")
            .Split('|')
            .SkipLast(1)
            .Select(entry => entry.Split(',').Select(number => ConvertUtil.IntConvert(number)).ToArray());
}
