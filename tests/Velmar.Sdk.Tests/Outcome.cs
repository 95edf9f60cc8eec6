using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmar.Sdk.Tests;

/// <summary>Puts a task's state into words that a table can hold.</summary>
internal static class Outcome
{
    public const string Pending = "pending";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The result as JSON, "done" for a task without one, or what <see cref="Failed"/> makes of its failure.</summary>
    public static string Of(Task task) => task switch
    {
        { IsCompleted: false } => Pending,
        { Exception.InnerException: { } failure } => Failed(failure.Message),
        _ when task.GetType().GetProperty("Result") is { PropertyType.IsVisible: true } result => Json(result.GetValue(task)),
        _ => "done",
    };

    public static string Failed(string message) => "failed: " + message;

    public static string Json(object? value) => JsonSerializer.Serialize(value, Options);
}
