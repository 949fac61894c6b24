/*
 * Checks how the field stage behaves in the running scene: start-up, jump buttons, death and
 * revival, boss buttons, scenery and power saving. StoreStage writes a position before Start, and
 * the test then taps buttons or raises events and compares Data with what the screen shows. Event
 * handlers are attached after Start, so they record just what the test causes. Waits are counted
 * in virtual seconds, which lets the revival countdown and the scrolling be checked against exact
 * numbers.
 */
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

public sealed class StageSceneTests : GameSceneFixture
{
    /// <summary>
    /// Writes through its own DataController, so it has to be called before Start for the scene to
    /// begin with these values.
    /// </summary>
    private void StoreStage(int h, int last, int kills = 0, bool loop = false)
    {
        var data = new DataController();
        data.huntIndex = h;
        data.lastHuntIndex = last;
        data.huntMonsters = kills;
        data.isLoopHunting = loop;
    }

    [Theory]
    [InlineData(0, "[ 정령의 숲 1 ]", "Stage1")]
    [InlineData(1101, "[ 메마른 황무지 2 ]", "Stage2")]
    [InlineData(6000, "[ 뒤틀린 시공간 1 ]", "Stage1")]
    [InlineData(25999, "[ 뒤틀린 시공간 200 ]", "Stage100")]
    public void The_stored_stage_is_shown_with_its_banner_when_the_scene_starts(int h, string mapLine, string stageLine)
    {
        StoreStage(h, h);
        Start();
        Assert.Equal(mapLine, Text("MapNameText"));
        Assert.Equal(stageLine, Text("StageText"));
        Assert.Equal("(0/10)", Text("BossText"));
        Assert.Equal(StagePosition.FieldBanner(h), Text("NowStageText"));
        Assert.Equal("ChangeStage", Object("NowStage").GetComponent<Animator>()!.CurrentState);
    }

    /// <summary>
    /// The stage is held within 0 to 25999 and the furthest stage is raised to it when lower: 3000
    /// with 10 reached becomes 3000 and 3000. The 57 stored kills are cut to 10 in every case.
    /// </summary>
    [Theory]
    [InlineData(30000, 0, 25999, 25999)]
    [InlineData(-5, 0, 0, 0)]
    [InlineData(3000, 10, 3000, 3000)]
    [InlineData(1234, 1239, 1234, 1239)]
    public void Bad_stored_positions_are_clamped_and_play_goes_on(int h, int last, int expectedH, int expectedLast)
    {
        StoreStage(h, last, kills: 57);
        Start();
        Assert.Equal(expectedH, Data.huntIndex);
        Assert.Equal(expectedLast, Data.lastHuntIndex);
        Assert.Equal(10, Data.huntMonsters);
        Assert.Equal(StagePosition.StageLine(expectedH), Text("StageText"));
        // Two seconds of play show that the corrected position really works before the jump is
        // tried from it.
        Step(120);
        Tap("Jump10Down");
        Assert.Equal(StagePosition.Back10(expectedH), Data.huntIndex);
    }

    [Fact]
    public void Ten_forward_is_refused_until_the_group_was_reached_then_resets_the_stage()
    {
        StoreStage(1234, 1239, kills: 4);
        Start();
        var resets = new List<int>();
        // Records the argument of each reset: the refused jump must raise nothing, the granted one
        // a single 1.
        EventManager.MonsterDieEvent += resets.Add;

        Tap("Jump10Up");
        Assert.Equal("최초 클리어 후 입장 가능합니다", Notice);
        Assert.Equal(1234, Data.huntIndex);
        Assert.Equal(4, Data.huntMonsters);
        Assert.Empty(resets);

        // Raising the furthest stage by one, from 1239 to 1240, is all it takes for the same tap
        // to be granted.
        Data.lastHuntIndex = 1240;
        Tap("Jump10Up");
        Assert.Equal(1240, Data.huntIndex);
        Assert.Equal(0, Data.huntMonsters);
        Assert.False(Data.isLoopHunting);
        Assert.Equal([1], resets);
        Assert.Equal("Stage41", Text("StageText"));
        Assert.Equal("(0/10)", Text("BossText"));
        Assert.Equal("DiePanelAni2", Object("BlackPanel").GetComponent<Animator>()!.CurrentState);
    }

    [Theory]
    [InlineData("Jump100Up", 25900, 25999, 25900, "마지막 단계입니다")]
    [InlineData("Jump10Up", 25990, 25999, 25990, "마지막 단계입니다")]
    [InlineData("Jump100Up", 1234, 1300, 1300, null)]
    [InlineData("Jump100Up", 1234, 1299, 1234, "최초 클리어 후 입장 가능합니다")]
    [InlineData("Jump10Down", 7, 7, 0, null)]
    [InlineData("Jump100Down", 99, 99, 0, null)]
    [InlineData("Jump100Down", 1234, 1500, 1100, null)]
    public void Jump_buttons_stay_within_zero_and_the_furthest_stage(string button, int h, int last, int expected, string? notice)
    {
        // Loop hunting starts switched on because it tells the outcomes apart: a jump clears it, a
        // refusal leaves it.
        StoreStage(h, last, loop: true);
        Start();
        Tap(button);
        Assert.Equal(expected, Data.huntIndex);
        if (notice is not null)
        {
            Assert.Equal(notice, Notice);
            Assert.True(Data.isLoopHunting);
        }
        else
        {
            Assert.False(Data.isLoopHunting);
        }
    }

