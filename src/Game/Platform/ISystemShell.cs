namespace IdleAngel.Game.Platform;

public interface ISystemShell
{
    /// <summary>Opens a URL (web page or mailto:) with the system; never through a shell string.</summary>
    void OpenUrl(string url);
    void Quit();
}
