using Raylib_cs;
using Trelvik.Engine;

namespace Trelvik.Hosting;

/// <summary>The desktop's clipboard through the window library (only while the window is open).</summary>
internal sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    /// <summary>The clipboard's text, cut to what the keyboard takes in a frame; empty when it holds none.</summary>
    public static string Text()
    {
        var text = Raylib.GetClipboardText_() ?? "";
        return text.Length > Keyboard.MaxTypedPerFrame ? text[..Keyboard.MaxTypedPerFrame] : text;
    }
}
