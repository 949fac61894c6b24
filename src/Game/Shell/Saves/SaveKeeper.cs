using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Saves;

/// <summary>A backup as the list shows it: its file and what it holds, or why it cannot be used.</summary>
public sealed record ListedBackup(BackupFile File, SavedStore? Save, string Problem);

/// <summary>
/// The saves a player holds, in the game scene: a backup beside the profile at the first play of
/// each day and after every hour of play, the list of backups and putting one back, and the
/// whole store exported as text (clipboard or a file) and imported from it. Files are read,
/// written and checked on worker threads; what they bring is applied on the game thread, after the
/// player confirmed it, in one tick, and the scene is then loaded again from the new store.
/// </summary>
public sealed class SaveKeeper : Singleton<SaveKeeper>
{
    public const float HourOfPlay = 3600f;

    /// <summary>Seconds after the scene starts before the day's backup is looked at: the start has settled by then.</summary>
    public const float DailyLookDelay = 10f;

    public const string Copied = "저장 데이터를 클립보드에 복사했습니다";
    public const string CopyFailed = "클립보드에 복사하지 못했습니다";
    public const string Written = "저장 데이터를 파일로 저장했습니다";
    public const string WriteFailed = "파일을 저장하지 못했습니다";
    public const string Refused = "손상되었거나 올바르지 않은 저장 데이터입니다. 아무것도 바뀌지 않았습니다";
    public const string ClipboardEmpty = "클립보드에 저장 데이터가 없습니다";
    public const string Imported = "저장 데이터를 가져왔습니다";
    public const string Restored = "백업을 복원했습니다";
    public const string NoBackups = "백업을 쓸 수 없습니다";
    public const string Busy = "잠시 후 다시 시도해 주세요";

    public SceneObject? ConfirmPanel;
    public Label? ConfirmText;
    public Label? ConfirmYesText;

    private SavedStore? _offered;
    private string _offeredNotice = "";
    private int _working;
    private readonly List<Task> _inFlight = [];

    private sealed class Pending
    {
        public string? Notice;
    }

    /// <summary>Work on files in flight, not yet handed back to the game thread.</summary>
    public int Working => _working;

    /// <summary>Done once every piece of work started so far has posted its result (which the next tick applies).</summary>
    public Task Idle
    {
        get
        {
            _inFlight.RemoveAll(t => t.IsCompleted);
            return Task.WhenAll(_inFlight);
        }
    }

    /// <summary>The save waiting for the player's yes; null when none is offered.</summary>
    public SavedStore? Offered => _offered;

    /// <summary>The last backup written by this scene; null before the first.</summary>
    public BackupFile? LastBackup { get; private set; }

    private static BackupFolder? Backups => GamePlatform.Backups;

    protected override void Start()
    {
        if (Backups is not null)
        {
            Invoke(BackupIfNoneToday, DailyLookDelay);
            InvokeRepeating(BackupNow, HourOfPlay, HourOfPlay);
        }
        // A save put in place said so before the scene was loaded again.
        var pending = RunContext.Get<Pending>();
        if (pending.Notice is { } notice)
        {
            pending.Notice = null;
            Notice(notice, good: true);
        }
    }

    // ------------------------------------------------------------------ backups

    /// <summary>The day's backup: written unless one was taken today already.</summary>
    public void BackupIfNoneToday()
    {
        if (Backups is not { } folder)
            return;
        var save = SaveBook.Take();
        var text = SaveBook.TextOf(save);
        Work(() =>
        {
            var newest = folder.List().FirstOrDefault();
            return newest is not null && newest.TakenUtc.ToLocalTime().Date == save.SavedUtc.ToLocalTime().Date
                ? null
                : folder.Write(text, save.SavedUtc);
        }, written => LastBackup = written ?? LastBackup, "the day's backup");
    }

    /// <summary>A backup of the store as it stands.</summary>
    public void BackupNow() => BackupNow(null);

    public void BackupNow(Action<BackupFile?>? done)
    {
        if (Backups is not { } folder)
        {
            done?.Invoke(null);
            return;
        }
        var save = SaveBook.Take();
        var text = SaveBook.TextOf(save);
        Work(() => folder.Write(text, save.SavedUtc), written =>
        {
            LastBackup = written;
            done?.Invoke(written);
        }, "a backup", failed: () => done?.Invoke(null));
    }

    /// <summary>Every backup, newest first, each read and checked.</summary>
    public void ListBackups(Action<IReadOnlyList<ListedBackup>> done)
    {
        if (Backups is not { } folder)
        {
            done([]);
            return;
        }
        Work(() => ReadAll(folder), done, "the backup list", failed: () => done([]));
    }

    /// <summary>Reads and checks every backup of the folder, newest first (any thread).</summary>
    public static IReadOnlyList<ListedBackup> ReadAll(BackupFolder folder)
    {
        var listed = new List<ListedBackup>();
        foreach (var file in folder.List())
        {
            var text = SaveFiles.ReadSave(file.Path, out var readProblem);
            var save = text is null ? null : SaveText.Read(text, out readProblem);
            listed.Add(new ListedBackup(file, save, readProblem));
        }
        return listed;
    }

