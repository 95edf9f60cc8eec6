using System.Text.Json;

namespace Velmar.Host;

/// <summary>One scene object as a template or scene describes it.</summary>
/// <param name="Components">Each component's type name, with the values of its fields.</param>
internal sealed record ObjectNode(string Name, bool Active, JsonProperty[] Components, ObjectNode[] Children)
{
    /// <exception cref="InvalidDataException">The JSON does not have the shape of an object.</exception>
    public static ObjectNode Parse(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"An object was expected, not {json.ValueKind}.");
        }

        var node = new ObjectNode("", true, [], []);
        foreach (var entry in json.EnumerateObject())
        {
            node = (entry.Name, entry.Value.ValueKind) switch
            {
                ("name", JsonValueKind.String) => node with { Name = entry.Value.GetString()! },
                ("active", JsonValueKind.True or JsonValueKind.False) => node with { Active = entry.Value.GetBoolean() },
                ("components", JsonValueKind.Object) => node with { Components = [.. entry.Value.EnumerateObject()] },
                ("children", JsonValueKind.Array) => node with { Children = ParseAll(entry.Value) },
                var (key, kind) => throw new InvalidDataException($"The object \"{node.Name}\" cannot have \"{key}\" as {kind}."),
            };
        }

        return node;
    }

    public static ObjectNode[] ParseAll(JsonElement json) => json.ValueKind == JsonValueKind.Array
        ? [.. json.EnumerateArray().Select(Parse)]
        : throw new InvalidDataException($"A list of objects was expected, not {json.ValueKind}.");
}
