using System.Diagnostics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Platform;

/// <summary>
/// How the local advert stand-ins behave: either can be made to have no advert, so that the
/// fallback and the no-advert path can be seen. Read from IDLEANGEL_ADVERTS, a comma list of
/// "primary-fails" and "fallback-fails".
/// </summary>
public sealed record AdvertSettings
{
    public bool PrimaryFails { get; init; }
    public bool FallbackFails { get; init; }

    /// <summary>Real seconds an advert runs before it has earned its reward.</summary>
    public float Seconds { get; init; } = 5f;

    public static AdvertSettings FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var words = (getVariable("IDLEANGEL_ADVERTS") ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new AdvertSettings
        {
            PrimaryFails = words.Contains("primary-fails", StringComparer.OrdinalIgnoreCase),
            FallbackFails = words.Contains("fallback-fails", StringComparer.OrdinalIgnoreCase),
        };
    }
}

/// <summary>
/// The primary advert service of the desktop: "loads" one advert of our own at a time (it is
/// ready at the next tick, as a network load would answer later) and shows it as a full-window
/// overlay with a countdown and a close button. It rewards only an advert watched to the end.
/// </summary>
public sealed class LocalRewardedAdverts(AdvertSettings settings, Action<string>? log = null) : IRewardedAdverts
{
    private readonly Action<string> _log = log ?? (s => Debug.WriteLine(s));
    private bool _loading;

    public bool IsLoaded { get; private set; }

    /// <summary>An advert is on screen.</summary>
    public bool IsShowing { get; private set; }

    public event Action? Rewarded;
    public event Action? Closed;

    public void Initialize(string appId) => _log("adverts: primary service ready for " + appId);

    public void Load(string unitId)
    {
        if (IsLoaded || _loading)
            return;
        if (settings.PrimaryFails)
        {
            _log($"adverts: primary has no advert for {unitId}");
            return;
        }
        _loading = true;
        MainThread.Post(() =>
        {
            _loading = false;
            IsLoaded = true;
        });
    }

    public void Show()
    {
        if (!IsLoaded || IsShowing || Scene.Current is not { } scene)
            return;
        IsLoaded = false;
        IsShowing = true;
        AdvertOverlay.Open(scene, AdvertOverlay.Look.Primary, settings.Seconds, watched =>
        {
            IsShowing = false;
            if (watched)
                Rewarded?.Invoke();
            Closed?.Invoke();
        });
    }
}

/// <summary>The fallback stand-in: always ready unless told to fail; the same overlay in its own colours.</summary>
public sealed class LocalFallbackAdverts(AdvertSettings settings) : IFallbackAdverts
{
    public bool IsReady(string placement) => !settings.FallbackFails && Scene.Current is not null;

    public void Show(string placement, Action<AdvertResult> done)
    {
        if (!IsReady(placement))
        {
            done(AdvertResult.Failed);
            return;
        }
        AdvertOverlay.Open(Scene.Current!, AdvertOverlay.Look.Fallback, settings.Seconds,
            watched => done(watched ? AdvertResult.Finished : AdvertResult.Skipped),
            onLost: () => done(AdvertResult.Failed));
    }
}
