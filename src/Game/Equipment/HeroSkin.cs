using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The skin of the hero's skeleton, "costume_" + c + "/sword " + n: which outfit he wears and
/// which sword he holds (n = worn sword grade + 1, 0 for the plain blade). The body's own skin
/// stays free for the angel look; the sword is a layer over the body that shows the body's frame,
/// drawn as "herosword@sword" + n, and hidden for the plain blade the body already holds.
/// </summary>
public sealed class HeroSkin : Behaviour
{
    public const string LayerArt = "herosword";

    private string _skin = "costume_0/sword 0";

    /// <summary>The sword layer over the body; made when the skin is first attached.</summary>
    public SceneObject? SwordLayer { get; private set; }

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

    /// <summary>The costume part of the skin (the costumes' business).</summary>
    public int Costume { get; private set; }

    /// <summary>The sword part: worn grade + 1, 0 for the plain blade.</summary>
    public int Sword { get; private set; }

    /// <summary>Puts the sword layer over <paramref name="body"/>, drawn just above it.</summary>
    public static HeroSkin Attach(SceneObject body, Animator skeleton, int sortingOrder)
    {
        var skin = body.AddComponent<HeroSkin>();
        var layer = body.Scene.CreateObject("SwordLayer", body);
        layer.Sprite = new SpriteRenderer { Size = body.Sprite?.Size ?? System.Numerics.Vector2.One, SortingOrder = sortingOrder };
        var animator = layer.AddComponent<Animator>();
        animator.ArtName = LayerArt;
        animator.Follow = skeleton;
        skin.SwordLayer = layer;
        skin.Apply();
        return skin;
    }

    private void Apply()
    {
        if (SwordLayer is null)
            return;
        SwordLayer.SetActive(Sword > 0);
        if (SwordLayer.GetComponent<Animator>() is { } a)
            a.Skin = "sword" + Sword.ToString(CultureInfo.InvariantCulture);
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
