using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>
/// Straight into the game without the start scene (<c>--field game</c>): signs in with the local
/// account, makes a device id and a nickname when the profile has none, and registers the account
/// with the server once it is up, so that rankings and cloud saves work as after the start scene.
/// </summary>
public static class QuickStart
{
    /// <summary>Nicknames tried when the generated one is taken.</summary>
    private const int Attempts = 5;

    /// <summary>"천사" and four digits: six characters, within the nickname rules.</summary>
    public static string NewNickname() =>
        "천사" + RandomNumberGenerator.GetInt32(10000).ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>Runs on the game thread before the game scene loads.</summary>
    public static void SignIn(Action<string>? log = null)
    {
        log ??= s => Debug.WriteLine(s);
        GamePlatform.SignIn?.Activate();
        GamePlatform.SignIn?.Authenticate(_ => { });
        if (SmartSecurity.GetString(CloudSave.DeviceIdKey).Length == 0)
            CloudSave.SetLocalId();
        if (SmartSecurity.GetString(CloudSave.NicknameKey).Length == 0)
            SmartSecurity.SetString(CloudSave.NicknameKey, NewNickname());

        if (GameServerLink.Api is { } api)
        {
            Register(api, log);
            return;
        }
        void OnReady(ServerApi ready)
        {
            GameServerLink.Ready -= OnReady;
            Register(ready, log);
        }
        GameServerLink.Ready += OnReady;
    }

    private static void Register(ServerApi api, Action<string> log)
    {
        api.Deliver(api.LookupUserAsync(), lookup =>
        {
            switch (lookup.Outcome)
            {
                case LookupOutcome.Known:
                    SmartSecurity.SetString(CloudSave.NicknameKey, lookup.Nickname);
                    if (lookup.DeviceId != SmartSecurity.GetString(CloudSave.DeviceIdKey))
                        log("IdleAngel: this account saves from another installation; start through the start scene to take its save here");
                    break;
                case LookupOutcome.Unknown:
                    TryRegister(api, log, Attempts);
                    break;
                default:
                    log("IdleAngel: the server did not answer the account lookup; playing without an account");
                    break;
            }
        });
    }

    private static void TryRegister(ServerApi api, Action<string> log, int attemptsLeft)
    {
        var nick = SmartSecurity.GetString(CloudSave.NicknameKey);
        api.Deliver(api.RegisterAsync(nick, SmartSecurity.GetString(CloudSave.DeviceIdKey)), outcome =>
        {
            if (outcome == RegisterOutcome.NicknameTaken && attemptsLeft > 1)
            {
                SmartSecurity.SetString(CloudSave.NicknameKey, NewNickname());
                TryRegister(api, log, attemptsLeft - 1);
            }
            else if (outcome != RegisterOutcome.Registered)
            {
                log($"IdleAngel: could not register the nickname {nick} ({outcome}); playing without an account");
            }
        });
    }
}
