using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The switches that the environment names are open, and all others are closed.</summary>
internal sealed class FeatureSwitches
{
    private readonly string[] _open =
        Setting.Read("ZORQUEL_SWITCHES", [], "names with commas between them, such as AUDIT,RES_TEST", Parse);

    private bool _checked;

    public void Answer(NativeRequest query) => ToSdk.Success(query, extra =>
    {
        WarnOfUnknownNames();
        extra.WriteNumber("sequence", query.Number("sequence"));
        extra.WriteStartArray("data");
        foreach (string id in query.Texts("switchIdList"))
        {
            extra.WriteNumberValue(_open.Contains(id) ? 1 : 0);
        }

        extra.WriteEndArray();
    });

    // A misspelt switch is silently closed. The game's own switches are names that the launcher cannot know of, so the
    // line says what such a name does rather than calling it wrong.
    private void WarnOfUnknownNames()
    {
        if (!_checked && _open.Where(name => !VersionManager.SwitchIds.Contains(name)).ToList() is [_, ..] unknown)
        {
            Log.Warning($"ZORQUEL_SWITCHES opens {string.Join(", ", unknown)}, which the launcher does not know: only game code "
                + "that asks for a switch by that name sees it open");
        }

        _checked = true;
    }

    private static string[] Parse(string text)
    {
        string[] names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return names.All(name => name.All(letter => char.IsLetterOrDigit(letter) || letter is '_' or '-' or '.'))
            ? names
            : throw new FormatException();
    }
}
