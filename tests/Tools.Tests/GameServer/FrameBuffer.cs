using System.Buffers.Binary;
using Testing.Frames;

namespace Tools.Tests.GameServer;

/// <summary>Collects received bytes and cuts whole frames off their front.</summary>
internal sealed class FrameBuffer
{
    private readonly List<byte> bytes = new();

    public void Add(ReadOnlySpan<byte> received) => bytes.AddRange(received.ToArray());

    public bool TryCut(out ReceivedFrame frame)
    {
        frame = null!;
        if (bytes.Count < 8)
        {
            return false;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.GetRange(0, 4).ToArray());
        if (bytes.Count < 4 + length)
        {
            return false;
        }

        frame = new ReceivedFrame(BinaryPrimitives.ReadInt32LittleEndian(bytes.GetRange(4, 4).ToArray()), bytes.GetRange(8, length - 4).ToArray());
        bytes.RemoveRange(0, 4 + length);
        return true;
    }

    /// <summary>The next whole frame, pumping more bytes in with <paramref name="pump"/> until one can be cut; a timeout after the tests' patience.</summary>
    public ReceivedFrame Cut(Action pump)
    {
        ReceivedFrame? frame = null;
        Wait.Until(
            () =>
            {
                if (TryCut(out frame))
                {
                    return true;
                }

                pump();
                return false;
            },
            "a frame from the server",
            GameClients.Patience);
        return frame!;
    }
}
