namespace Velmar.Tav;

public sealed partial class JsonEncoder
{
    /// <summary>One open container: it writes the brackets, and the commas and white space between the items.</summary>
    public struct Scope : IDisposable
    {
        private const int IndentStep = 2;

        private readonly JsonEncoder enc;
        private readonly string wrap;
        private int count;

        /// <summary>Writes the opening bracket.</summary>
        /// <param name="wrap">The two brackets: "{}" or "[]".</param>
        public Scope(JsonEncoder enc, string wrap)
        {
            this.enc = enc;
            this.wrap = wrap;
            enc.sb.Append(wrap[0]);
        }

        /// <summary>To be called before each item.</summary>
        public void StartItem()
        {
            enc.Pay();
            if (count > 0)
            {
                enc.sb.Append(',');
            }

            if (enc.cfg.format)
            {
                StartLine(indentBy: count == 0 ? IndentStep : 0);
            }

            count++;
        }

        /// <summary>Writes the closing bracket.</summary>
        public readonly void Dispose()
        {
            if (enc.cfg.format && count > 0)
            {
                StartLine(indentBy: -IndentStep);
            }

            enc.sb.Append(wrap[1]);
        }

        private readonly void StartLine(int indentBy)
        {
            enc.sb.Append('\n');
            enc.indent += indentBy;
            enc.WriteIndent();
        }
    }
}
