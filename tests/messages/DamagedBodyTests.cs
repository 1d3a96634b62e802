using CsCheck;
using MsgDef;
using NetworkLib;

namespace Lanes.Messages.Tests;

// The receiver and the replay loader take any exception of the decoder for damage; what they cannot take is a decoder
// that allocates by what a damaged length claims.
public class DamagedBodyTests
{
    private static readonly byte[][] FalseLengths =
    [
        [0x00],
        [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01],
        [0x80, 0x80, 0x80, 0x80, 0x04],
        [0x7B],
    ];

    public static TheoryData<string> Messages =>
        [nameof(SyncBattleState), nameof(SyncFrameEventData), nameof(FightOutputList)];

    [Theory]
    [MemberData(nameof(Messages))]
    public void ADamagedBodyIsDecodedOrRefusedWithinMemoryOfItsOwnSize(string message)
    {
        (Func<byte[], object> decode, byte[] whole) = Sound(message);
        Damaged(whole)
            .Sample(
                body =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    _ = Record.Exception(() => decode(body));
                    return GC.GetAllocatedBytesForCurrentThread() - before < (1 << 20);
                },
                iter: 4000,
                threads: 1,
                seed: "0N0XIzNsQ0O2"
            );
    }

    private static (Func<byte[], object>, byte[]) Sound(string message)
    {
        SyncFrameEventData frame = new() { fight_id = 5 };
        for (int i = 0; i < 3; i++)
            frame.events.Add(
                new SyncEvent
                {
                    event_type = 400 + i,
                    data = [1, 2, 3, 4],
                    player_id_list = { 1, 2 },
                }
            );
        return message switch
        {
            nameof(SyncBattleState) => (
                body => MsgFormat.Deserialize<SyncBattleState>(body),
                MsgFormat.Serialize(CatalogueTests.Snapshot())!
            ),
            nameof(SyncFrameEventData) => (
                body => MsgFormat.Deserialize<SyncFrameEventData>(body),
                MsgFormat.Serialize(frame)!
            ),
            _ => (
                body => MsgFormat.Deserialize<FightOutputList>(body),
                MsgFormat.Serialize(new FightOutputList { eventList = { frame, frame } })!
            ),
        };
    }

    // One edit of a sound body: a byte changed, the end cut off, bytes put in or added, or a byte replaced by a length
    // that claims nothing, a gigabyte, a negative count or a group that never ends.
    private static Gen<byte[]> Damaged(byte[] whole) =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, whole.Length - 1], Gen.Byte.Array[1, 12])
            .Select(
                (edit, at, noise) =>
                    edit switch
                    {
                        0 => [.. whole[..at], (byte)(whole[at] ^ noise[0] | 1), .. whole[(at + 1)..]],
                        1 => whole[..at],
                        2 => [.. whole[..at], .. noise, .. whole[at..]],
                        3 => [.. whole[..at], .. FalseLengths[noise[0] % FalseLengths.Length], .. whole[(at + 1)..]],
                        _ => (byte[])[.. whole, .. noise],
                    }
            );
}
