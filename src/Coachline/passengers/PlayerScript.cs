/*
 * Ties the passenger logic inherited from RoutePassengerService to the city mode: its state lives
 * in static fields here, its level number and controller come from Gameplay.
 */
namespace Coachline;

/// <summary>The passenger service of the city mode.</summary>
public class PlayerScript : RoutePassengerService
{
    public static PlayerScript? Instance;
    /// <summary>
    /// Static, so these values outlive any one instance until something assigns them again.
    /// </summary>
    public static bool stay1, stay2, Move;

    protected override bool Stay1 { get => stay1; set => stay1 = value; }
    protected override bool Stay2 { get => stay2; set => stay2 = value; }
    protected override bool Moving { get => Move; set => Move = value; }
    protected override void RegisterInstance() => Instance = this;
    protected override int LevelIndex => Gameplay.LevelNumber;
    protected override LevelController Controller => Gameplay.Instance ?? throw new InvalidOperationException("no city level controller is running");
}
