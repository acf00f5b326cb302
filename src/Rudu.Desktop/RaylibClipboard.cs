/*
 * Copies text to the system clipboard through Raylib's window.
 */
using Raylib_cs;
using Rudu.Game.Lobby;

namespace Rudu.Desktop;

/// <summary>The window's clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        // Raylib's clipboard call goes through the open window, so this check comes first.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window owns a clipboard");
        Raylib.SetClipboardText(text);
    }
}
