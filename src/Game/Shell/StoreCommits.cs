using IdleAngel.Engine;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Shell;

/// <summary>
/// Commits the player's stored values at every tick boundary, at scene changes and at the end of
/// the run, so a killed game keeps whole ticks: never experience without the gold of the same kill.
/// A commit the disk refuses never reaches game code: play goes on from memory, the next tick
/// tries again with everything still unsaved, the player is told once and the cause is logged
/// once per stretch of failures, and the run's end reports it.
/// </summary>
public sealed class StoreCommits
{
    /// <summary>The notice shown when the progress cannot be saved.</summary>
    public const string SaveFailedNotice = "진행 상황을 저장하지 못하고 있습니다. 저장 공간을 확인해 주세요";

    private bool _noticeOwed;

    public StoreCommits() => CommitAction = () => Commit();

    /// <summary><see cref="Commit"/> as a kept delegate, for a scene's end of tick.</summary>
    public Action CommitAction { get; }

    /// <summary>Commits the disk refused during the run.</summary>
    public int FailedCommits { get; private set; }

    /// <summary>The cause of the first refusal of the run, and of the latest.</summary>
    public string? FirstError { get; private set; }

    public string? LastError { get; private set; }

    /// <summary>The latest commit was refused: something played is held in memory only.</summary>
    public bool IsFailing { get; private set; }

    /// <summary>When the current stretch of refusals began (UTC).</summary>
    public DateTime FailingSince { get; private set; }

    /// <summary>Keys written since the last commit that went through.</summary>
    public int UnsavedWrites => GamePlatform.Preferences.PendingWrites;

    /// <summary>Makes what was written so far durable; false (and nothing thrown) when the disk refuses.</summary>
    public bool Commit()
    {
        var store = GamePlatform.Preferences;
        if (store.Commit())
        {
            if (IsFailing)
            {
                IsFailing = false;
                EngineLog.Write($"IdleAngel: the preference file is written again; what was held since {FailingSince:HH:mm:ss} UTC is saved");
            }
            return true;
        }
        FailedCommits++;
        LastError = store.CommitError ?? "the preference store refused the commit";
        FirstError ??= LastError;
        if (!IsFailing)
        {
            IsFailing = true;
            FailingSince = DateTime.UtcNow;
            _noticeOwed = true;
            EngineLog.Write($"IdleAngel: {LastError}; playing on from memory and trying again every tick");
        }
        // Told in the game's notice once a scene that shows notices is up.
        if (_noticeOwed && NotiManager.Exists && NotiManager.Instance is { } noti)
        {
            noti.SetNoti(SaveFailedNotice);
            _noticeOwed = false;
        }
        return false;
    }
}