    /// <summary>Asks the player whether to go back to this backup.</summary>
    public void OfferRestore(ListedBackup backup)
    {
        if (backup.Save is not { } save)
        {
            Notice(Refused, good: false);
            return;
        }
        Offer(save, "이 백업으로 되돌릴까요?\n\n" + SaveBook.Describe(save) + "\n\n지금의 진행 상황은 새 백업으로 남겨 둡니다.", "복원", Restored);
    }

    // ------------------------------------------------------------------ export and import

    public void ExportToClipboard()
    {
        var text = SaveBook.TextOf(SaveBook.Take());
        var ok = GamePlatform.Clipboard.SetText(text);
        Notice(ok ? Copied : CopyFailed, ok);
    }

    /// <summary>Writes the export to the file the player named (see <see cref="SaveFiles"/> for what is accepted).</summary>
    public void ExportToFile(string entered)
    {
        if (SaveFiles.Resolve(entered, out var problem) is not { } path)
        {
            Notice(problem, good: false);
            return;
        }
        var save = SaveBook.Take();
        var text = SaveBook.TextOf(save);
        var profile = GamePlatform.ProfileDirectory;
        Work(() =>
        {
            if (!SaveFiles.CanWrite(path, profile, out var refusal))
                return refusal;
            SaveFiles.WriteWhole(path, text);
            return "";
        }, refusal => Notice(refusal.Length == 0 ? Written : refusal, refusal.Length == 0), "the export to " + path,
            failed: () => Notice(WriteFailed, good: false));
    }

    public void ImportFromClipboard()
    {
        var text = GamePlatform.Clipboard.GetText();
        if (text.Trim().Length == 0)
        {
            Notice(ClipboardEmpty, good: false);
            return;
        }
        Work(() => (SaveText.Read(text, out var problem), problem), r => OfferImport(r.Item1, r.problem), "the clipboard's save");
    }

    public void ImportFromFile(string entered)
    {
        if (SaveFiles.Resolve(entered, out var problem) is not { } path)
        {
            Notice(problem, good: false);
            return;
        }
        Work(() =>
        {
            var text = SaveFiles.ReadSave(path, out var readProblem);
            if (text is null)
                return ((SavedStore?)null, readProblem, true);
            return (SaveText.Read(text, out var parseProblem), parseProblem, false);
        }, r =>
        {
            if (r.Item1 is null && r.Item3)
                Notice(r.Item2, good: false);
            else
                OfferImport(r.Item1, r.Item2);
        }, "the save file " + path);
    }

    private void OfferImport(SavedStore? save, string problem)
    {
        if (save is null)
        {
            EngineLog.Write("IdleAngel: a save to import was refused: " + problem);
            Notice(Refused, good: false);
            return;
        }
        Offer(save, "이 저장 데이터를 가져올까요?\n\n" + SaveBook.Describe(save) + "\n\n지금의 진행 상황은 백업으로 남겨 둡니다.", "가져오기", Imported);
    }

    // ------------------------------------------------------------------ the player's yes

    private void Offer(SavedStore save, string question, string yes, string notice)
    {
        _offered = save;
        _offeredNotice = notice;
        if (ConfirmText is not null)
            ConfirmText.Text = question;
        if (ConfirmYesText is not null)
            ConfirmYesText.Text = yes;
        ConfirmPanel?.SetActive(true);
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>The confirm button: the offered save takes the store's place.</summary>
    public void Confirm()
    {
        if (_offered is not { } save)
            return;
        if (_working > 0)
        {
            Notice(Busy, good: false);
            return;
        }
        _offered = null;
        ConfirmPanel?.SetActive(false);
        var notice = _offeredNotice;
        // What is played now is kept as a backup first; without a backup folder it is not kept.
        BackupNow(_ => PutInPlace(save, notice));
    }

    public void Cancel()
    {
        _offered = null;
        ConfirmPanel?.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }

    private void PutInPlace(SavedStore save, string notice)
    {
        if (Owner.IsDestroyed)
            return;
        SaveBook.Replace(save);
        RunContext.Get<Pending>().Notice = notice;
        Scene.SceneManager?.LoadScene(SceneIndices.Game);
    }

    // ------------------------------------------------------------------ helpers

    private void Work<T>(Func<T> work, Action<T> then, string what, Action? failed = null)
    {
        _working++;
        _inFlight.RemoveAll(t => t.IsCompleted);
        _inFlight.Add(Task.Run(work).ContinueWith(t => MainThread.Post(() =>
        {
            _working--;
            if (Owner.IsDestroyed)
                return;
            if (t.IsCompletedSuccessfully)
            {
                then(t.Result);
                return;
            }
            EngineLog.Write($"IdleAngel: {what} failed: {t.Exception?.GetBaseException().Message}");
            failed?.Invoke();
        }), TaskScheduler.Default));
    }

    private static void Notice(string text, bool good)
    {
        NotiManager.Instance?.SetNoti(text);
        if (good)
            SoundManager.Instance?.UpgradeSound();
        else
            SoundManager.Instance?.MenuSound();
    }
}
