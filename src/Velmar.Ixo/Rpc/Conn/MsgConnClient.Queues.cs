namespace Velmar.Ixo.Rpc;

// The sequencing in both directions. It knows nothing of connections, and lives across all of them.
public sealed partial class MsgConnClient
{
    /// <summary>The encoded frames that the server has not confirmed, in the order of their numbers.</summary>
    private sealed class SndQueue
    {
        private readonly List<byte[]> arr = [];

        // The place of the next frame to write.
        private int idx;

        // The number of the newest frame.
        private int seq;

        /// <summary>How many frames are still to be written.</summary>
        public int Length => arr.Count - idx;

        /// <summary>The number that the next enqueued frame must carry.</summary>
        public int NextSeq => seq + 1;

        public void Enqueue(byte[] frame)
        {
            arr.Add(frame);
            seq++;
        }

        /// <summary>The next frame to write. It stays in the queue until it is confirmed.</summary>
        public byte[] TakeNext() => arr[idx++];

        /// <summary>Makes every unconfirmed frame due to be written again.</summary>
        public void Rewind() => idx = 0;

        /// <summary>Drops the frames that the server has confirmed. A frame not yet written always stays.</summary>
        public void Confirm(int ack)
        {
            int confirmed = Math.Clamp(ack - (seq - arr.Count), 0, idx);
            arr.RemoveRange(0, confirmed);
            idx -= confirmed;
        }

        public void Convert(Func<byte[], byte[]> convert)
        {
            for (int i = 0; i < arr.Count; i++)
            {
                arr[i] = convert(arr[i]);
            }
        }
    }

    /// <summary>Lets each numbered message through once, and only in its turn.</summary>
    private sealed class RecQueue
    {
        /// <summary>The number of the last accepted message.</summary>
        public int seq;

        /// <summary>False for a duplicate. A message without a number is always accepted.</summary>
        /// <exception cref="InvalidDataException">Earlier messages are missing.</exception>
        public bool Enqueue(ReceiveMsg msg)
        {
            if (msg.seq <= seq)
            {
                return msg.seq <= 0;
            }

            if (msg.seq > seq + 1)
            {
                throw new InvalidDataException($"over seq: {msg.seq} > ${seq + 1}");
            }

            seq = msg.seq;
            return true;
        }
    }
}
