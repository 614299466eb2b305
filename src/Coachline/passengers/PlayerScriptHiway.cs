/*
 * Ties the shared route passenger service to highway mode by backing its abstract-style state with
 * static fields and reading level data from GameplayHigyway.
 */
namespace Coachline;

/// <summary>The passenger service of the highway mode.</summary>
public class PlayerScriptHiway : RoutePassengerService
{
    public static PlayerScriptHiway? Instance;
    /// <summary>
    /// Static, so the values outlast any one instance until something sets them again.
    /// </summary>
    public static bool stay1, stay2, Move;

    protected override bool Stay1 { get => stay1; set => stay1 = value; }
    protected override bool Stay2 { get => stay2; set => stay2 = value; }
    protected override bool Moving { get => Move; set => Move = value; }
    protected override void RegisterInstance() => Instance = this;
    protected override int LevelIndex => GameplayHigyway.LevelNumber;
    /// <summary>
    /// Looked up on each read; throws while GameplayHigyway.Instance is null.
    /// </summary>
    protected override LevelController Controller => GameplayHigyway.Instance ?? throw new InvalidOperationException("no highway level controller is running");
}
