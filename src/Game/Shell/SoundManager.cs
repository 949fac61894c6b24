using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell;

/// <summary>
/// The music player and the one-shot effects. Two throttles keep rapid repeats from stacking:
/// menu sounds at most one per 0.1 s, hit sounds at most one per 0.01 s.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string MusicVolumeKey = "bgm_sound";
    public const string EffectVolumeKey = "effect_sound";
    public const float DefaultVolume = 0.5f;

    /// <summary>Music tracks: 0 field, 1 dungeon and tower, 2 PVP.</summary>
    public string[] BGM = SoundNames.Music();

    /// <summary>Effect clips; see <see cref="SoundNames.Effects"/> for the order.</summary>
    public string[] Clips = SoundNames.Effects();

    /// <summary>Index of the track playing.</summary>
    public int bgmIndex;

    /// <summary>Seconds left of the menu-sound throttle.</summary>
    public float count;

    /// <summary>Seconds left of the hit-sound throttle.</summary>
    public float hitCount;

    /// <summary>Volume of the music player (the player's setting).</summary>
    public float MusicVolume { get; private set; } = DefaultVolume;

    /// <summary>Volume of the effects player (the player's setting); one-shots scale it.</summary>
    public float EffectVolume { get; private set; } = DefaultVolume;

    // Frame times summed in floats fall a hair short of the window (4 x 0.025 leaves 1e-9);
    // a tenth of a second later must play again however the frames were cut.
    private const float ThrottleSlack = 1e-5f;

    private static IAudio Audio => GamePlatform.Audio;

    /// <summary>The stored music volume (a plain preference; out of range reads as the default).</summary>
    public static float StoredMusicVolume => Settings.GameSettings.MusicVolume;

    /// <summary>The stored effects volume (a plain preference).</summary>
    public static float StoredEffectVolume => Settings.GameSettings.EffectVolume;

    protected override void Awake() => ApplyStoredVolumes();

    protected override void Start()
    {
        bgmIndex = 0;
        Audio.PlayMusic(BGM[0], MusicVolume);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (count > 0f)
            count -= dt;
        if (hitCount > 0f)
            hitCount -= dt;
    }

    /// <summary>Applies both stored volumes to the players, as the screens do when they start.</summary>
    public void ApplyStoredVolumes()
    {
        SetMusicVolume(StoredMusicVolume);
        SetEffectVolume(StoredEffectVolume);
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Math.Clamp(volume, 0f, 1f);
        Audio.SetMusicVolume(MusicVolume);
    }

    public void SetEffectVolume(float volume) => EffectVolume = Math.Clamp(volume, 0f, 1f);

    public void ChangeBGM(int index)
    {
        if (index == bgmIndex || (uint)index >= (uint)BGM.Length)
            return;
        bgmIndex = index;
        Audio.PlayMusic(BGM[index], MusicVolume);
    }

    public void SlashSound(int index)
    {
        if ((uint)index < (uint)Clips.Length)
            OneShot(Clips[index], 0.7f);
    }

    public void HitSound()
    {
        if (hitCount > ThrottleSlack)
            return;
        hitCount = 0.01f;
        OneShot(Clips[4], 0.7f);
    }

    public void MenuSound()
    {
        if (count > ThrottleSlack)
            return;
        count = 0.1f;
        OneShot(Clips[5], 2f);
    }

    public void UpgradeSound() => OneShot(Clips[6], 1f);

    public void FailSound() => OneShot(Clips[7], 1f);

    public void LevelUpSound() => OneShot(Clips[8], 0.7f);

    public void SwordSound()
    {
        if (DataController.Instance.isPvp)
            return;
        OneShot(Clips[9], 1f);
    }

    public void AngelSound() => OneShot(Clips[10], 1f);

    public void PVP_Sound() => OneShot(Clips[11], 1.5f);

    public void End_PVP() => OneShot(Clips[12], 1f);

    public void PlaySound(string clip) => OneShot(clip, 1f);

    private void OneShot(string clip, float volumeScale) => Audio.PlayEffect(clip, EffectVolume * volumeScale);
}
