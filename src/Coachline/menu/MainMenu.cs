using Coachline.Engine;

namespace Coachline;

/// <summary>The main menu.</summary>
public class MainMenu : Behaviour
{
    public static int carNumber;
    public static int carNumberGameplay;
    public static bool fromMenu;
}
