using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// Keeps overlapping hit sounds from piling up: at most <see cref="MaxDuplicateOneShotAudioClips"/>
/// copies of one clip play at once, and the more copies play, the quieter the next one (down to 0.7).
/// </summary>
public sealed class HitSoundManager : Singleton<HitSoundManager>
{
    public string HitSound = SoundNames.Hit;

    /// <summary>Seconds one copy of <see cref="HitSound"/> plays.</summary>
    public float HitSoundLength = SoundNames.HitLength;

    /// <summary>Per clip, the volume scales of its copies still playing.</summary>
    public readonly Dictionary<string, List<float>> soundOneShot = new(StringComparer.Ordinal);

    public int MaxDuplicateOneShotAudioClips = 30;

    /// <summary>Copies of the last clip playing right after the last request.</summary>
    public int count1;

    /// <summary>Volume of this manager's audio source (before the player's effects volume).</summary>
    public float Volume { get; private set; } = 1f;

    private readonly List<(string Clip, float Scale, double End)> _playing = new(64);

    public void PlaySound()
    {
        Volume = count1 >= 30 ? 0.7f : 1f - 0.01f * count1;
        PlayOneShotSound(HitSound, 1f, HitSoundLength);
    }

    public void PlayOneShotSound(string clip, float volumeScale) => PlayOneShotSound(clip, volumeScale, HitSoundLength);

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> unless too many copies already play.</summary>
    public void PlayOneShotSound(string clip, float volumeScale, float clipLength)
    {
        if (!soundOneShot.TryGetValue(clip, out var copies))
        {
            copies = new List<float>(MaxDuplicateOneShotAudioClips);
            soundOneShot[clip] = copies;
        }
        else if (copies.Count >= MaxDuplicateOneShotAudioClips)
        {
            return;
        }
        copies.Add(volumeScale);
        count1 = copies.Count;
        // The player's effects volume applies here too, so muting effects mutes hits.
        GamePlatform.Audio.PlayEffect(clip, Volume * volumeScale * SoundManager.StoredEffectVolume);
        _playing.Add((clip, volumeScale, Time.Time + clipLength));
    }

    protected override void Update()
    {
        var now = Time.Time;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var (clip, scale, end) = _playing[i];
            if (end > now + 1e-9)
                continue;
            _playing.RemoveAt(i);
            if (soundOneShot.TryGetValue(clip, out var copies))
                copies.Remove(scale);
        }
    }

    /// <summary>Copies of <paramref name="clip"/> still playing.</summary>
    public int Playing(string clip) => soundOneShot.TryGetValue(clip, out var copies) ? copies.Count : 0;
}
