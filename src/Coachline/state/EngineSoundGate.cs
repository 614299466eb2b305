namespace Coachline;

/// <summary>
/// When the bus's engine sound is updated. The night flag opens it on its own; the city flag only
/// together with the car-sound switch.
/// </summary>
public static class EngineSoundGate
{
    public static bool Evaluate(bool carsound, bool cityEngineSoundOn, bool nightEngineSoundOn) =>
        (carsound && cityEngineSoundOn) || nightEngineSoundOn;

    public static bool IsOpen => Evaluate(AudioSystem.carsound, Gameplay.EngineSoundOn, GameplaynIGHT.EngineSoundOn);
}
