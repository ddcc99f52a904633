namespace Korvo.Engine.UI;

/// <summary>The system clipboard as the text fields see it; the window layer supplies the real one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
