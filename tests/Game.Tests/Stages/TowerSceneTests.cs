/*
 * Plays the tower mode through a built scene, from the dungeon menu to the result panel and back
 * to the hunt. A test seeds the store first, since Start builds the scene from what is stored,
 * then works the screens by taps and object paths and reads the outcome from labels, Data and
 * SmartSecurity counters. Floors are counted from 0 in the data and from 1 in the texts, so
 * infinityTowerIndex 1 stands beside "2층". The list's rows are looked up by the floor they show at
 * that moment, so a row's name has to be asked for again after the list scrolls.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

public sealed class TowerSceneTests : ContentsFixture
{
    /// <summary>Strong enough to fell floor 0's guardian (a million hit points) with one strike.</summary>
    private const float OneStrike = 1e7f;

    /// <summary>
    /// Steps the game until the reward panel shows, whether the attempt was won or lost. The cap of
    /// 7200 steps is the message's two minutes at 60 steps a second, so an undecided fight fails
    /// the test and does not hang it.
    /// </summary>
    private void RunUntilTheResultShows()
    {
        for (var i = 0; i < 60 * 120 && !Shown("TowerRewardPanel"); i++)
            Step();
        Assert.True(Shown("TowerRewardPanel"), "the attempt was not decided within two minutes");
    }

    /// <summary>
    /// Finds the active row whose item holds this floor and returns its object name, which the
    /// tests use as the head of a path such as "/UnlockPanel". It throws when no row shows the
    /// floor, so a floor out of view has to be scrolled to first.
    /// </summary>
    private string RowShowing(int floor)
    {
        foreach (var row in Object("TowerListContent").Children)
            if (row.ActiveSelf && row.GetComponent<InfinityTowerMenu>() is { } item && item.index == floor)
                return row.Name;
        throw new InvalidOperationException("No row shows floor " + floor);
    }

    /// <summary>
    /// Position 0 is the bottom end, where floor 0 lies, and MaxPosition is the top. The step after
    /// the move lets the rows take on their new floors before RowShowing reads them.
    /// </summary>
    private void ScrollToTheBottomFloor()
    {
        Object("TowerList").GetComponent<Engine.UI.ScrollRect>()!.Position = 0;
        Step();
    }

    [Fact]
    public void Winning_floor_0_pays_100_diamonds_and_500_stones_and_opens_floor_2()
    {
        Seed(tickets: 2, damage: OneStrike);
        // A controller outside the scene writes the hunt progress through to the store. The
        // scene's own controller then reads stage 77 with 3 monsters, the values that must be back
        // after the tower.
        var stored = new DataController();
        stored.huntIndex = 77;
        stored.lastHuntIndex = 77;
        stored.huntMonsters = 3;
        Start();

        EnterTower();
        Assert.True(Data.isDungeon);
        Assert.True(Data.isInfinityTower);
        // One of the two tickets is gone and the attempt is already counted here, before the fight
        // is decided.
        Assert.Equal(1, Data.contentsKey);
        Assert.Equal("1", Text("KeyButton/Text"));
        Assert.Equal(1, SmartSecurity.GetInt("challengeCount_0"));
        Assert.Equal("무한의 탑 1", Text("NowStageText"));
        Assert.Equal("무한의 탑 1층", Text("TowerFloorText"));
        Assert.False(Shown("BottomMenu"));
        Run(0.6f);
        Assert.True(Shown("TowerMap"));
        var guardian = WaitForMonster();
        Assert.Equal("TowerMonster0", guardian.Owner.TemplateName);
        Assert.Equal(1e6f, guardian.hp);

        RunUntilTheResultShows();
        Assert.Equal("[ 클리어 성공 ]", Text("IsSuccessText"));
        Assert.Equal("x 100", Text("TowerDiaText"));
        Assert.Equal("x 500", Text("TowerReinforceStoneText"));
        Assert.Equal(100, Data.dia);
        Assert.Equal(500, Data.reinforceStone);
        Assert.Equal(1, Data.infinityTowerIndex);
        Assert.Equal(0, Data.gold);
        Assert.False(Shown("MonsterSpawn"));
        // The pending run is cleared as soon as the result is settled, while the panel is still
        // open and before the end button is tapped.
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);
        // One attempt, one result: the fallen guardian does not come back to fight.
        Run(4f);
        Assert.Equal(100, Data.dia);
        Assert.Equal(1, Data.infinityTowerIndex);

        Tap("TowerEndButton");
        Run(0.6f);
        Assert.False(Data.isDungeon);
        Assert.False(Data.isInfinityTower);
        Assert.True(Shown("BottomMenu"));
        Assert.False(Shown("TowerFloorBar"));
        // The attempt leaves the hunt's stage and its monster count as they were stored, and an
        // ordinary monster spawns again.
        Assert.Equal(77, Data.huntIndex);
        Assert.Equal(3, Data.huntMonsters);
        Assert.StartsWith("Monster", WaitForMonster().Owner.TemplateName);
        Assert.Equal(1, SmartSecurity.GetInt("dailyQuest1"));
        Assert.Equal(1, SmartSecurity.GetInt("repeatQuest8"));

        OpenDungeonMenu();
        Press("Tab1");
        Assert.Equal("무한의 탑 2층", Text("SelectMapNameText"));
        // The reward grows with the floor: floor 0 paid 100 and 500, floor 1 offers twice that,
        // 200 and 1000.
        Assert.Equal("X 200", Text("RewardDiaText"));
        Assert.Equal("X 1000", Text("RewardReinforceStoneText"));
        // Attempts are counted per floor, so floor 1 starts at 0 although floor 0 has one.
        Assert.Equal("도전 횟수 : 0", Text("ChallengeCountText"));
        ScrollToTheBottomFloor();
        Assert.Equal("클리어", Text(RowShowing(0) + "/UnlockPanel/UnlockText"));
        Assert.False(Shown(RowShowing(1) + "/UnlockPanel"));
        Assert.True(Shown(RowShowing(1) + "/SelectNeonPanel"));
    }

    [Fact]
    public void A_lost_attempt_pays_nothing_keeps_the_ticket_spent_and_counts_the_attempt()
    {
        Seed(tickets: 1, towerIndex: 4);
        // Two earlier attempts on floor 4 are stored, so this one has to bring the count to 3 and
        // not start over at 1.
        SmartSecurity.SetInt("challengeCount_4", 2);
        Start();

        EnterTower();
        // Hit points rise by a factor of 1.64 a floor from a million at floor 0, so floor 4's
        // guardian has about 7.23 million.
        Assert.Equal(MathF.Pow(1.64f, 4) * 1e6f, WaitForMonster().hp);
        RunUntilTheHeroDies();
        Step();

        Assert.True(Shown("TowerRewardPanel"));
        Assert.Equal("[ 클리어 실패 ]", Text("IsSuccessText"));
        Assert.Equal("x 0", Text("TowerDiaText"));
        Assert.Equal("x 0", Text("TowerReinforceStoneText"));
        Assert.Equal(0, Data.contentsKey);
        Assert.Equal(0, Data.dia);
        // A loss leaves the index at 4, so the same floor is the one to try next.
        Assert.Equal(4, Data.infinityTowerIndex);
        Assert.Equal(3, SmartSecurity.GetInt("challengeCount_4"));
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);

        Tap("TowerEndButton");
        Run(0.6f);
        Assert.False(Data.isDungeon);
        OpenDungeonMenu();
        Press("Tab1");
        Assert.Equal("도전 횟수 : 3", Text("ChallengeCountText"));
    }

    [Fact]
    public void The_list_covers_cleared_floors_and_floors_above_the_open_one_which_cannot_be_chosen()
    {
        // With index 1, floor 0 is cleared, floor 1 is open and the floors from 2 up are locked.
        Seed(tickets: 1, towerIndex: 1);
        Start();
        OpenDungeonMenu();
        Press("Tab1");

        Assert.Equal("무한의 탑 2층", Text("SelectMapNameText"));
        Assert.Equal("무한의 탑 4층", Text(RowShowing(3) + "/MapNameText"));
        // The cover names the floor that must be cleared first, which is the one below: index 3 is
        // the 4th floor and asks for the 3rd.
        Assert.Equal("무한의 탑 3층\n클리어 후 도전 가능", Text(RowShowing(3) + "/UnlockPanel/UnlockText"));
        // The cover's text stands where the name is: the name under it is not drawn.
        Assert.Equal(Rgba.Clear, Object(RowShowing(3) + "/MapNameText").GetComponent<Label>()!.Color);
        Assert.Equal(Rgba.White, Object(RowShowing(1) + "/MapNameText").GetComponent<Label>()!.Color);
        ScrollToTheBottomFloor();
        Assert.Equal("클리어", Text(RowShowing(0) + "/UnlockPanel/UnlockText"));

        // Pressing a locked row leaves the selection on the open floor, so the entry that follows
        // is counted for floor 1 and not for floor 3.
        Press(RowShowing(3));
        Assert.Equal("무한의 탑 2층", Text("SelectMapNameText"));
        Tap("EnterTowerButton");
        Assert.Equal(1, SmartSecurity.GetInt("challengeCount_1"));
        Assert.Equal(0, SmartSecurity.GetInt("challengeCount_3"));
    }

    [Fact]
    public void The_list_scrolls_through_every_floor_with_a_few_rows()
    {
        Seed(tickets: 0, towerIndex: 90);
        Start();
        OpenDungeonMenu();
        Press("Tab1");
        Assert.Equal("무한의 탑 91층", Text("SelectMapNameText"));
        // The open floor has a row without any scrolling, so the list opens with floor 90 in view.
        Assert.False(Shown(RowShowing(90) + "/UnlockPanel"));

        var scroll = Object("TowerList").GetComponent<Engine.UI.ScrollRect>()!;
        scroll.Position = scroll.MaxPosition;
        Step();
        // Floor indexes end at Count - 1. An index equal to Count therefore means that the last
        // floor is cleared.
        var top = TowerFloors.Count - 1;
        Assert.Equal(InfinityTower.FloorName(top), Text(RowShowing(top) + "/MapNameText"));
        Assert.Equal(InfinityTower.CoverText(top, 90), Text(RowShowing(top) + "/UnlockPanel/UnlockText"));
        scroll.Position = 0;
        Step();
        Assert.Equal("클리어", Text(RowShowing(0) + "/UnlockPanel/UnlockText"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000000)]
    public void A_tower_climbed_to_the_top_says_so_and_takes_no_ticket(int pastTheTop)
    {
        // The rows cover the first index past the last floor, the one after it and one far beyond,
        // which must all behave alike.
        Seed(tickets: 3, towerIndex: TowerFloors.Count + pastTheTop);
        Start();
        OpenDungeonMenu();
        Press("Tab1");

        Assert.True(Shown("TowerCompleteNote"));
        Assert.Equal(InfinityTower.FloorName(TowerFloors.Count - 1), Text("SelectMapNameText"));
        Tap("EnterTowerButton");
        Assert.Equal(InfinityTower.CompleteNotice, Notice);
        Assert.Equal(3, Data.contentsKey);
        Assert.False(Data.isDungeon);
        // The stored index is not pulled back to Count, though the panel names the last floor.
        Assert.Equal(TowerFloors.Count + pastTheTop, Data.infinityTowerIndex);
    }

    [Fact]
    public void A_floor_index_below_0_in_the_store_is_the_first_floor()
    {
        Seed(tickets: 1, damage: OneStrike, towerIndex: -7);
        Start();
        // A negative index is read as 0, so the win below leads to 1 and not to -6.
        Assert.Equal(0, Data.infinityTowerIndex);
        EnterTower();
        Assert.Equal("TowerMonster0", WaitForMonster().Owner.TemplateName);
        RunUntilTheResultShows();
        Assert.Equal(1, Data.infinityTowerIndex);
        Assert.Equal(1, SmartSecurity.GetInt("challengeCount_0"));
    }
}
