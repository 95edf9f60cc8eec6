using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The switches that the environment names are open, and all others are closed.</summary>
internal sealed class FeatureSwitches
{
    private readonly string[] _open =
        Setting.Read("ZORQUEL_SWITCHES", [], "names with commas between them, such as AUDIT,RES_TEST", Parse);

    public void Answer(NativeRequest query) => ToSdk.Success(query, extra =>
    {
        extra.WriteNumber("sequence", query.Number("sequence"));
        extra.WriteStartArray("data");
        foreach (string id in query.Texts("switchIdList"))
        {
            extra.WriteNumberValue(_open.Contains(id) ? 1 : 0);
        }

        extra.WriteEndArray();
    });

    private static string[] Parse(string text)
    {
        string[] names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return names.All(name => name.All(letter => char.IsLetterOrDigit(letter) || letter is '_' or '-' or '.'))
            ? names
            : throw new FormatException();
    }
}
