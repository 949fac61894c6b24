using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.App.Automation;

/// <summary>
/// The JSON lines a run prints: a <c>dump</c> of what is on screen, and the <c>summary</c> at exit.
/// One object per line, Korean kept readable, so tests and people can both read them.
/// </summary>
public static class Reports
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Dump(Scene? scene, int line, double gameSeconds) => Write(w =>
    {
        w.WriteString("event", "dump");
        w.WriteNumber("line", line);
        w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
        w.WriteString("scene", scene?.Name ?? "");
        w.WriteStartArray("widgets");
        if (scene is not null)
            foreach (var (name, kind, text) in VisibleWidgets(scene))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("kind", kind);
                w.WriteString("text", text);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        WritePlayer(w);
        EquipReport.Write(w);
        RelicReport.Write(w);
        QuestReport.Write(w);
        Rewards.RewardReport.Write(w, scene);
        Stages.DungeonReport.Write(w, scene);
        WriteShell(scene, w);
        PvpReport.Write(w);
    });

    /// <summary>The thirteen alert dots (recomputed now, as the main screen would) and every setting's value.</summary>
    private static void WriteShell(Scene? scene, Utf8JsonWriter w)
    {
        if (scene?.FindObjectOfType<Shell.Hud.UIManager>(includeInactive: true) is { } ui)
        {
            ui.CheckNoti();
            w.WriteStartObject("dots");
            for (var i = 0; i < ui.DotStates.Length; i++)
                w.WriteBoolean(i.ToString(CultureInfo.InvariantCulture) + "_" + Shell.Hud.AlertDots.Names[i], ui.DotStates[i]);
            w.WriteEndObject();
        }
        w.WriteStartObject("settings");
        foreach (var (key, value) in Shell.Settings.GameSettings.All())
            w.WriteString(key, value);
        w.WriteEndObject();
    }

    public static string Summary(Scene? scene, double gameSeconds, long frames, long wallMilliseconds, int exitCode,
        IReadOnlyList<KeyValuePair<string, double>>? extra = null) => Write(w =>
    {
        w.WriteString("event", "summary");
        w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
        w.WriteNumber("wallMs", wallMilliseconds);
        w.WriteNumber("frames", frames);
        w.WriteString("scene", scene?.Name ?? "");
        w.WriteNumber("exitCode", exitCode);
        if (extra is not null)
            foreach (var (key, value) in extra)
                w.WriteNumber(key, Math.Round(value, 3));
        WritePlayer(w);
    });

    /// <summary>Widgets a player can see, in draw order: labels, buttons, text boxes and sliders.</summary>
    public static List<(string Name, string Kind, string Text)> VisibleWidgets(Scene scene)
    {
        var list = new List<(string, string, string)>();
        scene.Walk(o =>
        {
            if (o.Rect is null)
                return;
            foreach (var b in o.Behaviours)
            {
                if (!b.IsActiveAndEnabled)
                    continue;
                switch (b)
                {
                    case Label l when l.Text.Length > 0:
                        list.Add((o.Name, "label", l.PlainText));
                        break;
                    case Button btn:
                        list.Add((o.Name, btn.Interactable ? "button" : "button-disabled", o.GetComponentInChildren<Label>()?.PlainText ?? ""));
                        break;
                    case TextInput t:
                        list.Add((o.Name, "input", t.Text));
                        break;
                    case Slider s:
                        list.Add((o.Name, "slider", s.Value.ToString("0.###", CultureInfo.InvariantCulture)));
                        break;
                }
            }
        });
        return list;
    }

    /// <summary>Every persistent property of the player, in declaration order, as its store key names it.</summary>
    private static readonly PropertyInfo[] PlayerProperties = typeof(DataController)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(static p => p.CanRead && p.CanWrite && (p.PropertyType == typeof(int) || p.PropertyType == typeof(float) || p.PropertyType == typeof(bool)))
        .ToArray();

    /// <summary>The player's stored values, read from the one owner of player state.</summary>
    private static void WritePlayer(Utf8JsonWriter w)
    {
        var d = DataController.Instance;
        w.WriteStartObject("player");
        foreach (var property in PlayerProperties)
        {
            switch (property.GetValue(d))
            {
                case int i:
                    w.WriteNumber(property.Name, i);
                    break;
                case bool b:
                    w.WriteBoolean(property.Name, b);
                    break;
                // Gold is a float that can outgrow every range; JSON has no infinity, so such a value is written as text.
                case float f when float.IsFinite(f):
                    w.WriteNumber(property.Name, f);
                    break;
                case float f:
                    w.WriteString(property.Name, f.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        w.WriteEndObject();
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
