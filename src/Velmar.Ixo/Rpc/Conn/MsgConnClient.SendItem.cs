using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

public sealed partial class MsgConnClient
{
    /// <summary>One client frame before it is encoded, and the task that awaits its answer.</summary>
    private sealed class SendItem
    {
        public SendMsg sendMsg;
        public int ack;
        public byte[]? body;
        public int seq;
        public long time;
        public TaskCompletionSource<ReceiveMsg>? tcs;

        public void Complete(ReceiveMsg outcome) => tcs?.TrySetResult(outcome);

        /// <summary>The frame in the binary form, without the entries that hold nothing.</summary>
        public byte[] ToDocument()
        {
            using var encoder = BytesEncoder.Get();
            byte count = 0;

            // The count is known only at the end. It always fits the one byte that is kept for it here.
            encoder.EncodeTavType(TavTypes.Document);
            encoder.Write7BitEncodedInt(count);
            Entry("seq").Encode(seq);
            Entry("time").Encode(time);
            if (ack != 0)
            {
                Entry("ack").Encode(ack);
            }

            if (!string.IsNullOrEmpty(sendMsg.cmd))
            {
                Entry("cmd").Encode(sendMsg.cmd);
            }

            if (sendMsg.c != 0)
            {
                Entry("c").Encode(sendMsg.c);
            }

            if (!string.IsNullOrEmpty(sendMsg.hint))
            {
                Entry("hint").Encode(sendMsg.hint);
            }

            if (body is not null)
            {
                Entry("body").Encode(body);
            }

            byte[] document = encoder.Result();
            document[1] = count;
            return document;

            BytesEncoder Entry(string key)
            {
                count++;
                encoder.Encode(key);
                return encoder;
            }
        }
    }
}
