using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using Microsoft.Xna.Framework.Audio;

namespace IdleAngel.Desktop;

/// <summary>
/// Music and effects through MonoGame, sounds made from WAV bytes by name. Without an audio
/// device (or when the device fails later) it goes silent with one log line and never throws.
/// </summary>
internal sealed class MonoGameAudio : IAudio, IDisposable
{
    private readonly Func<string, byte[]?> _wav;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private SoundEffectInstance? _music;
    private string? _musicName;
    private bool _silent;

    public MonoGameAudio(Func<string, byte[]?> wav)
    {
        _wav = wav;
        QuietAlsa();
        // Making one tiny sound opens the device, so a missing one is found (and logged) at start.
        Guard(() => new SoundEffect(new byte[4], 22050, AudioChannels.Mono).Dispose());
    }

    public bool IsSilent => _silent;

    public void PlayMusic(string name, float volume) => Guard(() =>
    {
        if (_musicName == name && _music is { State: SoundState.Playing })
        {
            _music.Volume = Volume(volume);
            return;
        }
        StopMusic();
        var effect = Effect(name);
        if (effect is null)
            return;
        _music = effect.CreateInstance();
        _music.IsLooped = true;
        _music.Volume = Volume(volume);
        _music.Play();
        _musicName = name;
    });

    public void SetMusicVolume(float volume) => Guard(() =>
    {
        if (_music is not null)
            _music.Volume = Volume(volume);
    });

    public void StopMusic() => Guard(() =>
    {
        _music?.Stop();
        _music?.Dispose();
        _music = null;
        _musicName = null;
    });

    public void PlayEffect(string name, float volume) => Guard(() => Effect(name)?.Play(Volume(volume), 0f, 0f));

    private SoundEffect? Effect(string name)
    {
        if (_effects.TryGetValue(name, out var cached))
            return cached;
        SoundEffect? effect = null;
        var bytes = _wav(name);
        if (bytes is not null)
        {
            try
            {
                using var stream = new MemoryStream(bytes, writable: false);
                effect = SoundEffect.FromStream(stream);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException or IOException)
            {
                EngineLog.Write($"Sound '{name}' cannot be read: {e.Message}");
            }
        }
        _effects[name] = effect;
        return effect;
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private void Guard(Action action)
    {
        if (_silent)
            return;
        try
        {
            action();
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is skipped, the rest play on.
        }
        catch (Exception e)
        {
            // Any failure of the device (none at all, unplugged, broken driver) turns sound off for
            // the rest of the run: the game must go on silently rather than stop.
            _silent = true;
            EngineLog.Write($"Audio is off: {e.GetType().Name}: {e.Message}");
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    /// <summary>
    /// ALSA prints a screenful of its own errors on a machine without a sound card; the one line
    /// we log says what matters. Without ALSA there is nothing to quiet.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var e in _effects.Values)
            e?.Dispose();
        _effects.Clear();
    }
}
