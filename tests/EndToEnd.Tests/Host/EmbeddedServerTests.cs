/*
 * Starts the embedded server through ServerConnection in a fresh temporary profile, then checks
 * what the game would see: a loopback address, a clock answer over HTTP and a database file under
 * the profile. The test plays the game thread itself, draining its queue until GameServerLink.Api
 * is set or 20 seconds pass.
 */
using IdleAngel.Desktop;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.Host;

public class EmbeddedServerTests
{
    [Fact]
    public async Task The_game_starts_its_own_server_on_loopback_with_data_in_the_profile()
    {
        var profile = Directory.CreateTempSubdirectory("idle-angel-embedded-").FullName;
        try
        {
            using var http = new DesktopHttpClient();
            var signIn = new LocalSignIn(profile);
            var log = new List<string>();
            await using var connection = ServerConnection.Start(profile, http, signIn, log.Add);

            // The connection arrives through the game thread's queue, as the game would see it.
            ServerApi? api = null;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (api is null && DateTime.UtcNow < deadline)
            {
                MainThread.Drain();
                api = GameServerLink.Api;
                await Task.Delay(20);
            }

            Assert.NotNull(api);
            Assert.Empty(log);
            Assert.StartsWith("http://127.0.0.1:", api.Settings.BaseAddress);
            var clock = await api.GetClockAsync();
            Assert.False(clock.IsErrorPage);
            Assert.NotNull(clock.Clock);
            Assert.True(File.Exists(Path.Combine(profile, "server", "idle-angel-server.db")));
        }
        finally
        {
            // The link is static and would outlive this test. The connection is disposed by now,
            // as its scope is the try block, so the server is told to stop before its directory is
            // deleted.
            GameServerLink.Reset();
            Directory.Delete(profile, recursive: true);
        }
    }
}
