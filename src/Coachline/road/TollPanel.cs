using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The toll panel's own small workings: it says so when the wallet holds less than the toll, and its
/// key presses the pay control as the mouse would.
/// </summary>
public sealed class TollPanel : Behaviour
{
    public const string ShortMessage = "Not enough coins: the toll is 500. Pause to leave the level.";
    public Text note = null!;
    public Button pay = null!;
    public Key key = Key.T;

    public override void OnFrame()
    {
        bool enough = Wallet.Balance >= ToolPlazaController.TollPrice;
        note.text = enough ? "" : ShortMessage;
        if (Input.WasPressed(key)) Runtime.Current.UI.Click(pay.sceneObject);
    }
}
