using Korvo.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>The desktop's clipboard, so text fields copy and paste with other programs.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        string text = RL.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
