namespace NetworkLib;

/// <summary>Spare packets, taken by the receive thread and given back by the main thread.</summary>
public static class MsgPacketPools
{
    private const int maxCount = 20;

    private static readonly List<MsgPacket> MsgPackets = [];
    private static readonly Lock lockObject = new();

    /// <summary>The first spare packet from <paramref name="index"/> on that is large enough, or a new one.</summary>
    public static MsgPacket Dequeue(int size, int index = 0)
    {
        lock (lockObject)
        {
            for (int i = index; i < MsgPackets.Count; i++)
            {
                MsgPacket packet = MsgPackets[i];
                if (packet.Size < size)
                    continue;
                MsgPackets.RemoveAt(i);
                return packet;
            }
        }
        return new MsgPacket(size);
    }

    /// <summary>A full pool prefers large packets, since they fit any frame.</summary>
    public static void Enqueue(MsgPacket packet)
    {
        lock (lockObject)
        {
            if (MsgPackets.Count <= maxCount)
            {
                MsgPackets.Add(packet);
                return;
            }
            for (int i = 0; i < MsgPackets.Count; i++)
            {
                if (MsgPackets[i].Size >= packet.Size)
                    continue;
                MsgPackets[i] = packet;
                return;
            }
        }
    }
}
