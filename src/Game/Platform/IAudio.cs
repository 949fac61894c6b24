namespace IdleAngel.Game.Platform;

/// <summary>A music player and an effects player. Sounds are named; a missing device plays silently.</summary>
public interface IAudio
{
    void PlayMusic(string name, float volume);
    void SetMusicVolume(float volume);
    void StopMusic();
    void PlayEffect(string name, float volume);

    /// <summary>Scales everything heard (music and effects), 0 mutes; the power-saving screen uses it.</summary>
    void SetListenerVolume(float volume) { }
}
