using Coachline.Engine;

namespace Coachline;

/// <summary>The garage half of the main menu: stepping through the five buses, and buying them.</summary>
public partial class MainMenu
{
    /// <summary>The bus models on the garage's turntable; entry n − 1 is bus n.</summary>
    public SceneObject[] car = [];
    /// <summary>Takes the shown bus; shown only while it is owned.</summary>
    public SceneObject SelectBtn = null!;
    /// <summary>The buy button; shown only while the shown bus is not owned.</summary>
    public SceneObject purchase = null!;
    /// <summary>The shown bus's price, or "Free Now" when it is owned.</summary>
    public Text CoinsCars = null!;
    public SceneObject notEnoughMsg = null!;

    public const int Buses = 5;
    static readonly int[] Prices = [0, 10000, 15000, 25000, 40000];
    static readonly string[] PriceLabels = ["Free Now", "10K", "15K", "25K", "40K"];
    public const string OwnedLabel = "Free Now";

    /// <summary>Price in coins of bus 1..5 (bus 1 is never sold).</summary>
    public static int PriceOf(int bus) => Prices[bus - 1];

    /// <summary>Bus 1 is always owned; buses 2..5 once "car1".."car4" hold 1.</summary>
    public static bool IsOwned(int bus) => bus == 1 || Prefs.ReadInt("car" + (bus - 1)) == 1;

    public void CarNumberIncrease()
    {
        Click();
        if (carNumber is >= 1 and <= 4) carNumber++;
        else if (carNumber is 5 or 6) carNumber = 1;
        SelectCar();
    }

    public void CarNumberDecrease()
    {
        Click();
        if (carNumber is >= 2 and <= 5) carNumber--;
        else if (carNumber is 1 or 0) carNumber = 5;
        SelectCar();
    }

    public void SelectCar()
    {
        foreach (var c in car) c.Hide();
        purchase.Hide();
        int n = carNumber;
        if (n == 1)
        {
            car[0].Show();
            SelectBtn.Show();
            CoinsCars.text = OwnedLabel;
            carNumberGameplay = carNumber;
        }
        else if (n is >= 2 and <= Buses)
        {
            car[n - 1].Show();
            if (IsOwned(n))
            {
                CoinsCars.text = OwnedLabel;
                purchase.Hide();
                SelectBtn.Show();
                carNumberGameplay = carNumber;
            }
            else
            {
                CoinsCars.text = PriceLabels[n - 1];
                SelectBtn.Hide();
                purchase.Show();
            }
        }
    }

    public void BuyMethod()
    {
        Click();
        int n = carNumber;
        if (n is < 2 or > Buses) return;
        if (!Wallet.TrySpend(PriceOf(n)))
        {
            notEnoughMsg.Show();
            return;
        }
        CoinsCars.text = OwnedLabel;
        purchase.Hide();
        SelectBtn.Show();
        Prefs.WriteInt("car" + (n - 1), 1);
        carNumberGameplay = carNumber;
    }

    public void Close()
    {
        Click();
        notEnoughMsg.Hide();
    }
}
