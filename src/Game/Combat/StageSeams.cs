using IdleAngel.Engine;

namespace IdleAngel.Game.Combat;

/// <summary>Refreshes the stage labels after a field kill or a boss fight starting or ending.</summary>
public interface IStageDisplay
{
    void SetIndexs();
}

/// <summary>Starts the upload of the furthest stage after a boss victory that advanced the stage.</summary>
public interface IStageRankUploader
{
    void SetRanking();
}

/// <summary>
/// Finds the behaviour of the scene that shows the stage and uploads the rank (the stage manager
/// implements both); when none is there the calls do nothing, so combat runs on its own.
/// </summary>
public static class StageLink
{
    public static void SetIndexs(Scene scene) => scene.Managers.Get<IStageDisplay>()?.SetIndexs();

    public static void SetRanking(Scene scene) => scene.Managers.Get<IStageRankUploader>()?.SetRanking();
}
