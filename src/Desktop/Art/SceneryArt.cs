/*
 * Adds nothing to the job list that ArtLibrary.Create runs.
 */
namespace IdleAngel.Desktop.Art;

internal static class SceneryArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
    }
}
