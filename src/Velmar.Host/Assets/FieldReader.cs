using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Velmar.Host;

/// <summary>Sets fields and properties by name from the JSON of a template, a scene or a material.</summary>
/// <param name="roots">Where paths start, except that "." stands for the component's own object.</param>
internal sealed class FieldReader(AssetFile file, SceneObject[] roots)
{
    private SceneObject? _owner;

    /// <summary>Sets what can be set; everything else gets an error line that says which member and why.</summary>
    public object Fill(object target, JsonElement fields)
    {
        _owner = (target as Component)?.SceneObject ?? _owner;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            LogError(target, "its fields must be given as an object.");
            return target;
        }

        foreach (var field in fields.EnumerateObject())
        {
            try
            {
                Set(target, field);
            }
            catch (Exception failure)
            {
                LogError(target, $"\"{field.Name}\": {FailureText.Message(failure.GetBaseException())}");
            }
        }

        return target;
    }

    private static MemberInfo? FindMember(Type? type, string name) => type is null
        ? null
        : type.GetMember(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault(IsSettable)
            ?? FindMember(type.BaseType, name);

    private static bool IsSettable(MemberInfo member) =>
        member is FieldInfo { IsPublic: true, IsInitOnly: false } or PropertyInfo { SetMethod.IsPublic: true }
        || member.IsDefined(typeof(SceneFieldAttribute));

    /// <summary>A vector, or any other value whose constructor takes that many numbers.</summary>
    private static object FromNumbers(JsonElement json, Type type)
    {
        object[] numbers = [.. json.EnumerateArray().Select(number => (object)number.GetSingle())];
        return type.GetConstructor([.. numbers.Select(_ => typeof(float))])?.Invoke(numbers)
            ?? throw new FormatException($"{json} is not a {type.Name}.");
    }

    /// <summary>A number or a flag, or any other value whose type can parse itself.</summary>
    private static object? FromText(string text, Type type) =>
        (type.GetMethod("Parse", [typeof(string), typeof(IFormatProvider)])?.Invoke(null, [text, CultureInfo.InvariantCulture])
            ?? type.GetMethod("Parse", [typeof(string)])?.Invoke(null, [text]))
        ?? throw new FormatException($"\"{text}\" is not a {type.Name}.");

    private void LogError(object target, string problem) =>
        file.LogError($"{target.GetType().Name}{(_owner is null ? "" : $" on {_owner}")}: {problem}");

    private void Set(object target, JsonProperty field)
    {
        switch (FindMember(target.GetType(), field.Name))
        {
            case FieldInfo member:
                member.SetValue(target, Read(field.Value, member.FieldType));
                break;
            case PropertyInfo member:
                member.SetValue(target, Read(field.Value, member.PropertyType));
                break;
            default:
                throw new MissingMemberException("there is no such field.");
        }
    }

    private object? Read(JsonElement json, Type declared)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        return json.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.Array when type.IsAssignableTo(typeof(IList)) => ReadList(json, type),
            JsonValueKind.Array => FromNumbers(json, type),
            JsonValueKind.Object when type.IsAssignableTo(typeof(IDictionary)) => ReadDictionary(json, type),
            JsonValueKind.Object => Fill(Activator.CreateInstance(type)!, json),
            _ when type == typeof(string) => json.GetString(),
            _ when type.IsEnum => Enum.Parse(type, json.ToString()),
            _ when type.IsAssignableTo(typeof(Asset)) => FindAsset(json.ToString(), type),
            _ when type == typeof(SceneObject) => FindObject(json.ToString()),
            _ when type.IsAssignableTo(typeof(Component)) => FindComponent(json.ToString(), type),
            _ => FromText(json.ToString(), type),
        };
    }

    private object ReadList(JsonElement json, Type type)
    {
        var itemType = type.GetElementType() ?? type.GenericTypeArguments[0];
        var items = Array.CreateInstance(itemType, json.GetArrayLength());
        foreach (var (index, item) in json.EnumerateArray().Index())
        {
            items.SetValue(Read(item, itemType), index);
        }

        return type.IsArray ? items : Activator.CreateInstance(type, [items])!;
    }

    private IDictionary ReadDictionary(JsonElement json, Type type)
    {
        var entries = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var entry in json.EnumerateObject())
        {
            entries[entry.Name] = Read(entry.Value, type.GenericTypeArguments[1]);
        }

        return entries;
    }

    private Asset FindAsset(string path, Type type) =>
        file.Bundle.Resolve(path, type) ?? throw new KeyNotFoundException($"no open bundle has a {type.Name} at \"{path}\".");

    private SceneObject FindObject(string path)
    {
        string[] steps = path.Split('/', 2);
        var start = steps[0] == "." ? _owner : Array.Find(roots, root => root.Name == steps[0]);
        return (steps is [_, string rest] ? start?.FindChild(rest) : start)
            ?? throw new KeyNotFoundException($"there is no object at \"{path}\".");
    }

    /// <summary>"Panel/Title:Label" picks by class name where the field's type alone would fit several components.</summary>
    private Component FindComponent(string reference, Type type)
    {
        string[] parts = reference.Split(':', 2);
        return FindObject(parts[0]).Components
            .Where(type.IsInstanceOfType)
            .FirstOrDefault(found => parts is not [_, string name] || found.GetType().Name == name)
            ?? throw new KeyNotFoundException($"there is no {type.Name} at \"{reference}\".");
    }
}
