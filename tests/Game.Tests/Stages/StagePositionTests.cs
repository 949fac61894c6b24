/*
 * Checks the arithmetic that turns one stage index into map, level, stage, label texts and jump
 * targets. It needs no scene, as the StagePosition functions depend on their arguments alone. A
 * map spans 1000 indices, a level 100, and the highest index is 25999.
 */
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.Tests.Stages;

public sealed class StagePositionTests
{
    [Theory]
    [InlineData(0, 0, 1, 1, "[ 정령의 숲 1 ]", "Stage1", "정령의 숲 1 - 1")]
    [InlineData(99, 0, 1, 100, "[ 정령의 숲 1 ]", "Stage100", "정령의 숲 1 - 100")]
    [InlineData(100, 0, 2, 1, "[ 정령의 숲 2 ]", "Stage1", "정령의 숲 2 - 1")]
    [InlineData(999, 0, 10, 100, "[ 정령의 숲 10 ]", "Stage100", "정령의 숲 10 - 100")]
    [InlineData(1000, 1, 1, 1, "[ 메마른 황무지 1 ]", "Stage1", "메마른 황무지 1 - 1")]
    [InlineData(1101, 1, 2, 2, "[ 메마른 황무지 2 ]", "Stage2", "메마른 황무지 2 - 2")]
    [InlineData(5999, 5, 10, 100, "[ 저주 받은 숲 10 ]", "Stage100", "저주 받은 숲 10 - 100")]
    [InlineData(6000, 6, 1, 1, "[ 뒤틀린 시공간 1 ]", "Stage1", "뒤틀린 시공간 1 - 1")]
    [InlineData(6150, 6, 2, 51, "[ 뒤틀린 시공간 2 ]", "Stage51", "뒤틀린 시공간 2 - 51")]
    [InlineData(7000, 7, 1, 1, "[ 뒤틀린 시공간 11 ]", "Stage1", "뒤틀린 시공간 11 - 1")]
    [InlineData(25999, 25, 10, 100, "[ 뒤틀린 시공간 200 ]", "Stage100", "뒤틀린 시공간 200 - 100")]
    public void Stage_position_gives_map_level_stage_and_texts(int h, int map, int level, int stage, string mapLine, string stageLine, string banner)
    {
        // For 1101 the map is 1101 / 1000 = 1, and level and stage are both 2 because they count
        // from one. From 6000 on the maps share one name and the shown level runs on: 7000 has
        // MapLevel 1 but reads 11.
        Assert.Equal(map, StagePosition.MapIndex(h));
        Assert.Equal(level, StagePosition.MapLevel(h));
        Assert.Equal(stage, StagePosition.StageNumber(h));
        Assert.Equal(mapLine, StagePosition.MapLine(h));
        Assert.Equal(stageLine, StagePosition.StageLine(h));
        Assert.Equal(banner, StagePosition.FieldBanner(h));
    }

    [Theory]
    [InlineData(false, 0, "(0/10)")]
    [InlineData(false, 9, "(9/10)")]
    [InlineData(true, 10, "보스 도전")]
    [InlineData(true, 0, "보스 도전")]
    public void Boss_line_counts_kills_until_the_stage_is_complete(bool loop, int kills, string expected)
        => Assert.Equal(expected, StagePosition.BossLine(loop, kills));

    /// <summary>
    /// The target is the next multiple of ten and must itself have been reached: from 1234 it is
    /// 1240, refused at 1239 and granted at 1240. From 25990 it would be 26000, past the end.
    /// </summary>
    [Theory]
    [InlineData(1234, 1239, null, StagePosition.NotReachedNotice)]
    [InlineData(1234, 1240, 1240, null)]
    [InlineData(1230, 1245, 1240, null)]
    [InlineData(0, 0, null, StagePosition.NotReachedNotice)]
    [InlineData(25989, 25999, 25990, null)]
    [InlineData(25990, 25999, null, StagePosition.LastStageNotice)]
    public void Ten_forward_needs_the_next_group_reached(int h, int last, int? target, string? refusal)
    {
        Assert.Equal(target, StagePosition.Next10(h, last, out var why));
        Assert.Equal(refusal, why);
    }

    /// <summary>
    /// The end of the game is tested before the progress: 25950 with nothing reached still answers
    /// that this is the last stage.
    /// </summary>
    [Theory]
    [InlineData(1234, 1299, null, StagePosition.NotReachedNotice)]
    [InlineData(1234, 1300, 1300, null)]
    [InlineData(25899, 25999, 25900, null)]
    [InlineData(25900, 25999, null, StagePosition.LastStageNotice)]
    [InlineData(25950, 0, null, StagePosition.LastStageNotice)]
    public void Hundred_forward_needs_the_next_group_reached(int h, int last, int? target, string? refusal)
    {
        Assert.Equal(target, StagePosition.Next100(h, last, out var why));
        Assert.Equal(refusal, why);
    }

    /// <summary>
    /// A jump goes to the start of the group before the current one, not just back by the distance:
    /// 1234 lands on 1220 and 1100. In the first group the result is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1234, 1220, 1100)]
    [InlineData(1230, 1220, 1100)]
    [InlineData(7, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(99, 80, 0)]
    [InlineData(100, 90, 0)]
    [InlineData(250, 240, 100)]
    [InlineData(25999, 25980, 25800)]
    public void Backward_jumps_land_on_the_previous_group_never_below_zero(int h, int back10, int back100)
    {
        Assert.Equal(back10, StagePosition.Back10(h));
        Assert.Equal(back100, StagePosition.Back100(h));
    }
}
