using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>
/// The loading panel: loads the game scene in the background and lets it in no sooner than two
/// seconds after the panel appeared, counting 0% to 100% on the way.
/// </summary>
public sealed class Loading : Behaviour
{
    public const float MinimumSeconds = 2f;

    public Label LoadingText = null!;

    /// <summary>A bar beside the label, filled as the label counts; optional.</summary>
    public Image? Bar;

    /// <summary>Seconds since the panel appeared.</summary>
    public float fTime;

    public LoadOperation? async_operation;

    private static readonly string[] Percents = MakePercents();

    protected override void OnEnable()
    {
        fTime = 0f;
        LoadingText.Text = Percents[0];
        if (Bar is not null)
            Bar.FillAmount = 0f;
        async_operation = SceneManager.Instance?.LoadSceneAsync(SceneIndices.Game);
        if (async_operation is not null)
            async_operation.AllowSceneActivation = false;
    }

    protected override void FixedUpdate()
    {
        fTime += GameTime.FixedDeltaTime;
        LoadingText.Text = fTime <= MinimumSeconds
            ? Percents[(int)Math.Round(fTime * 50f, MidpointRounding.ToEven)]
            : Percents[100];
        if (Bar is not null)
            Bar.FillAmount = Math.Min(1f, fTime / MinimumSeconds);
        if (fTime >= MinimumSeconds - 1e-4f && async_operation is not null)
            async_operation.AllowSceneActivation = true;
    }

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
