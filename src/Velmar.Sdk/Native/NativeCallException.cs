using Velmar;

namespace VelmarNative;

/// <summary>The native layer answered with a failure. The message is that whole answer, as JSON, with any credentials.</summary>
public sealed class NativeCallException(string answer) : Exception(answer)
{
    /// <summary>Without the credentials: the runtime prints this past the log when nobody handles the failure.</summary>
    public override string ToString() => Secrets.Mask(base.ToString());
}
