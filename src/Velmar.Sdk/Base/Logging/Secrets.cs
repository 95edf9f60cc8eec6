using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Velmar.Host;

namespace Velmar;

/// <summary>Hides the values of secrets (<see cref="SecretNames"/>) in every form that a line gives them (<see cref="SecretScan"/>).</summary>
internal static class Secrets
{
    private const string Placeholder = "***";

    /// <summary>Masks the whole log, not only the SDK's lines: a refusal travels in a failure that anyone may log.</summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The SDK can be called, and so can log, before the engine starts.")]
    public static void KeepOutOfLog()
    {
        Log.Mask = Mask;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => MaskInPlace(e.ExceptionObject as Exception);
    }

    /// <summary>The line with every secret replaced. A null or empty value stays: it shows only that nothing was set.</summary>
    public static string Mask(string line)
    {
        var secrets = SecretScan.Find(line);
        if (secrets.Count == 0)
        {
            return line;
        }

        var masked = new StringBuilder(line.Length);
        int copied = 0;
        foreach (var (start, end) in secrets)
        {
            masked.Append(line, copied, start - copied).Append(Placeholder);
            copied = end;
        }

        return masked.Append(line.AsSpan(copied)).ToString();
    }

    /// <summary>A copy of the value with its secrets masked, for where the JSON must stay well-formed.</summary>
    public static object? MaskedCopy(object? value) => Mask(SdkJson.Read<JsonElement>(SdkJson.Write(value)));

    private static object? Mask(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Mask(value.GetString()!),
        JsonValueKind.Array => value.EnumerateArray().Select(Mask).ToList(),
        JsonValueKind.Object => MaskMembers(value),
        _ => value,
    };

    private static Dictionary<string, object?> MaskMembers(JsonElement owner)
    {
        var members = new Dictionary<string, object?>();
        foreach (var member in owner.EnumerateObject())
        {
            bool secret = SecretNames.Contains(member.Name) && member.Value.ToString() != "";
            members[member.Name] = secret ? Placeholder : Mask(member.Value);
        }

        return members;
    }

    // The runtime prints a fatal failure past the log, and whatever wraps a refusal may have copied its message.
    private static void MaskInPlace(Exception? outermost)
    {
        for (var failure = outermost; failure is not null; failure = failure.InnerException)
        {
            if (MessageOf(failure) is { } message)
            {
                MessageOf(failure) = Mask(message);
            }

            foreach (var sibling in (failure as AggregateException)?.InnerExceptions.Skip(1) ?? [])
            {
                MaskInPlace(sibling);
            }
        }
    }

    // The field behind Exception.Message, which has no setter.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_message")]
    private static extern ref string? MessageOf(Exception failure);
}
