/*
 * Exercises backups, exports and imports of a save through the settings screen of a running game
 * scene. Each test gets its own temporary directory for backups and the profile, and a clipboard
 * in memory. A test starts the game at a known stage and gold, taps through the panels, and calls
 * Settle after each action that works on files, because the results arrive only once that work is
 * done and frames have run. Tests that expect no change stop the game's time, capture the store
 * and compare it with a second capture at the end.
 */
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Saves;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

public sealed class SaveKeeperTests : GameSceneFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("idle-angel-keeper-").FullName;

    public SaveKeeperTests()
    {
        GamePlatform.Backups = new BackupFolder(Path.Combine(_dir, "backups"));
        GamePlatform.Clipboard = new MemoryClipboard();
        GamePlatform.ProfileDirectory = Path.Combine(_dir, "profile");
    }

    /// <summary>
    /// The platform's paths are static, so they are cleared for later tests. The directory goes
    /// last, after the base has torn the scene down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        GamePlatform.Backups = null;
        GamePlatform.ProfileDirectory = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Looked up at each use, so a scene load in the middle of a test cannot leave it holding an
    /// earlier instance.
    /// </summary>
    private static SaveKeeper Keeper => SaveKeeper.Instance!;

    /// <summary>Lets the work on files finish and the game apply what it brought (a load of the scene included).</summary>
    private void Settle()
    {
        // Frames that apply one result may start further file work, so waiting and stepping are
        // repeated. Work that takes longer than ten seconds fails the test here instead of hanging
        // it.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Keeper.Idle.Wait(TimeSpan.FromSeconds(10)), "the work on files did not finish");
            Step(2);
        }
    }

    /// <summary>
    /// Stage and gold must be in place before the scene starts. The settings screen is left open,
    /// since the tests go on from its buttons.
    /// </summary>
    private void StartAt(int stage, float gold)
    {
        Data.huntIndex = stage;
        Data.lastHuntIndex = stage;
        Data.gold = gold;
        Start();
        Tap("Button_Setting");
    }

    private void OpenTransfer() => Tap("SaveTransferButton");

    private List<PreferenceEntry> Stored => StoreImage.Capture(Store);

    /// <summary>The store as it stands, with the field held still so that only what a test does can change it.</summary>
    private List<PreferenceEntry> Freeze()
    {
        Scene.Time.TimeScale = 0f;
        return Stored;
    }

    [Fact]
    public void A_restore_from_a_backup_brings_back_its_stage_and_gold()
    {
        StartAt(1234, 5e6f);
        Keeper.BackupNow();
        // Read back at the moment of the backup, because the running field can change the gold
        // during the frames that Settle steps.
        var gold = Data.gold;
        Settle();
        // Moves the live game away from the backup. Stage 3 is also what marks the second backup,
        // the one taken just before the restore, which the list holds first.
        Data.huntIndex = 3;
        Data.lastHuntIndex = 3;
        Data.gold = 7f;

        Tap("BackupButton");
        Settle();
        Assert.Contains(StagePosition.FieldBanner(1234), Text("BackupRow0"));
        Tap("BackupRow0_RestoreButton");
        Assert.True(Shown("SaveConfirmPanel"));
        Assert.Contains(StagePosition.FieldBanner(1234), Text("SaveConfirmText"));
        Tap("SaveConfirmYesButton");
        Settle();

        Assert.Equal(1234, Data.huntIndex);
        Assert.Equal(1234, Data.lastHuntIndex);
        Assert.Equal(gold, Data.gold);
        Assert.Equal(SaveKeeper.Restored, Notice);
        // What was played before the restore was kept as a backup of its own.
        var listed = SaveKeeper.ReadAll(GamePlatform.Backups!);
        Assert.Equal(2, listed.Count);
        Assert.Equal(3, listed[0].Save!.Summary.Stage);
    }

    [Fact]
    public void Cancelling_a_restore_changes_nothing()
    {
        StartAt(1234, 5e6f);
        Keeper.BackupNow();
        Settle();
        // Makes the live game differ from the backup, so a restore that ran in spite of the No
        // button would show in the comparison.
        Data.gold = 7f;
        var before = Freeze();

        Tap("BackupButton");
        Settle();
        Tap("BackupRow0_RestoreButton");
        Tap("SaveConfirmNoButton");
        Settle();

        Assert.False(Shown("SaveConfirmPanel"));
        Assert.True(StoreImage.Same(before, Stored, out var difference), difference);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("cut")]
    [InlineData("letter")]
    public void A_corrupted_export_is_refused_with_nothing_changed(string damage)
    {
        StartAt(1234, 5e6f);
        OpenTransfer();
        Tap("ExportClipboardButton");
        Assert.Equal(SaveKeeper.Copied, Notice);
        var text = GamePlatform.Clipboard.GetText();
        var middle = text.Length / 2;
        // "flip" keeps the length and changes one character: the middle one becomes x, or y if it
        // was x already, so the text always differs. With "abcde" the middle is 2 and the result
        // is "abxde". "cut" drops the second half, and the last case is ordinary text that was
        // never an export.
        GamePlatform.Clipboard.SetText(damage switch
        {
            "flip" => text[..middle] + (text[middle] == 'x' ? 'y' : 'x') + text[(middle + 1)..],
            "cut" => text[..middle],
            _ => "안녕하세요, 저장 데이터가 아닌 편지입니다",
        });
        Data.gold = 7f;
        var before = Freeze();

        Tap("ImportClipboardButton");
        Settle();

        Assert.Equal(SaveKeeper.Refused, Notice);
        Assert.False(Shown("SaveConfirmPanel"));
        Assert.True(StoreImage.Same(before, Stored, out var difference), difference);
    }

    [Fact]
    public void An_export_to_a_file_imports_back_with_its_values_after_the_player_says_yes()
    {
        StartAt(2345, 8e7f);
        Data.level = 17;
        OpenTransfer();
        var path = Path.Combine(_dir, "mine.txt");
        Object("SavePathInput").GetComponent<TextInput>()!.Text = path;
        Tap("ExportFileButton");
        Settle();
        Assert.Equal(SaveKeeper.Written, Notice);
        // The expected gold comes from the file itself, since the field kept running after the
        // export was written.
        var gold = SaveText.Read(File.ReadAllText(path), out _)!.Summary.Gold;
        // Level and stage are overwritten so that the values 17 and 2345 checked below can only
        // come from the import.
        Data.level = 1;
        Data.huntIndex = 0;

        Tap("ImportFileButton");
        Settle();
        Assert.True(Shown("SaveConfirmPanel"));
        Assert.Equal(0, Data.huntIndex); // nothing is put in place before the yes
        Tap("SaveConfirmYesButton");
        Settle();

        Assert.Equal(SaveKeeper.Imported, Notice);
        Assert.Equal(2345, Data.huntIndex);
        Assert.Equal(17, Data.level);
        Assert.Equal(gold, Data.gold);
    }

    [Fact]
    public void An_export_never_overwrites_a_file_that_is_not_a_save()
    {
        StartAt(0, 0f);
        var path = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(path, "my notes");
        OpenTransfer();
        Object("SavePathInput").GetComponent<TextInput>()!.Text = path;

        Tap("ExportFileButton");
        Settle();

        Assert.Equal("my notes", File.ReadAllText(path));
        Assert.Equal("같은 이름의 다른 파일이 있어 덮어쓰지 않았습니다", Notice);
    }

    [Fact]
    public void A_backup_is_taken_at_the_first_play_of_a_day_and_after_every_hour_of_play()
    {
        StartAt(0, 0f);
        // The look for a daily backup waits out its delay after the scene starts; the extra second
        // carries the run past it.
        Run(SaveKeeper.DailyLookDelay + 1f);
        Settle();
        Assert.Single(GamePlatform.Backups!.List());

        Run(SaveKeeper.HourOfPlay);
        Settle();
        Assert.Equal(2, GamePlatform.Backups!.List().Count);

        // The scene again on the same day: the day has its backup already.
        Scene.SceneManager!.LoadScene(SceneIndices.Game);
        Step();
        Run(SaveKeeper.DailyLookDelay + 1f);
        Settle();
        Assert.Equal(2, GamePlatform.Backups!.List().Count);
    }

    [Fact]
    public void The_back_key_closes_the_uppermost_screen_first()
    {
        StartAt(1234, 5e6f);
        Keeper.BackupNow();
        Settle();
        Tap("BackupButton");
        Settle();
        Tap("BackupRow0_RestoreButton");
        var before = Freeze();

        string[] screens = ["SaveConfirmPanel", "BackupPanel", "SettingPanel"];
        // The panels are listed from the top down and open counts those still showing. At open = 2
        // the expected row is false, true, true: the confirmation is gone while the backup list
        // and the settings remain. The third press closes the settings without bringing up the
        // quit prompt.
        for (var open = screens.Length; open > 0; open--)
        {
            Assert.Equal(screens.Select((_, i) => i >= screens.Length - open), screens.Select(Shown));
            Scene.Input.PressBack();
            Step();
        }
        Assert.DoesNotContain(true, screens.Select(Shown));
        Assert.False(Shown("QuitPanel"));
        Assert.True(StoreImage.Same(before, Stored, out var difference), difference);
    }
}
