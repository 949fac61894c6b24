/*
 * Leaves the job list from ArtLibrary.Create unchanged, adding no pictures.
 */
namespace IdleAngel.Desktop.Art;

internal static class EffectArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
    }
}
