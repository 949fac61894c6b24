/*
 * Runs the composed scene for longer stretches to show that hunting keeps going without help and
 * survives frantic input. One test leaves the game alone for three virtual minutes and then
 * compares the labels with the data. The other mixes button taps with back presses for 120 frames
 * and then checks that the stage is in range and gold still comes in.
 */
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.Tests.Stages;

public sealed class GameLoopTests : GameSceneFixture
{
    [Fact]
    public void The_composed_scene_hunts_pays_and_advances_on_its_own()
    {
        Start();
        Data.autoBoss = true;
        var uploads = 0;
        void Upload() => uploads++;
        StageManager.RankingRequested += Upload;
        // RankingRequested is a static event that outlives the scene, so the handler is removed
        // even when the run throws.
        try
        {
            Run(180f);
        }
        finally
        {
            StageManager.RankingRequested -= Upload;
        }

        Assert.True(Data.huntIndex > 0, "no boss was beaten in three minutes");
        Assert.Equal(Data.huntIndex, Data.lastHuntIndex);
        // One rank upload per boss victory that moved the stage on (again after a death, too).
        Assert.InRange(uploads, Data.lastHuntIndex, int.MaxValue);
        Assert.True(Data.gold > 0);
        Assert.Equal(Data.FormatNumberTwo(Data.gold), Text("Gold"));
        Assert.Equal(StagePosition.MapLine(Data.huntIndex), Text("MapNameText"));
        Assert.Equal(StagePosition.StageLine(Data.huntIndex), Text("StageText"));
        Assert.Equal(StagePosition.BossLine(Data.isLoopHunting, Data.huntMonsters), Text("BossText"));
    }

    [Fact]
    public void Taps_faster_than_frames_on_the_stage_buttons_never_break_the_loop()
    {
        var stored = new Game.State.DataController();
        stored.huntIndex = 5;
        stored.lastHuntIndex = 9;
        string[] buttons = ["Jump10Up", "Jump10Down", "Jump100Up", "Jump100Down", "BossButton", "AutoBossButton"];
        Start();
        for (var frame = 0; frame < 120; frame++)
        {
            // Twelve taps over six buttons press each one twice a frame, and the starting button
            // moves on by one every frame to vary the order.
            for (var tap = 0; tap < 12; tap++)
                Tap(buttons[(frame + tap) % buttons.Length]);
            Scene.Input.PressBack();
            Scene.Input.BackHeld = frame % 7 != 0;
            Step();
        }
        Scene.Input.BackHeld = false;
        // Gold is noted after the storm of taps, so the 30 quiet seconds must earn something
        // themselves.
        var gold = Data.gold;
        Run(30f);
        Assert.InRange(Data.huntIndex, 0, Data.lastHuntIndex);
        Assert.True(Data.gold > gold, "the hunt stopped paying");
    }
}
