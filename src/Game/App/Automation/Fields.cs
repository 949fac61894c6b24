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

    /// <summary>Starts the app in the named field (the game itself goes through its start scene unless skipped).</summary>
    public static Scene Start(GameApp app, string name, bool skipStart)
    {
        if (name == Game)
            return app.Start(skipStart);
        const int fieldSceneIndex = 100;
        app.Scenes.Register(fieldSceneIndex, name, Builders[name]);
        return app.Scenes.LoadNow(fieldSceneIndex);
    }
}
