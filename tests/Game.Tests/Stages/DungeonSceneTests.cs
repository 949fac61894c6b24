/*
 * Plays dungeon runs through the whole game scene and checks entry, reward, record, refund and the
 * return to the field. A test first puts its values in the store with Seed, SmartSecurity or a
 * separate DataController, and then calls Start, which builds the scene. From there it enters a
 * dungeon and kills monsters until the timer or the hero's death ends the run. The reward panel
 * marks that end, and its button leads back to the field. Expected sums are kills times a fixed
 * pay per kill, so the labels, the balance and the stored record can be checked against each
 * other.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

public sealed class DungeonSceneTests : ContentsFixture
{
    /// <summary>
    /// Steps up to 3600 frames of 1/60 second, which is one minute, and stops at the first frame
    /// that shows the panel. The assertion tells that end apart from reaching the limit.
    /// </summary>
    private void RunUntilTheRewardShows()
    {
        for (var i = 0; i < 60 * 60 && !Shown("DungeonRewardPanel"); i++)
            Step();
        Assert.True(Shown("DungeonRewardPanel"), "the run did not end within a minute");
    }

    /// <summary>
    /// The tap alone is not enough: the 0.6 seconds let the return to the field play out before a
    /// test looks at it.
    /// </summary>
    private void LeaveTheRun()
    {
        Tap("DungeonEndButton");
        Run(0.6f);
    }

    [Fact]
    public void A_run_to_its_timer_pays_its_kills_records_them_and_returns_to_the_field_as_it_was()
    {
        Seed(tickets: 3, lastHuntIndex: 600);
        // Stores a field position through a separate DataController before Start, so the scene
        // begins with it. The end of the test expects 420 and 7 again.
        var stored = new DataController();
        stored.huntIndex = 420;
        stored.huntMonsters = 7;
        stored.tutoQuestIndex = 13;
        Start();

        EnterDungeon(3);
        Assert.True(Data.isDungeon);
        // The guide's step of the dungeon entry is done by it.
        Assert.Equal(1, Data.tutoQuestCount);
        // Entry takes the ticket at once, so three become two before any monster is met.
        Assert.Equal(2, Data.contentsKey);
        Assert.Equal("2", Text("KeyButton/Text"));
        Assert.Equal("골렘의 신전 1", Text("NowStageText"));
        Assert.False(Shown("BottomMenu"));
        Assert.False(Shown("JumpButtons"));
        Assert.False(Shown("DungeonMenuPanel"));
        Run(0.6f);
        Assert.True(Shown("DungeonRunBar"));
        Assert.True(Shown("DungeonMap3"));
        Assert.False(Shown("DungeonMap1"));
        Assert.Equal("30s", Text("RunTimeText"));
        Assert.Equal("DungeonMonster3", WaitForMonster().Owner.TemplateName);
        Assert.Equal(3e9f, WaitForMonster().hp);

        // The waits between the kills add up to 24 of the run's 30 seconds, which leaves the run
        // open while the running totals are read.
        for (var i = 0; i < 12; i++)
        {
            Run(2f);
            Kill();
        }
        Assert.Equal("( 몬스터 처치 수 : 12 )", Text("RunCountText"));
        // This dungeon pays 210 magical and 50 reinforce stones a kill: 12 x 210 = 2520 and 12 x
        // 50 = 600.
        Assert.Equal("X 2520", Text("RunMagicalStoneText"));
        Assert.Equal("X 600", Text("RunReinforceStoneText"));
        // The bar shows what has been earned so far, but the balance stays at zero until the run
        // ends.
        Assert.Equal(0, Data.magicalStone);

        RunUntilTheRewardShows();
        Assert.Equal("0s", Text("RunTimeText"));
        Assert.Equal(2520, Data.magicalStone);
        Assert.Equal(600, Data.reinforceStone);
        Assert.Equal(12, SmartSecurity.GetInt("dungeonMonsterCount3"));
        Assert.Equal("[ 몬스터 처치 수 : 12 ]", Text("DungeonRewardCountText"));
        Assert.Equal("X 2520", Text("DungeonRewardMagicalStoneText"));
        Assert.Equal("X 600", Text("DungeonRewardReinforceStoneText"));
        Assert.False(Shown("MonsterSpawn"));
        // Dungeon kills pay stones and no gold. The ticket also stays spent, because a run with
        // kills gives no refund.
        Assert.Equal(0, Data.gold);
        Assert.Equal(2, Data.contentsKey);
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);

        LeaveTheRun();
        Assert.False(Data.isDungeon);
        Assert.True(Shown("BottomMenu"));
        Assert.False(Shown("DungeonRunPanel"));
        Assert.Equal(420, Data.huntIndex);
        Assert.Equal(7, Data.huntMonsters);
        // The prefix is enough to tell the two places apart, since the dungeon's monster is named
        // DungeonMonster3 and does not start with Monster.
        Assert.StartsWith("Monster", WaitForMonster().Owner.TemplateName);
        Assert.Equal(1, SmartSecurity.GetInt("dailyQuest1"));
        Assert.Equal(1, SmartSecurity.GetInt("repeatQuest8"));
        // The run paid once: leaving and playing on pays nothing more.
        Run(5f);
        Assert.Equal(2520, Data.magicalStone);
    }

    [Fact]
    public void The_heros_death_ends_the_run_with_its_kills_and_leaves_the_field_stage_alone()
    {
        Seed(tickets: 1);
        var stored = new DataController();
        // On the field a death steps the stage back and switches the automatic boss off. Storing
        // stage 5 and autoBoss as true makes either effect visible if it leaked out of the
        // dungeon.
        stored.huntIndex = 5;
        stored.lastHuntIndex = 5;
        stored.autoBoss = true;
        Start();

        EnterDungeon(0);
        for (var i = 0; i < 3; i++)
            Kill();
        RunUntilTheHeroDies();
        // One more frame after the death lets the run close and show its reward.
        Step();

        Assert.True(Shown("DungeonRewardPanel"));
        // Time left on the clock proves that the death ended the run and not the timer.
        Assert.NotEqual("0s", Text("RunTimeText"));
        // Dungeon 0 pays 30 magical and 10 reinforce stones a kill, so three kills give 90 and 30.
        Assert.Equal(90, Data.magicalStone);
        Assert.Equal(30, Data.reinforceStone);
        Assert.Equal(3, SmartSecurity.GetInt("dungeonMonsterCount0"));
        Assert.Equal(5, Data.huntIndex);
        Assert.True(Data.autoBoss);
        Assert.False(Shown("DieText"));

        LeaveTheRun();
        Assert.Equal(5, Data.huntIndex);
    }

    [Fact]
    public void Each_run_replaces_the_record_and_a_sweep_pays_the_latest_one_for_a_ticket()
    {
        Seed(tickets: 3, lastHuntIndex: 600);
        Start();
        // The larger count comes first on purpose: a record that kept the best run would stay at
        // 12, while this one must drop to 7.
        foreach (var kills in new[] { 12, 7 })
        {
            EnterDungeon(3);
            for (var i = 0; i < kills; i++)
                Kill();
            RunUntilTheHeroDies();
            Step();
            LeaveTheRun();
        }
        Assert.Equal(7, SmartSecurity.GetInt("dungeonMonsterCount3"));
        // The two runs have already paid, so the balances are noted here and only the sweep's own
        // pay is measured: 7 x 210 = 1470 and 7 x 50 = 350.
        var magic = Data.magicalStone;
        var reinforce = Data.reinforceStone;

        OpenDungeonMenu();
        Press("Dungeon3");
        Assert.Equal("최대 몬스터 처치 수 : 7", Text("DungeonInfoText1"));
        Tap("SweepButton");

        // Two runs and one sweep use up the three tickets.
        Assert.Equal(0, Data.contentsKey);
        Assert.Equal(magic + 1470, Data.magicalStone);
        Assert.Equal(reinforce + 350, Data.reinforceStone);
        Assert.True(Shown("ClearPanel"));
        Assert.Equal("( 몬스터 처치 수 : 7 )", Text("ClearCountText"));
        Assert.Equal("X 1470", Text("ClearMagicalStoneText"));
        Assert.Equal("X 350", Text("ClearReinforceStoneText"));
        // A sweep counts for the daily and the repeat quest just as a played run does, so both
        // stand at three.
        Assert.Equal(3, SmartSecurity.GetInt("dailyQuest1"));
        Assert.Equal(3, SmartSecurity.GetInt("repeatQuest8"));
        Tap("ClearPanelButton");
        Assert.False(Shown("ClearPanel"));
        Assert.False(Data.isDungeon);
    }

    [Fact]
    public void A_run_without_a_kill_gives_its_ticket_back_and_records_0_which_blocks_the_sweep()
    {
        Seed(tickets: 1);
        // An old record of 9 is stored first, so that the 0 written by the empty run shows as a
        // change.
        SmartSecurity.SetInt("dungeonMonsterCount0", 9);
        Start();

        EnterDungeon(0);
        Assert.Equal(0, Data.contentsKey);
        RunUntilTheHeroDies();
        Step();

        // The ticket goes from 1 to 0 on entry and back to 1 when the run ends without a kill.
        Assert.Equal(1, Data.contentsKey);
        Assert.Equal(Dungeons.RefundNotice, Notice);
        Assert.Equal(0, SmartSecurity.GetInt("dungeonMonsterCount0"));
        Assert.Equal(0, Data.magicalStone);
        LeaveTheRun();

        OpenDungeonMenu();
        // The refunded ticket is in hand here, so the refusal can come only from the record of 0,
        // and the ticket must survive it.
        Tap("SweepButton");
        Assert.Equal(Dungeons.NoRecordNotice, Notice);
        Assert.Equal(1, Data.contentsKey);
        Assert.False(Shown("ClearPanel"));
    }

    /// <summary>
    /// The run lasts 30 seconds plus the relic's value, and a negative value shortens it: 30 - 4 =
    /// 26.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(5, 35)]
    [InlineData(-4, 26)]
    public void The_hourglass_relic_lengthens_the_run(int relic, int seconds)
    {
        Seed(tickets: 1);
        SmartSecurity.SetInt("relic_up_6", relic);
        Start();
        OpenDungeonMenu();
        Assert.Equal("던전 진행시간 : " + seconds + "초", Text("DungeonInfoText3"));

        Tap("EnterDungeonButton");
        Run(0.55f);
        Assert.Equal(seconds + "s", Text("RunTimeText"));
        // Kills keep the hero alive; the run ends on its last second, not before.
        for (var t = 0; t < seconds - 2; t += 2)
        {
            Kill();
            Run(2f - Frame);
        }
        Assert.False(Shown("DungeonRewardPanel"));
        RunUntilTheRewardShows();
        Assert.Equal("0s", Text("RunTimeText"));
    }

    [Fact]
    public void The_list_covers_the_dungeons_not_yet_reached_and_a_covered_one_cannot_be_chosen()
    {
        // Index 150 lies in the second level of the first map (100 to 199), while Dungeon2 asks
        // for the third level and so stays covered.
        Seed(tickets: 1, lastHuntIndex: 150);
        Start();
        OpenDungeonMenu();

        Assert.False(Shown("Dungeon1/UnlockPanel"));
        Assert.True(Shown("Dungeon2/UnlockPanel"));
        Assert.Equal("정령의 숲 3\n클리어 시 입장 가능", Text("Dungeon2/UnlockPanel/UnlockText"));
        Assert.Equal("뒤틀린 시공간 40\n클리어 시 입장 가능", Text("Dungeon11/UnlockPanel/UnlockText"));
        Assert.Equal(Rgba.Clear, Object("Dungeon2/Name").GetComponent<IdleAngel.Engine.UI.Label>()!.Color);
        Assert.Equal(Rgba.White, Object("Dungeon1/Name").GetComponent<IdleAngel.Engine.UI.Label>()!.Color);
        Assert.True(Shown("Dungeon0/SelectNeonPanel"));

        // Pressing a covered entry must leave the choice on dungeon 0, which the detail text
        // confirms as well as the index.
        Press("Dungeon11");
        Assert.Equal(0, Data.dungeonIndex);
        Assert.Equal("해골 던전 1", Text("SelectDungeonText"));

        Press("Dungeon1");
        Assert.Equal(1, Data.dungeonIndex);
        Assert.True(Shown("Dungeon1/SelectNeonPanel"));
        Assert.False(Shown("Dungeon0/SelectNeonPanel"));
        Assert.Equal("해골 던전 2", Text("SelectDungeonText"));
        Assert.Equal("X 90", Text("DungeonMagicalStoneText"));
        Assert.Equal("X 20", Text("DungeonReinforceStoneText"));
        Assert.Equal("ui/Dungeon/d1", Object("DungeonDetail").GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.True(Shown("DungeonMonsterImage1"));
        Assert.False(Shown("DungeonMonsterImage0"));
        // Whether a star is shown and whether it is filled are separate matters: star 2 is visible
        // with the empty picture, star 3 is not shown at all.
        Assert.True(Shown("DungeonStar2"));
        Assert.False(Shown("DungeonStar3"));
        Assert.Equal("ui/star", Object("DungeonStar1").GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.Equal("ui/empty_star", Object("DungeonStar2").GetComponent<Engine.UI.Image>()!.Sprite);
    }

    [Theory]
    [InlineData("EnterDungeonButton")]
    [InlineData("SweepButton")]
    [InlineData("EnterTowerButton")]
    public void Without_a_ticket_every_entry_is_refused_and_nothing_changes(string button)
    {
        Seed(tickets: 0);
        // Gives the sweep a valid record, so that the missing ticket is the one thing left to
        // refuse it.
        SmartSecurity.SetInt("dungeonMonsterCount0", 4);
        Start();
        OpenDungeonMenu();
        // The tower's button is on the menu's other tab, which has to be opened first.
        if (button == "EnterTowerButton")
            Press("Tab1");

        Tap(button);

        Assert.Equal(Dungeons.NoTicketNotice, Notice);
        Assert.False(Data.isDungeon);
        Assert.Equal(0, Data.contentsKey);
        Assert.Equal(0, Data.magicalStone);
        // A refused entry must not move the challenge or quest counters either, and no contents
        // run may be left pending.
        Assert.Equal(0, SmartSecurity.GetInt("challengeCount_0"));
        Assert.Equal(0, SmartSecurity.GetInt("repeatQuest8"));
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);
    }

    [Fact]
    public void Inside_a_run_the_dungeon_menu_stays_shut_and_a_second_entry_is_refused()
    {
        Seed(tickets: 3);
        Start();
        EnterDungeon(0);
        Kill();

        Tap("MagicalStoneButton");
        Assert.Equal(Dungeons.InsideNotice, Notice);
        Assert.False(Shown("DungeonMenuPanel"));
        // With the menu shut, the entries are called directly on the manager, which shows that it
        // refuses by itself and does not rely on the hidden buttons.
        StageManager.Instance!.EnterDungeon();
        StageManager.Instance!.EnterInfinityTower();

        // Only the first entry was paid for (3 - 1 = 2), and the kill count of 1 shows that the
        // refused calls did not restart the run.
        Assert.Equal(2, Data.contentsKey);
        Assert.Equal(1, Data.dungeonMonsterCount);
        Assert.False(Data.isInfinityTower);
    }

    [Fact]
    public void A_run_entered_during_a_boss_fight_returns_to_the_boss_fight()
    {
        Seed(tickets: 1);
        var stored = new DataController();
        stored.huntIndex = 12;
        stored.lastHuntIndex = 12;
        // The boss button is refused until the stage's kills are complete, and loop hunting stands
        // for that here.
        stored.isLoopHunting = true;
        Start();
        Tap("BossButton");
        Run(0.6f);
        Assert.True(Data.isSubBoss);

        EnterDungeon(0);
        Kill();
        RunUntilTheHeroDies();
        Step();
        LeaveTheRun();

        Assert.True(Data.isSubBoss);
        Assert.True(Data.isLoopHunting);
        Assert.True(Shown("RunButton"));
        // The monster's health shows that the boss itself is back and not just its flag. For stage
        // 12 the formula gives 2 x (100 + 16174 / 10), about 3435.
        Assert.Equal(2f * (100f + MathF.Pow(12, 3.9f) / 10f), WaitForMonster().hp);
    }
}