    [Fact]
    public void A_jump_during_a_boss_fight_ends_the_fight()
    {
        StoreStage(1234, 1500, loop: true);
        Start();
        Data.isSubBoss = true;
        Tap("Jump10Down");
        Assert.False(Data.isSubBoss);
        Assert.False(Data.isLoopHunting);
    }

    [Fact]
    public void Death_on_the_field_steps_back_and_counts_down_two_seconds()
    {
        StoreStage(1101, 1101, kills: 3);
        Start();
        Step(60); // the start banner has played out
        // The spawner's handler runs first and steps the stage back; the display shows where he landed.
        EventManager.Instance.PlayerDie();
        Assert.Equal(1100, Data.huntIndex);
        Assert.Equal("Stage1", Text("StageText"));
        // This text belongs to loop hunting, so after the death the boss can be challenged again
        // without ten new kills.
        Assert.Equal("보스 도전", Text("BossText"));
        Assert.True(Shown("DieText"));
        Assert.Equal("[ 플레이어가 죽었습니다 ]\n부활 대기시간 : 2초", Text("DieText"));
        Assert.Equal("DiePanelAni", Object("BlackPanel").GetComponent<Animator>()!.CurrentState);

        Run(0.5f);
        // The wait is 2 seconds: after 0.5 it reads 1.5, after 1.1 more it reads 0.4, and the last
        // 0.5 take it past zero.
        Assert.EndsWith("부활 대기시간 : 1.5초", Text("DieText"));
        var bannerBefore = Object("NowStage").GetComponent<Animator>()!.StateTime;
        Run(1.1f);
        Assert.EndsWith("부활 대기시간 : 0.4초", Text("DieText"));
        // Under half a second left: the banner of the stage he is sent back to shows again.
        Assert.Equal("메마른 황무지 2 - 1", Text("NowStageText"));
        // Time in one state does not run backwards, so a smaller value means that the banner was
        // started afresh.
        Assert.True(Object("NowStage").GetComponent<Animator>()!.StateTime < bannerBefore);
        Run(0.5f);
        // The wait is over: the hero is back and the message is gone.
        Assert.False(StageManager.Instance!.IsDieCountdownRunning);
        Assert.False(Shown("DieText"));
        // Another second shows that the message does not come back once the wait is over.
        Run(1f);
        Assert.False(Shown("DieText"));
    }

    [Fact]
    public void A_death_by_the_monsters_switches_the_automatic_boss_off_and_the_switch_and_message_follow()
    {
        StoreStage(1101, 1101, kills: 3);
        new DataController().autoBoss = true;
        Start();
        Assert.True(Shown("AutoBossButton/OnText"));
        // Strikes that hurt nobody: the monster reaches the hero and takes his five hearts.
        Data.damage = 0f;
        Data.SetDamage();
        var deaths = 0;
        EventManager.PlayerDieEvent += () => deaths++;
        for (var i = 0; i < 60 * 30 && deaths == 0; i++)
            Step();

        Assert.Equal(1, deaths);
        Assert.False(Data.autoBoss);
        Assert.True(Shown("AutoBossButton/OffText"));
        Assert.False(Shown("AutoBossButton/OnText"));
        Assert.True(Shown("DieText"));
        // Just past the two-second wait: the hero's revival must not switch the automatic boss
        // back on.
        Run(2.1f);
        Assert.False(Shown("DieText"));
        Assert.True(Shown("AutoBossButton/OffText"));
    }

    [Fact]
    public void Death_in_a_dungeon_is_left_to_the_dungeon()
    {
        StoreStage(500, 500);
        Start();
        // The flag is all that separates this from a death on the field, so neither the message
        // nor the countdown may start.
        Data.isDungeon = true;
        EventManager.Instance.PlayerDie();
        Assert.False(Shown("DieText"));
        Assert.False(StageManager.Instance!.IsDieCountdownRunning);
    }

