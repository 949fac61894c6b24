/*
 * Takes the job list of ArtLibrary.Create and adds nothing.
 */
namespace IdleAngel.Desktop.Art;

internal static class UiArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
    }
}
