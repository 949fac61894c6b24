using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The skin of the hero's skeleton, "costume_" + c + "/sword " + n: which outfit he wears and
/// which sword he holds (n = worn sword grade + 1, 0 for the plain blade). The body's own skin is
/// the outfit ("costume" + c, the default outfit's being "default") or the angel look, which is
/// the same in every outfit. The worn sword is a layer over the body that shows the body's frame,
/// drawn as "herosword@sword" + n with the bare arm, and over it the sleeve in the outfit's colour,
/// "herosleeve@costume" + c; both are hidden for the plain blade the body already holds.
/// </summary>
public sealed class HeroSkin : Behaviour
{
    public const string LayerArt = "herosword";
    public const string SleeveArt = "herosleeve";

    private static readonly string[] BodySkins = Enumerable.Range(0, Costumes.Count)
        .Select(c => c == 0 ? "default" : "costume" + c.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] SleeveSkins = Enumerable.Range(0, Costumes.Count)
        .Select(c => "costume" + c.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] SwordSkins = Enumerable.Range(0, EquipKind.Grades + 1)
        .Select(n => "sword" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private string _skin = "costume_0/sword 0";
    private Animator? _body;

    /// <summary>The sword layer over the body; made when the skin is first attached.</summary>
    public SceneObject? SwordLayer { get; private set; }

    /// <summary>The sleeve over the sword layer's arm, in the outfit's colour.</summary>
    public SceneObject? SleeveLayer { get; private set; }

    /// <summary>The skin name last set.</summary>
    public string Skin
    {
        get => _skin;
        set
        {
            _skin = value ?? "";
            (Costume, Sword) = Parse(_skin);
            Apply();
        }
    }

    /// <summary>The costume part of the skin.</summary>
    public int Costume { get; private set; }

    /// <summary>The sword part: worn grade + 1, 0 for the plain blade.</summary>
    public int Sword { get; private set; }

    /// <summary>The body's own skin for an outfit, or the angel look.</summary>
    public static string BodySkin(int costume, bool angel) =>
        angel ? Combat.AngelSkin.Skin : BodySkins[Costumes.Shown(costume)];

    /// <summary>Puts the sword and sleeve layers over <paramref name="body"/>, drawn just above it.</summary>
    public static HeroSkin Attach(SceneObject body, Animator skeleton, int sortingOrder)
    {
        var skin = body.AddComponent<HeroSkin>();
        skin._body = skeleton;
        skin.SwordLayer = Layer(body, skeleton, "SwordLayer", LayerArt, sortingOrder);
        skin.SleeveLayer = Layer(body, skeleton, "SleeveLayer", SleeveArt, sortingOrder);
        skin.Apply();
        return skin;
    }

    private static SceneObject Layer(SceneObject body, Animator skeleton, string name, string art, int sortingOrder)
    {
        var layer = body.Scene.CreateObject(name, body);
        layer.Sprite = new SpriteRenderer { Size = body.Sprite?.Size ?? System.Numerics.Vector2.One, SortingOrder = sortingOrder };
        var animator = layer.AddComponent<Animator>();
        animator.ArtName = art;
        animator.Follow = skeleton;
        return layer;
    }

    /// <summary>Dresses the body again, after the outfit or angel mode changed.</summary>
    public void RefreshBody()
    {
        if (_body is not null)
            _body.Skin = BodySkin(Costume, DataController.Instance.isAngel);
    }

    private void Apply()
    {
        RefreshBody();
        if (SwordLayer is null)
            return;
        SwordLayer.SetActive(Sword > 0);
        if (SwordLayer.GetComponent<Animator>() is { } a)
            a.Skin = SwordSkins[Sword];
        if (SleeveLayer is null)
            return;
        SleeveLayer.SetActive(Sword > 0);
        if (SleeveLayer.GetComponent<Animator>() is { } s)
            s.Skin = SleeveSkins[Costumes.Shown(Costume)];
    }

    private static (int Costume, int Sword) Parse(string skin)
    {
        // "costume_<c>/sword <n>"; a part that does not read as a number counts as 0.
        var slash = skin.IndexOf('/');
        var costumePart = slash < 0 ? skin : skin[..slash];
        var swordPart = slash < 0 ? "" : skin[(slash + 1)..];
        var costume = costumePart.StartsWith("costume_", StringComparison.Ordinal)
            && int.TryParse(costumePart.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
        var sword = swordPart.StartsWith("sword ", StringComparison.Ordinal)
            && int.TryParse(swordPart.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= EquipKind.Grades ? n : 0;
        return (costume, sword);
    }
}
