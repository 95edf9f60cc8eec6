namespace VelmarNative;

/// <summary>The native layer answered with a failure. The message is that answer, as JSON.</summary>
public sealed class NativeCallException(string answer) : Exception(answer);