    [Fact]
    public void The_scenery_follows_the_map_and_after_6000_one_of_the_six()
    {
        StoreStage(2500, 2500);
        Start();
        Assert.True(Shown("Map2"));
        Assert.False(Shown("Map0"));

        Data.lastHuntIndex = 6100;
        Data.huntIndex = 5999;
        Tap("Jump10Up");
        // The scenery changes a moment after the jump, so it is given 0.6 seconds.
        Run(0.6f);
        Assert.Equal(6000, Data.huntIndex);
        // Which of the six pictures appears is left open from 6000 on; the rule is that exactly
        // one of them is shown.
        var shown = Enumerable.Range(0, 6).Count(i => Shown("Map" + i));
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Boss_button_is_refused_before_ten_kills_and_raises_HuntBoss_after()
    {
        StoreStage(10, 10, kills: 5);
        Start();
        var raised = new List<bool>();
        EventManager.HuntBossEvent += raised.Add;

        Tap("BossButton");
        Assert.Equal("아직 입장할 수 없습니다.", Notice);
        Assert.Empty(raised);

        Data.isLoopHunting = true;
        Tap("BossButton");
        // No fight was started here, so the button is made visible by hand. It raises false to
        // leave the boss, where the boss button raises true.
        Object("RunButton").SetActive(true);
        Tap("RunButton");
        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void Auto_boss_switch_flips_and_shows_its_state()
    {
        Start();
        var quests = new List<int>();
        EventManager.TutoQuestEvent += quests.Add;
        Tap("AutoBossButton");
        Assert.True(Data.autoBoss);
        Assert.True(Object("AutoBossButton").Find("OnBg")!.ActiveSelf);
        Assert.False(Object("AutoBossButton").Find("OffBg")!.ActiveSelf);
        Tap("AutoBossButton");
        Assert.False(Data.autoBoss);
        Assert.True(Object("AutoBossButton").Find("OffText")!.ActiveSelf);
        // Switching off counts for guide step 4 just as switching on does.
        Assert.Equal([4, 4], quests);
    }

    [Fact]
    public void Scenery_scrolls_while_running_and_faster_while_dashing()
    {
        StoreStage(0, 0);
        Start();
        // The hero sets the running flags every physics step; here the test sets them.
        Object("Player").SetActive(false);
        var ground = Object("Map0").Find("ground")!.GetComponent<BackgroundManager>()!;
        var start = ground.thisMaterial!.TextureOffset.X;
        Data.totalMoveSpeed = 1.5f;
        Data.isRunning = false;
        Data.dashAttack = false;
        Run(1f);
        Assert.Equal(start, ground.thisMaterial.TextureOffset.X);

        Data.isRunning = true;
        Run(0.2f);
        var afterRun = ground.thisMaterial.TextureOffset.X;
        // Running scrolls at totalMoveSpeed: 1.5 x 0.2 seconds = 0.3.
        Assert.Equal(0.3f, afterRun - start, 0.02f);

        Data.isRunning = false;
        Data.dashAttack = true;
        Run(0.1f);
        // The offset wraps at one picture width.
        var dashed = (ground.thisMaterial.TextureOffset.X - afterRun + 1f) % 1f;
        Assert.Equal(0.75f, dashed, 0.02f);
        Assert.Equal(-ground.thisMaterial.TextureOffset.X * StageField.TileWidth, ground.TileA!.LocalPosition.X, 0.001f);
        // The second tile follows exactly one width behind the first, so no gap opens while both
        // slide left.
        Assert.Equal(ground.TileA.LocalPosition.X + StageField.TileWidth, ground.TileB!.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void Power_saving_lowers_the_resolution_and_mutes_then_restores()
    {
        var device = new Platform.FixedDeviceInfo { ScreenWidth = 1080, ScreenHeight = 1920 };
        var audio = new ListenerVolumeAudio();
        // The platform services are static and shared with other tests, so the old ones are kept
        // here and put back in the finally block.
        var previous = Platform.GamePlatform.Device;
        var previousAudio = Platform.GamePlatform.Audio;
        Platform.GamePlatform.Device = device;
        Platform.GamePlatform.Audio = audio;
        try
        {
            Start();
            Object("SettingPanel").SetActive(true);
            Tap("PowerSaveButton");
            Assert.True(Shown("PowerSavingPanel"));
            // Power saving divides both sides by four: 1080 x 1920 becomes 270 x 480.
            Assert.Equal((270, 480), (device.ScreenWidth, device.ScreenHeight));
            Assert.Equal(0f, audio.ListenerVolume);

            Tap("PowerSavingPanel");
            Assert.False(Shown("PowerSavingPanel"));
            Assert.False(Shown("SettingPanel"));
            Assert.Equal((1080, 1920), (device.ScreenWidth, device.ScreenHeight));
            Assert.Equal(1f, audio.ListenerVolume);
        }
        finally
        {
            Platform.GamePlatform.Device = previous;
            Platform.GamePlatform.Audio = previousAudio;
        }
    }

    /// <summary>
    /// Remembers the last listener volume so that muting can be read back; the other calls do
    /// nothing. It starts at 1, the value expected again after power saving.
    /// </summary>
    private sealed class ListenerVolumeAudio : Platform.IAudio
    {
        public float ListenerVolume { get; private set; } = 1f;

        public void PlayMusic(string name, float volume) { }

        public void SetMusicVolume(float volume) { }

        public void StopMusic() { }

        public void PlayEffect(string name, float volume) { }

        public void SetListenerVolume(float volume) => ListenerVolume = volume;
    }
}
