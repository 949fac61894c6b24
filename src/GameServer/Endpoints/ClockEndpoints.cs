/*
 * Answers the root path with an HTML page built from the game clock's current time, and
 * update_check.php with the configured latest version as culture-independent plain text.
 */
using System.Globalization;
using IdleAngel.GameServer.Services;

namespace IdleAngel.GameServer.Endpoints;

internal static class ClockEndpoints
{
    public static void MapClockEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/", [HttpMethods.Get, HttpMethods.Post],
            (GameClock clock) => Results.Text(Answers.ClockPage(clock.Now), "text/html; charset=utf-8"));

        app.MapScript("update_check.php",
            (GameServerSettings settings) => Reply.Text(settings.LatestVersion.ToString(CultureInfo.InvariantCulture)));
    }
}
