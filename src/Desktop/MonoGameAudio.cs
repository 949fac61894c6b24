using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using IdleAngel.Desktop.Art;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using Microsoft.Xna.Framework.Audio;

namespace IdleAngel.Desktop;

/// <summary>
/// Music and effects through MonoGame, sounds made from WAV bytes by name. The sounds are
/// synthesised in the background: effects asked for before they exist are skipped, music starts
/// once its track is there. Without an audio device (or when the device fails later) it goes
/// silent with one log line and never throws.
/// </summary>
internal sealed class MonoGameAudio : IAudio, IDisposable
{
    private readonly Task<SoundLibrary?> _library;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<string> _preload = new();
    private SoundEffectInstance? _music;
    private string? _musicName;
    private string? _wantedMusic;
    private float _wantedVolume;
    private bool _preloadQueued;
    private bool _silent;

    public MonoGameAudio(Task<SoundLibrary?> library)
    {
        _library = library;
        QuietAlsa();
        // Making one tiny sound opens the device, so a missing one is found (and logged) at start.
        Guard(() => new SoundEffect(new byte[4], 22050, AudioChannels.Mono).Dispose());
    }

    public bool IsSilent => _silent;

    /// <summary>The library is there (or failed for good); sounds asked for now are played.</summary>
    public bool IsReady => _library.IsCompleted;

    public void PlayMusic(string name, float volume)
    {
        _wantedMusic = name;
        _wantedVolume = volume;
        Guard(() =>
        {
            if (_musicName == name && _music is { State: SoundState.Playing })
            {
                _music.Volume = Volume(volume);
                return;
            }
            StopInstance();
            if (Effect(name) is not { } effect)
                return; // not synthesised yet: Pump starts it
            _music = effect.CreateInstance();
            _music.IsLooped = true;
            _music.Volume = Volume(volume);
            _music.Play();
            _musicName = name;
        });
    }

    public void SetMusicVolume(float volume)
    {
        _wantedVolume = volume;
        Guard(() =>
        {
            if (_music is not null)
                _music.Volume = Volume(volume);
        });
    }

    public void StopMusic()
    {
        _wantedMusic = null;
        Guard(StopInstance);
    }

    private void StopInstance()
    {
        _music?.Stop();
        _music?.Dispose();
        _music = null;
        _musicName = null;
    }

    // Written out rather than through Guard: a lambda here would allocate on every hit sound.
    public void PlayEffect(string name, float volume)
    {
        if (_silent)
            return;
        try
        {
            Effect(name)?.Play(Volume(volume), 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is skipped, the rest play on.
        }
        catch (Exception e)
        {
            TurnOff(e);
        }
    }

    /// <summary>
    /// Once a frame: turns one more synthesised sound into a MonoGame sound, so the first play of
    /// each costs nothing, and starts the music that was asked for before its track existed.
    /// </summary>
    public void Pump()
    {
        if (_silent || !IsReady)
            return;
        if (!_preloadQueued)
        {
            _preloadQueued = true;
            if (_library.Result is { } library)
                foreach (var name in library.Keys)
                    _preload.Enqueue(name);
        }
        if (_preload.TryDequeue(out var next))
            Preload(next);
        if (_wantedMusic is { } wanted && _musicName != wanted)
            PlayMusic(wanted, _wantedVolume);
    }

    private void Preload(string name) => Guard(() => Effect(name));

    /// <summary>Waits for the library and makes every sound now (timed and scripted runs).</summary>
    public void LoadAll()
    {
        _library.Wait();
        while (!_silent && (!_preloadQueued || _preload.Count > 0))
            Pump();
    }

    private byte[]? Wav(string name) =>
        _library.IsCompletedSuccessfully && _library.Result is { } library && library.TryGetValue(name, out var wav) ? wav : null;

    private SoundEffect? Effect(string name)
    {
        if (_effects.TryGetValue(name, out var cached))
            return cached;
        if (!IsReady)
            return null; // asked too early: skipped, and asked again next time
        SoundEffect? effect = null;
        var bytes = Wav(name);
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
            TurnOff(e);
        }
    }

    /// <summary>
    /// Any failure of the device (none at all, unplugged, broken driver) turns sound off for the
    /// rest of the run, with one log line: the game must go on silently rather than stop.
    /// </summary>
    private void TurnOff(Exception e)
    {
        _silent = true;
        EngineLog.Write($"Audio is off: {e.GetType().Name}: {e.Message}");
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
