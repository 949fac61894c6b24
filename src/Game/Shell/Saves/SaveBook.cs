using System.Globalization;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Saves;

/// <summary>
/// Saves the player holds: the store in play as a <see cref="SavedStore"/>, its description, and
/// putting one back in place of the store. Game thread only.
/// </summary>
public static class SaveBook
{
    /// <summary>
    /// What a save brought in from elsewhere leaves as it is, when the store has it: the
    /// installation's device id and the account's nickname (the account stays this one), and the
    /// clock's last play time and day marks, so that putting a save back pays no time away and no
    /// second new day.
    /// </summary>
    public static readonly IReadOnlyList<string> KeptOnReplace =
        ["inside_id", "nick", "lastPlayTime", "lastLogin", "lastLoginMonth", "notiReward"];

    /// <summary>The store in play, with its summary, as of now.</summary>
    public static SavedStore Take() => SavedStore.OfCurrent(DateTime.UtcNow);

    /// <summary>The line for people at the top of a save's text.</summary>
    public static string Headline(SavedStore save) =>
        "Idle Angel 저장 데이터 · " + When(save.SavedUtc) + " · " + StagePosition.FieldBanner(StagePosition.Clamp(save.Summary.Stage))
        + " · 골드 " + DataController.Instance.FormatAmount(save.Summary.Gold);

    /// <summary>The save's text, as exported and as each backup is written.</summary>
    public static string TextOf(SavedStore save) => SaveText.Write(save, Headline(save));

    /// <summary>Date, stage, gold, level and nickname, one a line.</summary>
    public static string Describe(SavedStore save) =>
        "저장된 날짜 : " + When(save.SavedUtc)
        + "\n스테이지 : " + StagePosition.FieldBanner(StagePosition.Clamp(save.Summary.Stage))
        + "\n골드 : " + DataController.Instance.FormatAmount(save.Summary.Gold)
        + "\n레벨 : " + save.Summary.Level.ToString(CultureInfo.InvariantCulture)
        + "\n닉네임 : " + save.Summary.Nickname;

    /// <summary>One line of the backup list: date, stage and gold.</summary>
    public static string ListLine(SavedStore save) =>
        When(save.SavedUtc) + "   " + StagePosition.FieldBanner(StagePosition.Clamp(save.Summary.Stage))
        + "\n골드 " + DataController.Instance.FormatAmount(save.Summary.Gold) + "   레벨 " + save.Summary.Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The local date and time, to the minute.</summary>
    public static string When(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// A backup of the store as it stands, written at once: taken before the store is wiped for a
    /// new player or replaced by a cloud save, so that what was there can still be restored. Does
    /// nothing without a backup folder or without progress to keep; a failure is logged, never thrown.
    /// </summary>
    public static void KeepBeforeWipe(string why)
    {
        if (GamePlatform.Backups is not { } folder)
            return;
        var save = Take();
        if (save.Summary is { Level: <= 1, BestStage: 0, Gold: 0f })
            return;
        try
        {
            folder.Write(TextOf(save), save.SavedUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.EngineLog.Write($"IdleAngel: the store could not be backed up before {why}: {e.Message}");
        }
    }

    /// <summary>
    /// Puts <paramref name="save"/> in place of the whole store within this tick, keeping
    /// <see cref="KeptOnReplace"/> where the store has them. The scene must be loaded again after it.
    /// </summary>
    public static void Replace(SavedStore save) => StoreImage.Replace(GamePlatform.Preferences, save.Entries, [.. KeptOnReplace]);
}
