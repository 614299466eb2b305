using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>The passenger service of the night mode.</summary>
public class PlayerScriptNight : PassengerService
{
    public static PlayerScriptNight? Instance;
    public static bool stay1, stay2, Move;

    /// <summary>The level music (the night's own source).</summary>
    public AudioSource musicplay = null!;
    /// <summary>Hidden when the bus leaves the boat crossing's "anitrue" zone.</summary>
    public SceneObject cube = null!;

    protected override bool Stay1 { get => stay1; set => stay1 = value; }
    protected override bool Stay2 { get => stay2; set => stay2 = value; }
    protected override bool Moving { get => Move; set => Move = value; }
    protected override void RegisterInstance() => Instance = this;
    protected override int LevelIndex => GameplaynIGHT.LevelNumberNight;
    protected override LevelController Controller => GameplaynIGHT.Instance ?? throw new InvalidOperationException("no night level controller is running");

    protected override IEnumerator CompleteCall() => throw new NotImplementedException();
}
