namespace Zorquel.Desktop;

/// <summary>The system's clipboard, which only a window can reach.</summary>
public interface IClipboard
{
    /// <summary>Empty when the clipboard holds no text.</summary>
    string Text { get; set; }
}
