namespace IdleAngel.Game.Platform;

/// <summary>The desktop's clipboard, for text. Game thread only.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the desktop refused it.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();
}

/// <summary>A clipboard of the game's own, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public bool SetText(string text)
    {
        _text = text;
        return true;
    }

    public string GetText() => _text;
}
