namespace IdleAngel.Engine.UI;

/// <summary>
/// A widget whose script name stands for one of its buttons: <c>tap DamageUpgrade</c> presses that
/// widget's buy button, as a finger on the widget's button would.
/// </summary>
public interface IScriptButton
{
    Button? Button { get; }
}
