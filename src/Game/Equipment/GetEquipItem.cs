using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Equipment;

// K is the game's own name for an equipment kind's key ("sword", "ring", ...).
#pragma warning disable IDE1006

/// <summary>
/// One card of a draw's result screen: an item revealed with its grade mark and frame line, with
/// a second of suspense before grades above 5, or the stone card with the draw's stones.
/// A hidden card resets itself, ready for the next draw.
/// </summary>
public sealed class GetEquipItem : Behaviour
{
    public Image? ClassImage;
    public Image? EquipImage1;
    public Image? EquipImage2;
    public Image? LineImage;

    /// <summary>The suspense before a rare grade, and the burst when it shows.</summary>
    public SceneObject? isEpicReady;
    public SceneObject? isEpicEffect;

    public SceneObject? StoneLine;
    public SceneObject? ReinforceStoneImage;
    public Label? ReinforceStoneText;

    /// <summary>The suspense effect's two glows, tinted by the grade's colour.</summary>
    public CardGlow[] ReadyParticles = [];

    /// <summary>The reveal effect's glow.</summary>
    public CardGlow? EffectParticle;

    public Rgba color;

    /// <summary>Seconds of suspense before a grade above 5 shows.</summary>
    public const float SuspenseSeconds = 1f;

    private static readonly Rgba Gold = Rgba.Parse("#FFCB00");
    private static readonly Rgba Pink = Rgba.Parse("#FF007C");
    private static readonly Rgba Orange = Rgba.Parse("#FFAD00");

    /// <summary>The grade this card shows, -1 before it is revealed or for the stone card.</summary>
    public int Grade { get; private set; } = -1;

    /// <summary>Starts the reveal of an item.</summary>
    public void SetItemInfo(string K, int i) => StartCoroutine(Get(K, i));

    public IEnumerator<Wait> Get(string K, int i)
    {
        if (EquipKind.Find(K) is not { } kind || !EquipKind.IsGrade(i))
            yield break;
        if (i > 5)
        {
            color = i < 9 ? Gold : Pink;
            for (var n = 0; n < ReadyParticles.Length; n++)
                ReadyParticles[n].Tint = n == 1 ? color.WithAlpha(0.35f) : color;
            isEpicReady?.SetActive(true);
            yield return Wait.Seconds(SuspenseSeconds);
        }
        isEpicReady?.SetActive(false);
        if (ClassImage is not null)
        {
            ClassImage.Sprite = "ui/Equip/level" + i.ToString(CultureInfo.InvariantCulture);
            ClassImage.Owner.SetActive(true);
        }
        var image = kind == EquipKind.Sword ? EquipImage1 : EquipImage2;
        if (image is not null)
        {
            image.Sprite = kind.Image(i);
            image.Owner.SetActive(true);
        }
        if (LineImage is not null)
        {
            LineImage.Color = i == 0 ? Rgba.Black : Rgba.White;
            if (LineName(i) is { } line)
                LineImage.Sprite = line;
        }
        Grade = i;
        if (i > 5)
        {
            color = i < 9 ? Orange : Pink;
            if (EffectParticle is not null)
                EffectParticle.Tint = color.WithAlpha(0.5f);
            isEpicEffect?.SetActive(true);
        }
    }

    /// <summary>The frame line of a grade; grade 0 and grades above 11 keep the one they have.</summary>
    public static string? LineName(int grade) => grade switch
    {
        1 => "ui/Line1",
        2 => "ui/Line2",
        >= 3 and <= 5 => "ui/Line3",
        >= 6 and <= 8 => "ui/Line4",
        >= 9 and <= 11 => "ui/Line5",
        _ => null,
    };

    /// <summary>Makes this the stone card of a draw.</summary>
    public void SetReinforceStone(int n)
    {
        StoneLine?.SetActive(true);
        if (LineImage is not null)
        {
            LineImage.Color = Rgba.White;
            LineImage.Sprite = "ui/Line1";
        }
        ReinforceStoneImage?.SetActive(true);
        if (ReinforceStoneText is not null)
            ReinforceStoneText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        Grade = -1;
        isEpicReady?.SetActive(false);
        isEpicEffect?.SetActive(false);
        ReinforceStoneImage?.SetActive(false);
        if (ReinforceStoneText is not null)
            ReinforceStoneText.Text = "";
        if (LineImage is not null)
            LineImage.Color = Rgba.Black;
        ClassImage?.Owner.SetActive(false);
        EquipImage1?.Owner.SetActive(false);
        EquipImage2?.Owner.SetActive(false);
        StoneLine?.SetActive(false);
    }
}

/// <summary>A soft glow on a card that breathes while shown: our stand-in for a particle burst.</summary>
public sealed class CardGlow : Behaviour
{
    private Image? _image;
    private float _time;

    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Breaths per second and how far the glow swells.</summary>
    public float Rate = 2f;
    public float Swell = 0.15f;

    /// <summary>Grows from nothing once when shown (a burst), instead of breathing.</summary>
    public bool Burst;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        _time = 0;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_image is null)
            return;
        float scale, alpha;
        if (Burst)
        {
            var t = Math.Clamp(_time / 0.35f, 0f, 1f);
            scale = 0.4f + 0.8f * t;
            alpha = 1f - 0.3f * t;
        }
        else
        {
            var wave = MathF.Sin(_time * Rate * MathF.Tau);
            scale = 1f + Swell * wave;
            alpha = 0.75f + 0.25f * wave;
        }
        Owner.Scale = new System.Numerics.Vector2(scale, scale);
        _image.Color = Tint.WithAlpha(Tint.Alpha * alpha);
    }
}
