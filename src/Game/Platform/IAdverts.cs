namespace IdleAngel.Game.Platform;

/// <summary>How a fallback advert ended: only a finished one earns its reward.</summary>
public enum AdvertResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>
/// The primary rewarded-video service: one advert is loaded at a time and shown once. The two
/// notifications come when the viewer earned the reward and when the advert closed (after the
/// reward, if there was one); a service may raise them on any thread.
/// </summary>
public interface IRewardedAdverts
{
    void Initialize(string appId);

    bool IsLoaded { get; }

    /// <summary>Starts loading the next advert; a service that has none to give stays unloaded.</summary>
    void Load(string unitId);

    /// <summary>Shows the loaded advert; does nothing when none is loaded.</summary>
    void Show();

    event Action? Rewarded;
    event Action? Closed;
}

/// <summary>The fallback rewarded-video service, asked only when the primary has nothing loaded.</summary>
public interface IFallbackAdverts
{
    bool IsReady(string placement);

    /// <summary>Shows an advert of the placement; <paramref name="done"/> gets how it ended.</summary>
    void Show(string placement, Action<AdvertResult> done);
}
