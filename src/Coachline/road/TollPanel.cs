using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The toll panel's own small workings: it says so when the wallet holds less than the toll. (Its pay
/// control has its key, Enter, as every on-screen control has.)
/// </summary>
public sealed class TollPanel : Behaviour
{
    public const string ShortMessage = "Not enough coins: the toll is 500. Pause to leave the level.";
    public Text note = null!;

    public override void OnFrame()
    {
        bool enough = Wallet.Balance >= ToolPlazaController.TollPrice;
        note.text = enough ? "" : ShortMessage;
    }
}
