namespace Velmar.Host;

/// <summary>Reads the environment variables that describe the device and the deployment.</summary>
public static class Setting
{
    /// <summary>The variable's parsed value, or <paramref name="fallback"/> when it is unset or blank.</summary>
    /// <param name="expected">Completes the sentence "... must be".</param>
    /// <param name="parse">Refuses a text with a <see cref="FormatException"/> or an <see cref="OverflowException"/>.</param>
    /// <exception cref="SettingException">The value was refused.</exception>
    public static T Read<T>(string variable, T fallback, string expected, Func<string, T> parse)
    {
        string? text = Environment.GetEnvironmentVariable(variable);
        try
        {
            return string.IsNullOrWhiteSpace(text) ? fallback : parse(text.Trim());
        }
        catch (Exception refusal) when (refusal is FormatException or OverflowException)
        {
            throw new SettingException($"{variable} must be {expected}, but is \"{text}\".");
        }
    }
}

/// <summary>A setting that stops the start. The message is one line, written for the person who set it.</summary>
public sealed class SettingException(string message) : Exception(message);
