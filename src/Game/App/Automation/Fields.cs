using IdleAngel.Engine;

namespace IdleAngel.Game.App.Automation;

/// <summary>The scenes a run can start in instead of the game: small fields for checking the host.</summary>
public static class Fields
{
    public const string Game = "game";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal)
    {
        ["test"] = TestField.Build,
        ["widgets"] = WidgetField.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys.Prepend(Game);

    public static bool IsKnown(string name) => name == Game || Builders.ContainsKey(name);

    /// <summary>
    /// Starts the app: in the start scene without a name, straight in the game scene (signed in
    /// with the profile's local account) for "game", or in the named check field.
    /// </summary>
    public static Scene Start(GameApp app, string? name)
    {
        if (name is null)
            return app.Start();
        if (name == Game)
        {
            ServerLink.Start.QuickStart.SignIn();
            return app.Start(skipStart: true);
        }
        const int fieldSceneIndex = 100;
        app.Scenes.Register(fieldSceneIndex, name, Builders[name]);
        return app.Scenes.LoadNow(fieldSceneIndex);
    }
}
